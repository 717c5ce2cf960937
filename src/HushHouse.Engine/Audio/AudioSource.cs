namespace HushHouse.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. The source keeps its own clock in real (unscaled) time: a clip that does not loop
/// is playing until its length has passed, unless paused by <see cref="Pause"/> or by <see cref="AudioListener.Pause"/>.
/// Changing <see cref="Clip"/> does not touch what is playing; the next <see cref="Play"/> takes the new clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    int voice;
    AudioClip? playingClip;
    bool playing, paused, loop, mute;
    float volume = 1, time;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    public bool Loop
    {
        get => loop;
        set { loop = value; if (voice != 0) AudioSystem.Backend.SetLoop(voice, value); }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0, 1); PushVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolume(); }
    }

    /// <summary>True from <see cref="Play"/> until a non-looping clip has run its length, or until <see cref="Stop"/>; a paused source keeps its value.</summary>
    public bool IsPlaying => playing;
    public bool IsPaused => paused;

    /// <summary>Seconds into the playing clip.</summary>
    [NonSerializedProperty]
    public float Time
    {
        get => time;
        set
        {
            var clip = playingClip ?? Clip;
            time = clip is null ? 0 : Math.Clamp(value, 0, clip.Length);
            if (playing && playingClip != null) AudioSystem.Backend.Play(EnsureVoice(), playingClip, time, loop, EffectiveVolume, Group);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (a source with no clip stays silent).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Stop();
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: a disabled audio source cannot play");
            return;
        }
        playingClip = Clip;
        time = 0;
        playing = true;
        paused = false;
        AudioSystem.Current?.Add(this);
        AudioSystem.Backend.Play(EnsureVoice(), Clip, 0, loop, EffectiveVolume, Group);
    }

    public void Stop()
    {
        bool was = playing;
        playing = false;
        paused = false;
        time = 0;
        if (was && voice != 0) AudioSystem.Backend.Stop(voice);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        AudioSystem.Backend.Pause(EnsureVoice());
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        AudioSystem.Backend.Resume(EnsureVoice());
    }

    float EffectiveVolume => mute ? 0 : volume;

    void PushVolume()
    {
        if (voice != 0) AudioSystem.Backend.SetVolume(voice, EffectiveVolume);
    }

    int EnsureVoice()
    {
        if (voice == 0) voice = AudioSystem.Backend.CreateVoice();
        return voice;
    }

    /// <summary>Moves the clock on by real seconds (the audio system calls this once per frame).</summary>
    internal void Advance(float seconds)
    {
        if (!playing || paused || playingClip is null || !(seconds > 0)) return;
        time += seconds;
        float length = playingClip.Length;
        if (time < length) return;
        if (loop && length > 0) time %= length;
        else
        {
            playing = false;
            time = 0;
            if (voice != 0) AudioSystem.Backend.Stop(voice);
        }
    }

    protected override void OnEnable()
    {
        AudioSystem.Current?.Add(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Current?.Remove(this);
    }

    protected override void OnDestroy()
    {
        if (voice != 0) AudioSystem.Backend.ReleaseVoice(voice);
        voice = 0;
    }
}
