namespace HushHouse.Engine;

/// <summary>Mono 16-bit PCM samples with their rate; the length drives is-playing in every audio backend.</summary>
public sealed class AudioClip : Asset
{
    public int SampleRate { get; }
    public short[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }
}
