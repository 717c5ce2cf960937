namespace HushHouse.Engine;

/// <summary>
/// What a synthesised sound must be before it ships: not silent, never at full scale (no clipping), centred on
/// zero (no DC offset, which clicks at start and stop), and as long as its line in the sound table says.
/// </summary>
public static class SoundCheck
{
    /// <summary>Loudest sample a sound may reach, as a share of full scale.</summary>
    public const float MaxPeak = 0.99f;
    /// <summary>Quietest peak that still counts as a sound.</summary>
    public const float MinPeak = 0.05f;
    /// <summary>Largest mean a sound may have, as a share of full scale.</summary>
    public const float MaxDcOffset = 0.01f;

    public readonly record struct Figures(float Peak, float Rms, float DcOffset, float Seconds);

    public static Figures Measure(AudioClip clip)
    {
        var s = clip.Samples;
        if (s.Length == 0) return new Figures(0, 0, 0, 0);
        double sum = 0, squares = 0;
        int peak = 0;
        foreach (short v in s)
        {
            sum += v;
            squares += (double)v * v;
            peak = Math.Max(peak, Math.Abs((int)v));
        }
        return new Figures(peak / 32768f, (float)(Math.Sqrt(squares / s.Length) / 32768), (float)(sum / s.Length / 32768), clip.Length);
    }

    /// <summary>The faults of one rendered sound against its definition; empty when it is fit to play.</summary>
    public static List<string> Problems(SoundDefinition def, AudioClip clip)
    {
        var list = new List<string>();
        var f = Measure(clip);
        if (f.Peak < MinPeak) list.Add($"{def.Name}: silent (peak {f.Peak:0.000} of full scale)");
        if (f.Peak >= MaxPeak) list.Add($"{def.Name}: clips (peak {f.Peak:0.000} of full scale, limit {MaxPeak})");
        if (MathF.Abs(f.DcOffset) > MaxDcOffset) list.Add($"{def.Name}: DC offset {f.DcOffset:0.0000} of full scale (limit {MaxDcOffset})");
        if (MathF.Abs(f.Seconds - def.Length) > 1.5f / clip.SampleRate)
            list.Add($"{def.Name}: {f.Seconds:0.0000} s long, the sound table says {def.Length:0.0000} s");
        return list;
    }

    /// <summary>A 16-bit mono PCM WAV file of the clip, for listening.</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        int data = clip.Samples.Length * 2;
        using var ms = new MemoryStream(44 + data);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (short v in clip.Samples) w.Write(v);
        w.Flush();
        return ms.ToArray();
    }
}
