namespace HushHouse.Engine;

/// <summary>
/// Mono 16-bit PCM samples with their rate; the length drives is-playing in every audio backend. A clip may be
/// made with its length and a way to render its samples: the samples are then made on first use (or by a
/// background worker before that), once, whichever thread asks first.
/// </summary>
public sealed class AudioClip : Asset
{
    short[]? samples;
    readonly Lazy<short[]>? pending;

    public int SampleRate { get; }
    /// <summary>How many samples the clip has, known before they are rendered.</summary>
    public int SampleCount { get; }
    public short[] Samples => samples ??= pending!.Value;
    public float Length => SampleCount / (float)SampleRate;
    /// <summary>The samples exist already (asking for them costs nothing).</summary>
    public bool IsRendered => samples is not null || pending is { IsValueCreated: true };

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<short[]> render)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        pending = new Lazy<short[]>(() =>
        {
            var s = render();
            if (s.Length != sampleCount) throw new InvalidOperationException($"sound '{name}' rendered {s.Length} samples, not the {sampleCount} announced");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }
}
