namespace HushHouse.Engine;

/// <summary>The global audio switches: pause every source (they hold their place) and the master volumes.</summary>
public static class AudioListener
{
    static readonly RunLocal<bool> pausedOfRun = new();
    static readonly RunLocal<float> volumeOfRun = new(() => 1);
    static readonly RunLocal<float> musicVolumeOfRun = new(() => 1);
    static readonly RunLocal<float> effectsVolumeOfRun = new(() => 1);


    /// <summary>While true no source advances and every source's is-playing stays as it was.</summary>
    public static bool Pause
    {
        get => pausedOfRun.Value;
        set
        {
            pausedOfRun.Value = value;
            AudioSystem.Backend.SetPaused(value);
        }
    }

    public static float Volume
    {
        get => volumeOfRun.Value;
        set
        {
            volumeOfRun.Value = Math.Clamp(value, 0, 1);
            AudioSystem.Backend.SetMasterVolume(volumeOfRun.Value);
        }
    }

    public static float GetGroupVolume(AudioGroup group) => group == AudioGroup.Music ? musicVolumeOfRun.Value : effectsVolumeOfRun.Value;

    public static void SetGroupVolume(AudioGroup group, float value)
    {
        value = Math.Clamp(value, 0, 1);
        if (group == AudioGroup.Music) musicVolumeOfRun.Value = value; else effectsVolumeOfRun.Value = value;
        AudioSystem.Backend.SetGroupVolume(group, value);
    }

    /// <summary>Hands the current settings to a newly installed backend.</summary>
    internal static void ApplyTo(IAudioBackend backend)
    {
        backend.SetPaused(pausedOfRun.Value);
        backend.SetMasterVolume(volumeOfRun.Value);
        backend.SetGroupVolume(AudioGroup.Music, musicVolumeOfRun.Value);
        backend.SetGroupVolume(AudioGroup.Effects, effectsVolumeOfRun.Value);
    }

    /// <summary>Back to unpaused, full volume (tests and new runs).</summary>
    public static void ResetSettings()
    {
        pausedOfRun.Value = false; volumeOfRun.Value = 1; musicVolumeOfRun.Value = 1; effectsVolumeOfRun.Value = 1;
        ApplyTo(AudioSystem.Backend);
    }
}
