using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Moves every playing source's clock on by the real frame time at the start of each frame (held while <see cref="AudioListener.Pause"/> is set).</summary>
public sealed class AudioSystem : IEngineSystem
{
    static readonly RunLocal<IAudioBackend> backendOfRun = new(() => new SilentAudioBackend());
    // room for a house's sources, so one coming on in play grows nothing
    readonly List<AudioSource> sources = new(128);

    /// <summary>The backend every source plays through; the desktop host installs its device backend here at start-up.</summary>
    public static IAudioBackend Backend
    {
        get => backendOfRun.Value;
        set
        {
            backendOfRun.Value = value ?? new SilentAudioBackend();
            AudioListener.ApplyTo(backendOfRun.Value);
        }
    }

    /// <summary>The running engine's audio system (made on first use).</summary>
    public static AudioSystem? Current => EngineRuntime.Current?.GetOrAddSystem<AudioSystem>();

    public int Order => -100;

    // a copy to walk while sources stop and go (kept, so a frame allocates nothing)
    readonly List<AudioSource> advancing = new(128);

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    public void OnFrameStart()
    {
        if (!AudioListener.Pause)
        {
            float dt = Time.UnscaledDeltaTime;
            advancing.Clear();
            advancing.AddRange(sources);
            // placed sounds are heard from the camera that draws: its position and its right hand
            var camera = Camera.Current;
            bool hasListener = camera is { IsDestroyed: false };
            var at = hasListener ? camera!.Transform.Position : Vector3.Zero;
            var right = hasListener ? camera!.Transform.Right : Vector3.UnitX;
            foreach (var s in advancing)
            {
                if (s.IsDestroyed) { sources.Remove(s); continue; }
                s.Advance(dt);
                if (s.SpatialBlend > 0 && s.IsPlaying) s.Place(at, right, hasListener);
            }
        }
        backendOfRun.Value.Update();
    }

    public void OnShutdown()
    {
        foreach (var s in sources.ToArray()) if (!s.IsDestroyed) s.Stop();
        sources.Clear();
    }
}
