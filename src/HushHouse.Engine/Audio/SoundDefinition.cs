namespace HushHouse.Engine;

/// <summary>One layer of a synthesised sound: an oscillator or noise with a pitch sweep, an envelope and filters.</summary>
public sealed class SynthVoice
{
    public SynthWave Wave { get; init; } = SynthWave.Sine;
    /// <summary>Start pitch in Hz (ignored by noise).</summary>
    public float Frequency { get; init; } = 440;
    /// <summary>End pitch of a sweep over the voice's duration; null: steady.</summary>
    public float? FrequencyEnd { get; init; }
    public float Start { get; init; }
    public float Duration { get; init; } = 0.1f;
    public float Gain { get; init; } = 1;
    public SynthEnvelope Envelope { get; init; } = SynthEnvelope.Pluck;
    public float VibratoRate { get; init; }
    /// <summary>Fraction of the pitch.</summary>
    public float VibratoDepth { get; init; }
    public float TremoloRate { get; init; }
    public float TremoloDepth { get; init; }
    /// <summary>Cut-off of a one-pole low-pass in Hz; 0: none.</summary>
    public float LowPass { get; init; }
    public float HighPass { get; init; }
    /// <summary>Pulse width of the square wave (0.5 = square).</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>How often the voice sounds, <see cref="RepeatInterval"/> seconds apart.</summary>
    public int Repeat { get; init; } = 1;
    public float RepeatInterval { get; init; }
    /// <summary>Random pitch jitter per repeat, fraction of the pitch.</summary>
    public float Jitter { get; init; }
}

public enum SynthWave { Sine, Triangle, Square, Saw, Noise }

/// <summary>Attack, decay (to the sustain level) and release in seconds; the release ends at the voice's end.</summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly SynthEnvelope Pluck = new(0.002f, 0.1f, 0f, 0.01f);
}

/// <summary>A looping note sequence: one line of notes per track, each token one step long.</summary>
public sealed class SynthTrack
{
    public required SynthVoice Voice { get; init; }
    /// <summary>Per step: the notes' frequencies (empty for a rest), and how many steps the note lasts.</summary>
    public required IReadOnlyList<(float[] Frequencies, int Steps)?> Steps { get; init; }
}

/// <summary>A sound of the project by name, described in assets/sounds/sounds.json.</summary>
public sealed class SoundDefinition
{
    public required string Name { get; init; }
    public float Length { get; init; }
    /// <summary>Peak level the rendered sound is scaled to, 0 to 1.</summary>
    public float Volume { get; init; } = 0.8f;
    public IReadOnlyList<SynthVoice> Voices { get; init; } = Array.Empty<SynthVoice>();
    public float Bpm { get; init; } = 120;
    /// <summary>Beats per step of the tracks.</summary>
    public float StepBeats { get; init; } = 0.5f;
    public IReadOnlyList<SynthTrack> Tracks { get; init; } = Array.Empty<SynthTrack>();
    /// <summary>Music loops: tails that run past the end come back in at the start, so the loop has no seam.</summary>
    public bool Loop { get; init; }
}
