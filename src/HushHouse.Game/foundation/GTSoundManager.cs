/*
 * Turns a sound name into a clip and starts it on one of two audio sources, with the numeric value
 * of the name deciding which source and how. Awake registers the first live instance and keeps it
 * across scene loads; callers reach it through the static property and then use PlayMusic and the
 * stop methods. All effects share one source, so they compete for it, while music has its own. The
 * mute keys are read only when a sound is requested, so changing a key does not by itself stop or
 * start anything here.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Plays the game's music and sound effects through two sources (music and effects), under the two mute keys.
/// One instance survives scene loads; a second copy destroys itself.
/// </summary>
public sealed class GTSoundManager : Behaviour
{
    /// <summary>
    /// The order carries meaning, because PlayMusic compares the numbers: 0 and 1 are looping
    /// music, 2 to 12 are effects that start at once, and 13 to 15 are effects that wait for a free
    /// source. A new name must go into the matching range, and one added after the last needs
    /// PlayMusic's upper bound moved.
    /// </summary>
    public enum SoundName
    {
        MMMUSIC = 0,
        GPMusic = 1,
        BTNClickSFX = 2,
        GameOverSFX = 3,
        GameCmpltSFX = 4,
        GrannyScreamSFX = 5,
        GirlScreamSFX = 6,
        SpraySFX = 7,
        GrandpaFallingSFX = 8,
        RunningSFX = 9,
        ShiveringSFX = 10,
        OhMyGodSFX = 11,
        CutSceneMusicSFX = 12,
        EnemySoundSFX = 13,
        DoorSoundSFX = 14,
        NoiseSoundSFX = 15,
    }

    static readonly RunLocal<GTSoundManager?> instance_OfRun = new();
    public static GTSoundManager? instance_ { get => instance_OfRun.Value; set => instance_OfRun.Value = value; }

    /// <summary>The music source.</summary>
    [Required] public AudioSource? _audioSource;
    /// <summary>The effects source: the first audio source on this object.</summary>
    public AudioSource? audioSource_Sounds;

    public AudioClip? MMMusic, GPMusic, BTNClickSFX, GameOverSFX, GameCmpltSFX, GrannyScreamSFX, GirlScreamSFX, SpraySFX,
        GrandpaFallingSFX, RunningSFX, ShiveringSFX, OhMyGodSFX, CutSceneMusicSFX, EnemySoundSFX, DoorSoundSFX, NoiseSoundSFX;

    protected override void Awake()
    {
        // An instance that has been destroyed does not block a new one from taking its place.
        if (instance_ is not null && instance_ != this && !instance_.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        instance_ = this;
    }

    protected override void Start()
    {
        if (instance_ != this) return;
        audioSource_Sounds = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must leave the survivor registered, hence the comparison.
        if (instance_ == this) instance_ = null;
    }

    /// <summary>Plays music (menu and gameplay music) or an effect; values outside the enumeration do nothing.</summary>
    public void PlayMusic(SoundName name)
    {
        int value = (int)name;
        if (value < 0 || value > (int)SoundName.NoiseSoundSFX) return;
        var clip = ClipFor(name);
        if (value <= (int)SoundName.GPMusic)
        {
            if (_audioSource is null) { Log.Error($"{this}: no music source set"); return; }
            _audioSource.Clip = clip;
            _audioSource.Loop = true;
            if (GTConstants.IsMusicOn()) _audioSource.Play();
            return;
        }
        var effects = EffectsSource();
        if (effects is null) { Log.Error($"{this}: no effects source on its own object"); return; }
        if (value <= (int)SoundName.CutSceneMusicSFX)
        {
            effects.Clip = clip;
            // Set on each request, so the loop left on by the cut-scene music does not carry over
            // to the next effect.
            effects.Loop = name == SoundName.CutSceneMusicSFX;
            if (GTConstants.IsSoundOn()) effects.Play();
            return;
        }
        // Quiet effects never cut off a sound that is still playing.
        effects.Clip = clip;
        effects.Loop = false;
        if (GTConstants.IsSoundOn() && !effects.IsPlaying) effects.Play();
    }

    public void StopMusic() => _audioSource?.Stop();

    /// <summary>
    /// Stops whichever effect holds the shared source, cut-scene music included.
    /// </summary>
    public void StopSound() => EffectsSource()?.Stop();

    /// <summary>
    /// Looks the source up on first need, so an effect requested before Start has run still finds
    /// it; a failed lookup is tried again on the next call.
    /// </summary>
    AudioSource? EffectsSource() => audioSource_Sounds ??= GetComponent<AudioSource>();

    AudioClip? ClipFor(SoundName name) => name switch
    {
        SoundName.MMMUSIC => MMMusic,
        SoundName.GPMusic => GPMusic,
        SoundName.BTNClickSFX => BTNClickSFX,
        SoundName.GameOverSFX => GameOverSFX,
        SoundName.GameCmpltSFX => GameCmpltSFX,
        SoundName.GrannyScreamSFX => GrannyScreamSFX,
        SoundName.GirlScreamSFX => GirlScreamSFX,
        SoundName.SpraySFX => SpraySFX,
        SoundName.GrandpaFallingSFX => GrandpaFallingSFX,
        SoundName.RunningSFX => RunningSFX,
        SoundName.ShiveringSFX => ShiveringSFX,
        SoundName.OhMyGodSFX => OhMyGodSFX,
        SoundName.CutSceneMusicSFX => CutSceneMusicSFX,
        SoundName.EnemySoundSFX => EnemySoundSFX,
        SoundName.DoorSoundSFX => DoorSoundSFX,
        SoundName.NoiseSoundSFX => NoiseSoundSFX,
        _ => null,
    };
}
