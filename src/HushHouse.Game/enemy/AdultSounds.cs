using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// What the child hears of the adult: a footstep every stride while it walks or runs, and now and then its voice,
/// both placed where the adult is (louder near, to the side it stands, muffled through walls and closed doors).
/// The sources are the adult's own children so their positions follow it; effects mute and volume apply to them.
/// </summary>
public sealed class AdultSounds : Behaviour
{
    /// <summary>Source on the adult's feet for the steps, and at its head for the voice.</summary>
    [Required] public AudioSource? feet;
    [Required] public AudioSource? voice;
    public AudioClip? footstep;
    public AudioClip? grumble;
    /// <summary>Metres walked per footstep.</summary>
    public float stride = 0.75f;
    /// <summary>Seconds between two grumbles, at least and at most.</summary>
    public float voiceEveryMin = 7f;
    public float voiceEveryMax = 14f;
    /// <summary>Layers that muffle the adult (walls, doors, furniture).</summary>
    public string[] muffledBy = { "Environment" };

    Vector3 last;
    float walked;
    float nextVoice;

    protected override void Start()
    {
        last = Transform.Position;
        int mask = LayerMask.GetMask(muffledBy);
        foreach (var s in new[] { feet, voice })
        {
            if (s is null) continue;
            s.OcclusionMask = mask;
        }
        nextVoice = Time.GameTime + Next();
    }

    // its own numbers: the game's shared generator keeps the sequence the patrols and tests rely on
#pragma warning disable RS0030 // a fixed seed of its own, apart from the run's random service
    readonly System.Random rng = new(1701);
#pragma warning restore RS0030

    float Next() => voiceEveryMin + (float)rng.NextDouble() * MathF.Max(0f, voiceEveryMax - voiceEveryMin);

    protected override void Update()
    {
        if (!(Time.DeltaTime > 0f)) return;
        var now = Transform.Position;
        var moved = now - last;
        last = now;
        // a jump through a vent or to a patrol start is no walk
        float d = new Vector2(moved.X, moved.Z).Length();
        if (d < 1.5f) walked += d;
        // the caption stands for the step whether or not the sound is on
        if (walked >= stride && SoundCaptions.Near(now, SoundCaptions.FootstepsHeardWithin)) SoundCaptions.Say(SoundCaptions.Footsteps, now);
        if (walked >= stride && feet is not null && footstep is not null && !Muted())
        {
            walked = 0f;
            feet.Clip = footstep;
            feet.Play();
        }
        else if (walked >= stride)
        {
            walked = 0f;
        }

        if (Time.GameTime >= nextVoice)
        {
            nextVoice = Time.GameTime + Next();
            if (SoundCaptions.Near(now, SoundCaptions.FootstepsHeardWithin * 1.5f)) SoundCaptions.Say(SoundCaptions.Grumbles, now);
            if (voice is not null && grumble is not null && !Muted())
            {
                voice.Clip = grumble;
                voice.Play();
            }
        }
    }

    static bool Muted() => Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE, 0) != 0;
}
