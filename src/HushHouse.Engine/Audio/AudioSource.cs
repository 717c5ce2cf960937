using System.Numerics;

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

    /// <summary>0 plays flat (music, the interface); 1 places the sound at the source, heard from the listening camera.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Up to this distance (metres) a placed sound plays at its full volume; beyond it, it falls off as 1/distance.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>At this distance a placed sound has faded out.</summary>
    public float MaxDistance { get; set; } = 20f;
    /// <summary>Layers that muffle a placed sound when they stand between it and the listener (walls, closed doors); 0 for none.</summary>
    public int OcclusionMask { get; set; }
    /// <summary>Share of the volume left through a wall or a closed door.</summary>
    public float OcclusionGain { get; set; } = 0.3f;

    float spatialGain = 1, pan;
    /// <summary>The placed sound's share of its volume this frame (distance and walls), 1 for a flat sound.</summary>
    public float SpatialGain => spatialGain;
    /// <summary>-1 left to 1 right, as heard from the listener this frame.</summary>
    public float Pan => pan;
    /// <summary>Whether a wall or closed door muffled the sound this frame.</summary>
    public bool Occluded { get; private set; }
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
        if (SpatialBlend > 0)
        {
            PlaceFromCamera();
            AudioSystem.Backend.SetMuffled(EnsureVoice(), Occluded);
        }
        AudioSystem.Backend.Play(EnsureVoice(), Clip, 0, loop, EffectiveVolume, Group);
        if (pan != 0) AudioSystem.Backend.SetPan(voice, pan);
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

    float EffectiveVolume => mute ? 0 : volume * spatialGain;

    /// <summary>Places the sound for the camera that draws now (a sound starts at its placed volume, not at full).</summary>
    public void PlaceFromCamera()
    {
        var camera = Camera.Current;
        bool has = camera is { IsDestroyed: false };
        Place(has ? camera!.Transform.Position : Vector3.Zero, has ? camera!.Transform.Right : Vector3.UnitX, has);
    }

    /// <summary>Works out distance, direction and walls from the listener (the audio system calls this once per frame).</summary>
    internal void Place(Vector3 listener, Vector3 listenerRight, bool hasListener)
    {
        float blend = Math.Clamp(SpatialBlend, 0, 1);
        float gain = 1, side = 0;
        bool occluded = false;
        if (blend > 0 && hasListener)
        {
            var to = Transform.Position - listener;
            float d = to.Length();
            float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min + 0.01f, MaxDistance);
            float fall = d <= min ? 1 : min / d;
            // the last quarter of the range fades to nothing, so a sound at the edge does not stop with a step
            float edge = Math.Clamp((max - d) / (0.25f * (max - min)), 0, 1);
            float placed = fall * edge;
            if (d > 1e-4f) side = Vector3.Dot(to / d, listenerRight);
            if (OcclusionMask != 0 && d > 0.05f && Physics.Linecast(listener, Transform.Position, OcclusionMask, QueryTriggerInteraction.Ignore))
            {
                occluded = true;
                placed *= Math.Clamp(OcclusionGain, 0, 1);
            }
            gain = 1 + (placed - 1) * blend;
            side *= blend;
        }
        if (occluded != Occluded && voice != 0) AudioSystem.Backend.SetMuffled(voice, occluded);
        Occluded = occluded;
        bool changed = MathF.Abs(gain - spatialGain) > 0.002f;
        spatialGain = gain;
        if (changed) PushVolume();
        if (MathF.Abs(side - pan) > 0.01f || (side == 0 && pan != 0))
        {
            pan = side;
            if (voice != 0) AudioSystem.Backend.SetPan(voice, pan);
        }
    }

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
        if (loop && length > 0)
        {
            time %= length;
        }
        else
        {
            playing = false;
            time = 0;
            if (voice != 0) AudioSystem.Backend.Stop(voice);
        }
    }

    protected override void OnEnable()
    {
        // the voice is made as the source comes on (a level loading), not at its first sound in play
        EnsureVoice();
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
