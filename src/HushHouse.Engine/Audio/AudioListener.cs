namespace HushHouse.Engine;

/// <summary>The global audio switches: pause every source (they hold their place) and the master volumes.</summary>
public static class AudioListener
{
    static bool paused;
    static float volume = 1;
    static float musicVolume = 1, effectsVolume = 1;

    /// <summary>While true no source advances and every source's is-playing stays as it was.</summary>
    public static bool Pause
    {
        get => paused;
        set
        {
            paused = value;
            AudioSystem.Backend.SetPaused(value);
        }
    }

    public static float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            AudioSystem.Backend.SetMasterVolume(volume);
        }
    }

    public static float GetGroupVolume(AudioGroup group) => group == AudioGroup.Music ? musicVolume : effectsVolume;

    public static void SetGroupVolume(AudioGroup group, float value)
    {
        value = Math.Clamp(value, 0, 1);
        if (group == AudioGroup.Music) musicVolume = value; else effectsVolume = value;
        AudioSystem.Backend.SetGroupVolume(group, value);
    }

    /// <summary>Hands the current settings to a newly installed backend.</summary>
    internal static void ApplyTo(IAudioBackend backend)
    {
        backend.SetPaused(paused);
        backend.SetMasterVolume(volume);
        backend.SetGroupVolume(AudioGroup.Music, musicVolume);
        backend.SetGroupVolume(AudioGroup.Effects, effectsVolume);
    }

    /// <summary>Back to unpaused, full volume (tests and new runs).</summary>
    public static void ResetSettings()
    {
        paused = false; volume = 1; musicVolume = 1; effectsVolume = 1;
        ApplyTo(AudioSystem.Backend);
    }
}
