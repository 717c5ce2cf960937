/*
 * Turns a sound definition into 16-bit samples. RenderSamples adds each voice and each track note
 * into one float buffer, then scales the whole to the definition's volume. RenderVoice handles
 * repeats and pitch jitter, and RenderOne generates the samples of a single tone. All random draws
 * of one render come from a single generator, so the order of voices and notes is part of the
 * result. The only state shared between renders is a sine table that is filled once and then only
 * read, so clips can be rendered in parallel.
 */
#pragma warning disable RS0030 // a sound's noise is seeded from its name so it renders the same every time; it is not game logic
namespace HushHouse.Engine;

/// <summary>Renders <see cref="SoundDefinition"/>s into 16-bit mono samples: oscillators, noise, envelopes, filters and note sequences.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    const int TableSize = 4096;
    static readonly float[] sineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        // One entry more than TableSize lets Sine read the entry after index 4095 without
        // wrapping.
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) from a table, interpolated.</summary>
    static float Sine(float cycles)
    {
        float p = (cycles - MathF.Floor(cycles)) * TableSize;
        int i = (int)p;
        // A tiny negative input can round up to a whole cycle, giving p = 4096; the clamp then
        // yields index 4095 with a fraction of 1, still inside the table.
        if (i >= TableSize) i = TableSize - 1;
        float frac = p - i;
        return sineTable[i] + (sineTable[i + 1] - sineTable[i]) * frac;
    }

    public static AudioClip Render(SoundDefinition def, int sampleRate = DefaultSampleRate) => new(def.Name, sampleRate, RenderSamples(def, sampleRate));

    /// <summary>The clip of <paramref name="def"/>, its samples rendered when first needed.</summary>
    public static AudioClip RenderLater(SoundDefinition def, int sampleRate = DefaultSampleRate)
        => new(def.Name, sampleRate, SampleCount(def, sampleRate), () => RenderSamples(def, sampleRate));

    /// <summary>
    /// RenderLater passes this count on before any sample exists, so it must match the length
    /// RenderSamples allocates. The minimum of 1 also keeps the modulo in RenderOne from dividing
    /// by zero.
    /// </summary>
    public static int SampleCount(SoundDefinition def, int sampleRate) => Math.Max(1, (int)MathF.Round(def.Length * sampleRate));

    public static short[] RenderSamples(SoundDefinition def, int sampleRate = DefaultSampleRate)
    {
        int n = SampleCount(def, sampleRate);
        var mix = new float[n];
        var rng = new Random(AnimatorHash.Of(def.Name));
        foreach (var v in def.Voices) RenderVoice(v, v.Frequency, v.Start, v.Duration, mix, sampleRate, def.Loop, rng);

        // Half a beat per step at 90 bpm gives 0.5 * 60 / 90 = 0.333 s, so a 16 s clip holds 48
        // steps.
        float stepSeconds = def.StepBeats * 60f / def.Bpm;
        foreach (var track in def.Tracks)
        {
            if (track.Steps.Count == 0) continue;
            float t = 0;
            int i = 0;
            while (t < def.Length - 1e-6f)
            {
                var step = track.Steps[i % track.Steps.Count];
                // A null step is a rest or the tail of a held note, so only the time moves on. A
                // note held one step longer has steps = 2 and was rendered in full where it began.
                if (step is var (freqs, steps))
                {
                    float noteLength = steps * stepSeconds;
                    // The release is added after the note's own length and noteLength marks where
                    // it starts, so a note fades into the next step instead of being shortened.
                    foreach (float f in freqs)
                        RenderVoice(track.Voice, f, t + track.Voice.Start, noteLength + track.Voice.Envelope.Release, mix, sampleRate, def.Loop, rng, noteLength);
                }
                t += stepSeconds;
                i++;
            }
        }

        float peak = 0;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        var result = new short[n];
        if (peak < 1e-9f) return result;
        // The loudest sample lands on the volume, for instance 0.7 * 32767 = 22937, so voice gains
        // only matter relative to each other.
        float scale = Math.Clamp(def.Volume, 0, 1) / peak * 32767f;
        for (int i = 0; i < n; i++) result[i] = (short)Math.Clamp((int)MathF.Round(mix[i] * scale), short.MinValue, short.MaxValue);
        return result;
    }

    static void RenderVoice(SynthVoice v, float frequency, float start, float duration, float[] mix, int sr, bool wrap, Random rng, float? sustainUntil = null)
    {
        for (int r = 0; r < Math.Max(1, v.Repeat); r++)
        {
            float at = start + r * v.RepeatInterval;
            // Drawn once per repeat and applied to both ends of the sweep, which keeps their
            // ratio; a jitter of 0.1 gives factors from 0.9 to 1.1.
            float jitter = v.Jitter > 0 ? 1 + v.Jitter * (float)(rng.NextDouble() * 2 - 1) : 1;
            RenderOne(v, frequency * jitter, (v.FrequencyEnd ?? frequency) * jitter, at, duration, mix, sr, wrap, rng, sustainUntil);
        }
    }

    static void RenderOne(SynthVoice v, float f0, float f1, float start, float duration, float[] mix, int sr, bool wrap, Random rng, float? sustainUntil)
    {
        int first = (int)MathF.Round(start * sr);
        int count = (int)MathF.Round(duration * sr);
        if (count <= 0) return;
        var env = v.Envelope;
        float releaseStart = sustainUntil ?? Math.Max(0, duration - env.Release);
        float phase = 0, lp = 0, hpLow = 0;
        float lpA = v.LowPass > 0 ? 1 - MathF.Exp(-2 * MathF.PI * v.LowPass / sr) : 1;
        float hpA = v.HighPass > 0 ? 1 - MathF.Exp(-2 * MathF.PI * v.HighPass / sr) : 0;
        bool sweep = MathF.Abs(f1 - f0) > 1e-3f && f0 > 0 && f1 > 0;
        // exponential sweep and decay advance by a constant factor per sample
        float sweepStep = sweep ? MathF.Pow(f1 / f0, 1f / count) : 1;
        float f = f0;
        // After Decay seconds the factor has dropped to e^-5, about 0.7 %, so the level is
        // practically at the sustain value.
        float decayStep = env.Decay > 0 ? MathF.Exp(-5f / (env.Decay * sr)) : 0;
        float decay = 1;
        int attackEnd = (int)(env.Attack * sr);
        int releaseFrom = (int)(releaseStart * sr);
        float releaseLength = Math.Max(1, count - releaseFrom);
        for (int k = 0; k < count; k++)
        {
            int index = first + k;
            if (index >= mix.Length)
            {
                // In a looping sound the part past the end is mixed into the beginning, so tails
                // carry over the seam; otherwise it is cut off.
                if (!wrap) break;
                index %= mix.Length;
            }
            if (index < 0) continue;
            float t = k / (float)sr;
            float fk = f;
            f *= sweepStep;
            if (v.VibratoDepth > 0) fk *= 1 + v.VibratoDepth * Sine(v.VibratoRate * t);
            phase += fk / sr;
            phase -= MathF.Floor(phase);
            float x = v.Wave switch
            {
                SynthWave.Sine => Sine(phase),
                SynthWave.Triangle => 4 * MathF.Abs(phase - 0.5f) - 1,
                // a pulse narrower than half its period sits off zero: take its mean away, or the sound clicks in and out
                SynthWave.Square => (phase < v.Duty ? 1 : -1) - (2 * v.Duty - 1),
                SynthWave.Saw => 2 * phase - 1,
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            if (v.LowPass > 0) { lp += lpA * (x - lp); x = lp; }
            if (v.HighPass > 0) { hpLow += hpA * (x - hpLow); x -= hpLow; }
            float level;
            if (k < attackEnd)
            {
                level = k / (float)attackEnd;
            }
            else
            {
                level = env.Decay > 0 ? env.Sustain + (1 - env.Sustain) * decay : env.Sustain;
                decay *= decayStep;
            }
            // The release multiplies whatever level was reached, even during the attack, and falls
            // linearly towards 0 at the last sample.
            if (k > releaseFrom) level *= Math.Clamp((count - k) / releaseLength, 0, 1);
            if (v.TremoloDepth > 0) level *= 1 - v.TremoloDepth * 0.5f * (1 + Sine(v.TremoloRate * t));
            mix[index] += x * level * v.Gain;
        }
    }
}
