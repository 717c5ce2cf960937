using System.Numerics;

namespace HushHouse.Engine;

/// <summary>How a legacy animation continues past its clip's end.</summary>
public enum WrapMode { Default, Once, Loop, PingPong, ClampForever }

/// <summary>
/// The legacy animation component: plays one named clip's transform curves on its object (and children by path),
/// advancing in game time. <see cref="Clip"/> is the default clip; <see cref="Clips"/> the others it can play by name.
/// </summary>
public sealed class Animation : Behaviour
{
    List<AnimationClip> clips = new();
    AnimationClip? playing;
    float time;
    bool playingNow;
    readonly Dictionary<(string, ClipProperty), (Transform? T, Vector3 Pos, Quaternion Rot, Vector3 Scale)> rest = new();

    public AnimationClip? Clip { get; set; }
    /// <summary>The clips it can play by name (a copy of the given list is kept).</summary>
    public List<AnimationClip> Clips
    {
        get => clips;
        set => clips = value is null ? new() : new List<AnimationClip>(value);
    }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Default: the clip's own loop flag decides.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    /// <summary>Seconds into the playing clip.</summary>
    public float Time => time;
    public bool IsPlaying => playingNow;
    public bool IsPlayingClip(string name) => playingNow && playing?.Name == name;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        if (name != null && name != clip.Name) throw new ArgumentException("a clip plays under its own name here", nameof(name));
        if (!clips.Contains(clip)) clips.Add(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
            if (c.Name == name) return c;
        return Clip?.Name == name ? Clip : null;
    }

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => Clip != null && Start(Clip);

    /// <summary>Plays a named clip from the start; false (and a warning) when the component has no clip of that name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning($"{this}: no clip '{name}' to play");
            return false;
        }
        return Start(clip);
    }

    public void Stop()
    {
        playingNow = false;
        time = 0;
    }

    bool Start(AnimationClip clip)
    {
        playing = clip;
        time = 0;
        playingNow = true;
        Apply();
        return true;
    }

    protected override void OnEnable()
    {
        EngineRuntime.Current?.GetOrAddSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically && Clip != null && playing == null) Start(Clip);
    }

    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<AnimationSystem>()?.Remove(this);

    internal void Advance(float dt)
    {
        if (!playingNow || playing == null || !(dt > 0)) return;
        time += dt;
        var mode = WrapMode == WrapMode.Default ? (playing.Loop ? WrapMode.Loop : WrapMode.Once) : WrapMode;
        if (mode == WrapMode.Once && time >= playing.Length)
        {
            time = playing.Length;
            Apply();
            playingNow = false;
            return;
        }
        Apply();
    }

    void Apply()
    {
        var clip = playing!;
        var mode = WrapMode == WrapMode.Default ? (clip.Loop ? WrapMode.Loop : WrapMode.Once) : WrapMode;
        float t = mode switch
        {
            WrapMode.Loop => time % clip.Length,
            WrapMode.PingPong => PingPong(time, clip.Length),
            _ => Math.Min(time, clip.Length),
        };
        foreach (var c in clip.TransformCurves)
        {
            if (!rest.TryGetValue((c.Path, c.Property), out var r))
            {
                var target = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
                r = target is null ? default : (target, target.LocalPosition, target.LocalRotation, target.LocalScale);
                rest[(c.Path, c.Property)] = r;
            }
            if (r.T is null || r.T.IsDestroyed) continue;
            var v = c.Curve.Sample(t);
            switch (c.Property)
            {
                case ClipProperty.LocalPosition: r.T.LocalPosition = r.Pos + v; break;
                case ClipProperty.LocalEulerAngles: r.T.LocalRotation = r.Rot * AnimMath.Euler(v); break;
                case ClipProperty.LocalScale: r.T.LocalScale = r.Scale * v; break;
            }
        }
    }

    static float PingPong(float t, float length)
    {
        float p = t % (2 * length);
        return p <= length ? p : 2 * length - p;
    }
}
