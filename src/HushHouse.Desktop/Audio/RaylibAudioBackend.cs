using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib's audio device. The engine keeps the timing; this mirrors its
/// calls: one sound alias per voice, loops restarted as they end, volumes multiplied through the groups and
/// the desktop options. A placed voice (one the engine marks muffled or clear) plays its clip and the clip's
/// low-passed copy together, in step, and crossfades between them: a door that closes while the adult walks
/// muffles the step already sounding, not only the next one. <see cref="TryCreate"/> gives null where there is no
/// audio device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound, IsAlias, Loop, Playing, Paused;
        public float Volume = 1;
        public float Pan;
        public bool Muffled;
        public AudioGroup Group;
        /// <summary>The low-passed copy, played in step with <see cref="Sound"/> (placed voices only).</summary>
        public Sound Behind;
        public bool HasBehind, BehindIsAlias;
        /// <summary>Set once the engine has said whether the voice is heard through a wall: it is placed in the house.</summary>
        public bool Placed;
        public MuffleFade Fade;
    }

    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double lastUpdate;

    // room for every voice and clip of a house from the start, so a clip's first play in a level (the adult's first
    // grumble) grows no table
    const int Room = 128;
    readonly Dictionary<int, Voice> voices = new(Room);
    readonly Dictionary<AudioClip, Sound> clips = new(Room, ReferenceEqualityComparer.Instance);
    // the same clips heard through a wall: low-passed copies, made on first use
    readonly Dictionary<AudioClip, short[]> muffledSamples = new(Room, ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Sound> muffledClips = new(Room, ReferenceEqualityComparer.Instance);

    /// <summary>Cut-off of the wall's low-pass (Hz).</summary>
    public const float MuffleCutoff = 700f;
    int next = 1;
    bool paused;
    float master = 1, music = 1, effects = 1;
    float desktopMusic = 1, desktopEffects = 1;

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null (and the device closed again) when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    /// <summary>The options panel's music volume, on top of the game's own switches.</summary>
    public float DesktopMusicVolume { get => desktopMusic; set { desktopMusic = Math.Clamp(value, 0, 1); RefreshVolumes(); } }
    public float DesktopEffectsVolume { get => desktopEffects; set { desktopEffects = Math.Clamp(value, 0, 1); RefreshVolumes(); } }

    public int CreateVoice()
    {
        voices[next] = new Voice();
        return next++;
    }

    public void ReleaseVoice(int voice)
    {
        if (voices.Remove(voice, out var v)) DropSound(v);
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, AudioGroup group)
    {
        if (!voices.TryGetValue(voice, out var v) || clip.SampleCount == 0) return;
        DropSound(v);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Group = group;
        int skip = Math.Clamp((int)(startTime * clip.SampleRate), 0, clip.Samples.Length - 1);
        (v.Sound, v.IsAlias) = Open(clip, clip.Samples, clips, skip);
        v.HasSound = true;
        if (v.Placed)
        {
            (v.Behind, v.BehindIsAlias) = Open(clip, Muffle(clip), muffledClips, skip);
            v.HasBehind = true;
        }
        v.Fade = new MuffleFade(v.Muffled);
        v.Playing = true;
        v.Paused = false;
        ApplyVolume(v);
        ApplyPan(v);
        Raylib.PlaySound(v.Sound);
        if (v.HasBehind) Raylib.PlaySound(v.Behind);
        if (paused) PauseBoth(v);
    }

    /// <summary>A sound of <paramref name="samples"/>: an alias of the clip's shared sound, or one of its own from sample <paramref name="skip"/> on (a resumed source).</summary>
    static (Sound, bool Alias) Open(AudioClip clip, short[] samples, Dictionary<AudioClip, Sound> cache, int skip)
    {
        if (skip > 0) return (Load(samples.AsSpan(skip), clip.SampleRate), false);
        if (!cache.TryGetValue(clip, out var baseSound)) cache[clip] = baseSound = Load(samples, clip.SampleRate);
        return (Raylib.LoadSoundAlias(baseSound), true);
    }

    static void PauseBoth(Voice v)
    {
        if (v.HasSound) Raylib.PauseSound(v.Sound);
        if (v.HasBehind) Raylib.PauseSound(v.Behind);
    }

    static void ResumeBoth(Voice v)
    {
        if (v.HasSound) Raylib.ResumeSound(v.Sound);
        if (v.HasBehind) Raylib.ResumeSound(v.Behind);
    }

    static Sound Load(ReadOnlySpan<short> samples, int rate)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    void DropSound(Voice v)
    {
        if (v.HasBehind)
        {
            Raylib.StopSound(v.Behind);
            if (v.BehindIsAlias) Raylib.UnloadSoundAlias(v.Behind);
            else Raylib.UnloadSound(v.Behind);
            v.HasBehind = false;
        }
        if (!v.HasSound) return;
        Raylib.StopSound(v.Sound);
        if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
        else Raylib.UnloadSound(v.Sound);
        v.HasSound = false;
        v.Playing = false;
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) DropSound(v);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.HasSound) { v.Paused = true; PauseBoth(v); }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.HasSound)
        {
            v.Paused = false;
            if (!paused) ResumeBoth(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) { v.Volume = volume; ApplyVolume(v); }
    }

    public void SetPan(int voice, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Pan = Math.Clamp(pan, -1, 1);
        ApplyPan(v);
    }

    // raylib 5.5 takes 0 to 1 with 1 as the left speaker (its mixer gives the left channel the pan value)
    static void ApplyPan(Voice v)
    {
        if (v.HasSound) Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * v.Pan);
        if (v.HasBehind) Raylib.SetSoundPan(v.Behind, 0.5f - 0.5f * v.Pan);
    }

    public void SetMuffled(int voice, bool muffled)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Placed = true;
        v.Muffled = muffled;
        // a voice already sounding crossfades to its other copy in Update
        v.Fade.Target(muffled);
    }

    short[] Muffle(AudioClip clip)
    {
        if (muffledSamples.TryGetValue(clip, out var done)) return done;
        var source = clip.Samples;
        var result = new short[source.Length];
        // two one-pole low-passes in a row: the thud of a step through a door, not its click
        float a = 1f - MathF.Exp(-MathF.Tau * MuffleCutoff / clip.SampleRate), y1 = 0, y2 = 0;
        for (int i = 0; i < source.Length; i++)
        {
            y1 += a * (source[i] - y1);
            y2 += a * (y1 - y2);
            result[i] = (short)Math.Clamp((int)MathF.Round(y2), short.MinValue, short.MaxValue);
        }
        muffledSamples[clip] = result;
        return result;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetPaused(bool value)
    {
        paused = value;
        foreach (var v in voices.Values)
        {
            if (!v.HasSound) continue;
            if (value) PauseBoth(v);
            else if (!v.Paused) ResumeBoth(v);
        }
    }

    public void SetMasterVolume(float volume) { master = Math.Clamp(volume, 0, 1); RefreshVolumes(); }

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) music = Math.Clamp(volume, 0, 1); else effects = Math.Clamp(volume, 0, 1);
        RefreshVolumes();
    }

    void RefreshVolumes()
    {
        foreach (var v in voices.Values) ApplyVolume(v);
    }

    void ApplyVolume(Voice v)
    {
        if (!v.HasSound) return;
        float group = v.Group == AudioGroup.Music ? music * desktopMusic : effects * desktopEffects;
        float level = Math.Clamp(v.Volume, 0, 1) * group * master;
        if (!v.HasBehind)
        {
            Raylib.SetSoundVolume(v.Sound, level);
            return;
        }
        Raylib.SetSoundVolume(v.Sound, level * v.Fade.Clear);
        Raylib.SetSoundVolume(v.Behind, level * v.Fade.Behind);
    }

    public void Update()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(now - lastUpdate, 0.25);
        lastUpdate = now;
        if (paused) return;
        foreach (var v in voices.Values)
        {
            if (v.HasBehind && v.Fade.Step(dt)) ApplyVolume(v);
            if (!v.HasSound || !v.Playing || v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                // both copies from their start again, still in step
                Raylib.PlaySound(v.Sound);
                if (v.HasBehind) Raylib.PlaySound(v.Behind);
            }
            else
            {
                v.Playing = false;
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) DropSound(v);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        foreach (var s in muffledClips.Values) Raylib.UnloadSound(s);
        muffledClips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
