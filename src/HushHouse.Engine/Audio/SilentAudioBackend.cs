/*
 * Keeps one record per voice handle and overwrites its fields as calls arrive, so the last state
 * can be read back through GetVoice. Calls on an unknown or released handle change nothing. No
 * clock runs here: a voice stays marked as playing until Stop, which AudioSource calls when a
 * non-looping clip has run its length.
 */
namespace HushHouse.Engine;

/// <summary>Plays nothing and remembers what each voice was told; used headless and when there is no audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip? Clip;
        public bool Playing, Paused, Loop;
        public float Volume;
        public float Pan;
        public bool Muffled;
        public AudioGroup Group;
        public int PlayCount;
    }

    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Starts at 1 because AudioSource reads handle 0 as having no voice yet.
    /// </summary>
    int next = 1;

    public bool Paused { get; private set; }
    public float MasterVolume { get; private set; } = 1;
    public float MusicVolume { get; private set; } = 1;
    public float EffectsVolume { get; private set; } = 1;

    /// <summary>
    /// Returns the live record, not a copy, or null for an unknown handle.
    /// </summary>
    public Voice? GetVoice(int voice) => voices.GetValueOrDefault(voice);

    public int CreateVoice() { voices[next] = new Voice(); return next++; }
    public void ReleaseVoice(int voice) => voices.Remove(voice);

    public void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, AudioGroup group)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Pan and Muffled are left alone, since AudioSource sets Muffled just before Play.
        // PlayCount also rises when a playing source's Time is set, as that calls Play again.
        v.Clip = clip; v.Playing = true; v.Paused = false; v.Loop = loop; v.Volume = volume; v.Group = group; v.PlayCount++;
    }

    public void Stop(int voice) { if (voices.TryGetValue(voice, out var v)) { v.Playing = false; v.Paused = false; } }
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public void SetPan(int voice, float pan) { if (voices.TryGetValue(voice, out var v)) v.Pan = pan; }
    public void SetMuffled(int voice, bool muffled) { if (voices.TryGetValue(voice, out var v)) v.Muffled = muffled; }
    /// <summary>
    /// Kept apart from each voice's Paused, so lifting the global pause leaves individually paused
    /// voices paused.
    /// </summary>
    public void SetPaused(bool paused) => Paused = paused;
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) MusicVolume = volume; else EffectsVolume = volume;
    }

    public void Update() { }
}
