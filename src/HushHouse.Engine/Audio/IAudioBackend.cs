namespace HushHouse.Engine;

/// <summary>
/// Where sound actually plays. The engine's <see cref="AudioSource"/> keeps the timing (what is playing, how far),
/// so a backend only mirrors its calls: one voice per source, identified by a handle.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice for one audio source.</summary>
    int CreateVoice();
    void ReleaseVoice(int voice);
    /// <summary>Starts <paramref name="clip"/> on the voice at <paramref name="startTime"/> seconds (replacing what it played).</summary>
    void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, AudioGroup group);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>The voice's own volume, 0 to 1 (0 while the source is muted).</summary>
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    /// <summary>Where the voice sits between the speakers: -1 left, 0 centre, 1 right (a backend without stereo ignores it).</summary>
    void SetPan(int voice, float pan) { }
    /// <summary>Whether the voice's next start is heard through a wall: its high notes cut (a backend may ignore it).</summary>
    void SetMuffled(int voice, bool muffled) { }
    /// <summary>The global pause: every voice holds while true.</summary>
    void SetPaused(bool paused);
    void SetMasterVolume(float volume);
    void SetGroupVolume(AudioGroup group, float volume);
    /// <summary>Once per frame (streaming backends refill buffers here).</summary>
    void Update();
}
