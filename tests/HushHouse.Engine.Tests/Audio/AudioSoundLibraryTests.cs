/*
 * Checks the sound table and the synthesiser by rendering clips and measuring their samples:
 * loudness, peak, length, pitch, loop seams and silence. SoundLibrary.Parse turns JSON into
 * definitions, SoundSynth renders them, and LoadText or LoadAll gives clips by name. Other tests
 * feed in broken JSON or faulty samples and look for the matching report. The last two deal with
 * timing, as a clip can know its length before its samples exist and be rendered ahead or on first
 * use.
 */
using HushHouse.Engine.Tests.Anim;

namespace HushHouse.Engine.Tests.Audio;

public sealed class AudioSoundLibraryTests
{
    /// <summary>The sound names the game asks the sound manager for.</summary>
    public static readonly string[] GameSounds =
    {
        "MMMUSIC", "GPMusic", "BTNClickSFX", "GameOverSFX", "GameCmpltSFX", "GrannyScreamSFX", "GirlScreamSFX", "SpraySFX",
        "GrandpaFallingSFX", "RunningSFX", "ShiveringSFX", "OhMyGodSFX", "CutSceneMusicSFX", "EnemySoundSFX", "DoorSoundSFX", "NoiseSoundSFX",
    };

    [Fact]
    public void Every_sound_of_the_data_file_synthesises_to_an_audible_clip_of_its_length()
    {
        string json = File.ReadAllText(RepoAssets.PathOf("sounds/sounds.json"));
        var (rate, defs) = SoundLibrary.Parse(json, "sounds.json");
        var clips = SoundLibrary.LoadText(json, "sounds.json");

        foreach (var name in GameSounds) Assert.Contains(defs, d => d.Name == name);
        foreach (var def in defs)
        {
            var clip = clips[def.Name];
            // Loading also registers the clips, so a look-up by name must return this very object.
            Assert.Same(clip, SoundLibrary.Get(def.Name));
            Assert.Equal(rate, clip.SampleRate);
            Assert.Equal(def.Length, clip.Length, 2);
            double sum = 0;
            int peak = 0;
            // Widened to int before Abs, since Math.Abs on the short -32768 throws an
            // OverflowException.
            foreach (short s in clip.Samples) { sum += s * (double)s; peak = Math.Max(peak, Math.Abs((int)s)); }
            // Root mean square as a share of full scale; the limit of 0.02 is a sample value of
            // about 655.
            double rms = Math.Sqrt(sum / clip.Samples.Length) / 32768;
            Assert.True(rms > 0.02, $"{def.Name} is nearly silent (rms {rms:0.000})");
            // The loudest sample has to match the volume in the data: for a volume of 0.5 it must
            // lie between about 16056 and 16711.
            Assert.InRange(peak / 32767.0, def.Volume - 0.01, def.Volume + 0.01);
            // no clipping, no DC offset (a pulse wave narrower than a square sat off zero and clicked)
            Assert.Empty(SoundCheck.Problems(def, clip));
        }
    }

    [Theory]
    // what is wrong with the samples, the word the check reports
    [InlineData("silent", "silent")]
    [InlineData("clipped", "clips")]
    [InlineData("offset", "DC offset")]
    [InlineData("short", "the sound table says")]
    public void The_sound_check_names_each_fault(string fault, string report)
    {
        const int rate = 8000;
        var samples = new short[rate / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = MathF.Sin(i * 0.2f) * 0.5f;
            // Starts from a sine of half amplitude. "silent" shrinks it to 0.005, "clipped" drives
            // it to 2 and cuts it at 1, and "offset" halves it and centres it on 0.2. "short"
            // leaves it as it is.
            samples[i] = (short)(32767 * fault switch { "silent" => x * 0.01f, "clipped" => Math.Clamp(x * 4, -1, 1), "offset" => x * 0.5f + 0.2f, _ => x });
        }
        // The samples last 0.5 s in each case, so only for "short" does the definition disagree
        // with them.
        var def = new SoundDefinition { Name = "Test", Length = fault == "short" ? 0.6f : 0.5f };
        var problems = SoundCheck.Problems(def, new AudioClip("Test", rate, samples));
        // Exactly one problem, so a fault may not set off the other checks as well.
        Assert.Single(problems);
        Assert.Contains(report, problems[0], StringComparison.Ordinal);
        var wav = SoundCheck.ToWav(new AudioClip("Test", rate, samples));
        // A 44-byte header and two bytes a sample: 4000 samples make 8044 bytes.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
    }

    [Fact]
    public void Music_loops_have_no_seam_and_every_second_of_them_sounds()
    {
        var clips = SoundLibrary.LoadAll(RepoAssets.Root);
        foreach (var name in new[] { "MMMUSIC", "GPMusic", "CutSceneMusicSFX" })
        {
            var s = clips[name].Samples;
            int second = clips[name].SampleRate;
            // Goes by whole seconds; a shorter remainder at the end is not looked at.
            for (int start = 0; start + second <= s.Length; start += second)
                Assert.True(s.Skip(start).Take(second).Max(x => Math.Abs((int)x)) > 1000, $"{name} is silent in second {start / second}");
            // When looping, the last sample is followed by the first, so a large step between them
            // would be heard as a click.
            Assert.True(Math.Abs(s[^1] - s[0]) < 6000, $"{name} jumps at its loop point ({s[^1]} -> {s[0]})");
        }
    }

    [Theory]
    [InlineData("{ \"sounds\": { \"a\": { \"voices\": [ { \"wave\": \"sine\" } ] } } }", "$.sounds.a.length", "missing field 'length'")]
    [InlineData("{ \"sounds\": { \"a\": { \"length\": 1, \"voices\": [ { \"wave\": \"organ\" } ] } } }", "$.sounds.a.voices[0].wave", "'wave' must be")]
    [InlineData("{ \"sounds\": { \"a\": { \"length\": 1, \"tracks\": [ { \"notes\": \"C4 H9\" } ] } } }", "$.sounds.a.tracks[0].notes", "'H9' is not a note")]
    [InlineData("{ \"sounds\": { \"a\": { \"length\": 1, \"voices\": [ { \"frq\": 3 } ] } } }", "$.sounds.a.voices[0].frq", "unknown field 'frq'")]
    [InlineData("{ \"sounds\": { \"a\": { \"length\": 1 } } }", "$.sounds.a", "neither 'voices' nor 'tracks'")]
    public void Broken_sound_data_names_the_file_and_the_field(string json, string path, string problem)
    {
        var e = Assert.Throws<AssetDataException>(() => SoundLibrary.Parse(json, "sounds.json"));
        Assert.Equal("sounds.json", e.File);
        // The path leads to the field at fault, even one that is missing. When either of two
        // fields would do, as in the last row, it leads to the sound that lacks them.
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440 Hz: C4 lies nine below, 440 * 2^(-9/12)
    /// = 261.63, and Bb3 eleven below, 233.08.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Bb3", 233.08f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) => Assert.Equal(hz, SoundLibrary.NoteFrequency(note)!.Value, 1);

    [Fact]
    public void A_held_note_lasts_its_steps_and_a_sweep_moves_the_pitch()
    {
        // At 60 beats a minute a step of 0.25 beats lasts 0.25 s, or 2000 samples at 8000 Hz. The
        // note and its hold "-" fill samples 0 to 3999, and the two rests "." follow.
        var def = new SoundDefinition
        {
            Name = "probe", Length = 1, Bpm = 60, StepBeats = 0.25f,
            Tracks = new[] { new SynthTrack { Voice = new SynthVoice { Wave = SynthWave.Square, Envelope = new(0, 0, 1, 0) }, Steps = ReadSteps("A4 - . .") } },
        };
        var s = SoundSynth.RenderSamples(def, 8000);
        // This check and the next stay 100 samples clear of the boundary at 4000, and a few zeros
        // within the square wave are allowed.
        Assert.True(s.Take(3900).Count(x => x != 0) > 3800);       // sounding for the two steps (0.5 s)
        Assert.All(s.Skip(4100), x => Assert.Equal(0, (int)x));     // silent in the rests

        var sweep = new SoundDefinition { Name = "sweep", Length = 1, Voices = new[] { new SynthVoice { Wave = SynthWave.Sine, Frequency = 100, FrequencyEnd = 400, Duration = 1, Envelope = new(0, 0, 1, 0) } } };
        var w = SoundSynth.RenderSamples(sweep, 8000);
        // Counts sign changes, which grow with the pitch. It looks at pairs, so count - 1 keeps i
        // + 1 inside the window and, for the last one, inside the array.
        int Crossings(int from, int count) => Enumerable.Range(from, count - 1).Count(i => (w[i] < 0) != (w[i + 1] < 0));
        Assert.True(Crossings(6000, 2000) > 2.5 * Crossings(0, 2000));
    }

    /// <summary>
    /// Gets the steps through the real parser, so the probe uses the same note notation as the data
    /// files.
    /// </summary>
    static IReadOnlyList<(float[] Frequencies, int Steps)?> ReadSteps(string notes)
    {
        var (_, defs) = SoundLibrary.Parse($"{{ \"sounds\": {{ \"x\": {{ \"length\": 1, \"tracks\": [ {{ \"notes\": \"{notes}\" }} ] }} }} }}", "t.json");
        return defs[0].Tracks[0].Steps;
    }

    [Fact]
    public void Sounds_are_synthesised_ahead_only_once_a_host_says_they_will_be_heard()
    {
        // sound files of this test's own (the library keeps a file's clips for the process)
        static IReadOnlyDictionary<string, AudioClip> Load(string name) => SoundLibrary.LoadText(
            $"{{ \"sounds\": {{ \"{name}\": {{ \"length\": 0.5, \"voices\": [ {{ \"wave\": \"square\", \"freq\": 440, \"duration\": 0.5 }} ] }} }} }}", name + ".json");
        // Polls IsRendered because the work happens in the background. Reading Samples instead
        // would render the clip on the spot and prove nothing.
        static void WaitUntilRendered(AudioClip clip)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!clip.IsRendered)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"{clip.Name} was never rendered ahead");
                Thread.Sleep(5);
            }
        }

        var before = Load("heard_later")["heard_later"];
        // Leaves time for an unwanted early render to show itself.
        Thread.Sleep(200);
        Assert.False(before.IsRendered);
        SoundLibrary.RenderAhead();
        WaitUntilRendered(before);
        // loaded after the host's word: rendered ahead without another
        WaitUntilRendered(Load("heard_since")["heard_since"]);
    }

    [Fact]
    public void A_clip_rendered_later_knows_its_length_at_once_and_renders_the_same_samples_once()
    {
        var (rate, defs) = SoundLibrary.Parse(File.ReadAllText(RepoAssets.PathOf("sounds/sounds.json")), "sounds.json");
        var def = defs.First(d => d.Name == "BTNClickSFX");
        int renders = 0;
        // Given a sample count and a function instead of samples. The count provides the length up
        // front, and the function counts its own calls.
        var later = new AudioClip(def.Name, rate, SoundSynth.SampleCount(def, rate), () => { Interlocked.Increment(ref renders); return SoundSynth.RenderSamples(def, rate); });
        var now = SoundSynth.Render(def, rate);
        Assert.False(later.IsRendered);
        Assert.Equal(now.Length, later.Length);
        // Eight readers may ask for the samples at the same moment; all must get the right ones
        // from a single render, hence the interlocked counter.
        Parallel.For(0, 8, _ => Assert.Equal(now.Samples, later.Samples));
        Assert.Equal(1, renders);
        Assert.True(later.IsRendered);
    }
}
