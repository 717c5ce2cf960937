#pragma warning disable RS0030 // an asset loader: reads the sound definitions
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>
/// The game's sounds, described by name in assets/sounds/sounds.json and synthesised when first played, or in the
/// background from start-up on once the host's sound device is open (<see cref="RenderAhead"/>):
/// <code>
/// { "format": 1, "sampleRate": 22050, "sounds": {
///     "BTNClickSFX": { "length": 0.08, "volume": 0.7, "voices": [ { "wave": "sine", "freq": 1800, "freqEnd": 900, "duration": 0.05,
///         "attack": 0.001, "decay": 0.04, "sustain": 0, "release": 0.01, "gain": 1, "lowpass": 0, "highpass": 0,
///         "vibrato": [rate, depth], "tremolo": [rate, depth], "duty": 0.5, "repeat": 1, "interval": 0, "jitter": 0, "start": 0 } ] },
///     "MMMUSIC": { "length": 16, "loop": true, "bpm": 90, "step": 0.5,
///         "tracks": [ { "wave": "triangle", "gain": 0.5, "attack": 0.01, "decay": 0.6, "sustain": 0.2, "release": 0.3,
///                       "notes": "G4 - E5 - D5 C5 | C5 - A4 - . ." } ] } } }
/// </code>
/// Waves: sine, triangle, square, saw, noise. A note token is a pitch ("C5", "F#4", "Bb3"), a chord ("C4+E4+G4"),
/// "x" (a hit, for noise tracks), "." (rest) or "-" (holds the note before one step longer); "|" only helps reading.
/// </summary>
public static class SoundLibrary
{
    public const string FileName = "sounds.json";
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static readonly Dictionary<int, Dictionary<string, AudioClip>> cache = new();

    public static IReadOnlyDictionary<string, AudioClip> Clips => clips;
    public static AudioClip? Get(string name) => clips.GetValueOrDefault(name);

    /// <summary>Reads every sound of assets/sounds/sounds.json and registers it by name, to be synthesised when first played or ahead (a file already read in this process is taken from the cache).</summary>
    public static IReadOnlyDictionary<string, AudioClip> LoadAll(string assetsRoot)
    {
        string path = Path.Combine(assetsRoot, "sounds", FileName);
        return LoadText(File.ReadAllText(path), FileName);
    }

    static bool validatorAdded;

    /// <summary>Start-up: reads the sounds, registers them in the <see cref="AssetDatabase"/> and adds the check of the sound file to the validate command.</summary>
    public static void Initialize(string assetsRoot)
    {
        try
        {
            foreach (var clip in LoadAll(assetsRoot).Values) AssetDatabase.Register(clip);
        }
        catch (AssetDataException e) { Log.Error(e.Message); }
        catch (IOException e) { Log.Error($"sounds/{FileName}: {e.Message}"); }
        if (validatorAdded) return;
        validatorAdded = true;
        GameAssets.AddValidator(Validate);
    }

    public static IEnumerable<SceneFileError> Validate(string assetsRoot)
    {
        string path = Path.Combine(assetsRoot, "sounds", FileName);
        if (!File.Exists(path)) return Array.Empty<SceneFileError>();   // an assets folder without sounds (start-up logs it when the game needs them)
        try { Parse(File.ReadAllText(path), FileName); }
        catch (AssetDataException e) { return new[] { AnimationAssets.ToError("sounds/", e) }; }
        return Array.Empty<SceneFileError>();
    }

    public static IReadOnlyDictionary<string, AudioClip> LoadText(string json, string fileName)
    {
        int key = AnimatorHash.Of(json);
        Dictionary<string, AudioClip>? rendered;
        lock (cache) cache.TryGetValue(key, out rendered);
        if (rendered == null)
        {
            var (rate, defs) = Parse(json, fileName);
            // the clips are known at once; their samples are rendered by whoever plays one first, or ahead by a
            // background worker once a host says they will be heard (start-up does not wait for sounds the first
            // frames never play, and a run with no sound device renders none)
            rendered = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var d in defs) rendered[d.Name] = SoundSynth.RenderLater(d, rate);
            RenderAheadWhenHeard(rendered.Values.ToArray());
            lock (cache) cache[key] = rendered;
        }
        foreach (var (name, clip) in rendered) clips[name] = clip;
        return rendered;
    }

    static readonly Lock renderGate = new();
    static bool heard;
    static readonly List<AudioClip> waitingToBeHeard = new();

    /// <summary>
    /// Renders every clip loaded, and every clip loaded from now on, on background workers: a host whose sound device
    /// opened calls it, so that most clips are ready before they are first played. Until then (and in a run that
    /// plays nothing aloud) samples are made only where they are read.
    /// </summary>
    public static void RenderAhead()
    {
        AudioClip[] now;
        lock (renderGate)
        {
            heard = true;
            now = waitingToBeHeard.ToArray();
            waitingToBeHeard.Clear();
        }
        RenderOnWorkers(now);
    }

    static void RenderAheadWhenHeard(AudioClip[] loaded)
    {
        lock (renderGate)
        {
            if (!heard)
            {
                waitingToBeHeard.AddRange(loaded);
                return;
            }
        }
        RenderOnWorkers(loaded);
    }

    static void RenderOnWorkers(AudioClip[] all)
    {
        if (all.Length > 0) _ = Task.Run(() => Parallel.ForEach(all, c => { try { _ = c.Samples; } catch (InvalidOperationException) { } }));
    }

    public static (int SampleRate, List<SoundDefinition> Sounds) Parse(string json, string fileName)
    {
        var root = DataNode.Parse(json, fileName).ExpectObject();
        root.AllowOnly("format", "sampleRate", "sounds");
        AnimationClipLoader.CheckFormat(root);
        int rate = root.Int("sampleRate", SoundSynth.DefaultSampleRate);
        if (rate < 8000 || rate > 48000) throw root.FieldError("sampleRate", $"'sampleRate' must be between 8000 and 48000, found {rate}");
        var list = new List<SoundDefinition>();
        foreach (var (name, s) in root.Required("sounds").Members())
        {
            s.AllowOnly("length", "volume", "loop", "voices", "bpm", "step", "tracks");
            float length = s.PositiveFloat("length");
            if (length > 120) throw s.FieldError("length", $"'length' must be at most 120 s, found {length}");
            float volume = s.Float("volume", 0.8f);
            if (volume <= 0 || volume > 1) throw s.FieldError("volume", $"'volume' must be above 0 and at most 1, found {volume}");
            var voices = new List<SynthVoice>();
            if (s.Optional("voices") is { } vs) foreach (var v in vs.Items()) voices.Add(ReadVoice(v, withNotes: false));
            var tracks = new List<SynthTrack>();
            if (s.Optional("tracks") is { } ts)
            {
                foreach (var t in ts.Items())
                {
                    var voice = ReadVoice(t, withNotes: true);
                    tracks.Add(new SynthTrack { Voice = voice, Steps = ReadNotes(t.Required("notes")) });
                }
            }

            if (voices.Count == 0 && tracks.Count == 0) throw s.Error($"sound '{name}' has neither 'voices' nor 'tracks'");
            list.Add(new SoundDefinition
            {
                Name = name, Length = length, Volume = volume, Loop = s.Bool("loop", false), Voices = voices, Tracks = tracks,
                Bpm = s.PositiveFloat("bpm", 120), StepBeats = s.PositiveFloat("step", 0.5f),
            });
        }
        return (rate, list);
    }

    static SynthVoice ReadVoice(DataNode v, bool withNotes)
    {
        var known = new List<string> { "wave", "freq", "freqEnd", "start", "duration", "gain", "attack", "decay", "sustain", "release",
            "vibrato", "tremolo", "lowpass", "highpass", "duty", "repeat", "interval", "jitter" };
        if (withNotes) known.Add("notes");
        v.AllowOnly(known.ToArray());
        var waveNode = v.Optional("wave");
        var wave = (waveNode?.AsString() ?? "sine") switch
        {
            "sine" => SynthWave.Sine,
            "triangle" => SynthWave.Triangle,
            "square" => SynthWave.Square,
            "saw" => SynthWave.Saw,
            "noise" => SynthWave.Noise,
            var other => throw waveNode!.Value.Error($"'wave' must be sine, triangle, square, saw or noise, found \"{other}\""),
        };
        (float rate, float depth) Pair(string field)
        {
            if (v.Optional(field) is not { } p) return (0, 0);
            var items = p.Items().ToArray();
            if (items.Length != 2) throw p.Error($"'{field}' must be [rate in Hz, depth]");
            return (items[0].AsFloat(), items[1].AsFloat());
        }
        var vib = Pair("vibrato");
        var trem = Pair("tremolo");
        float sustain = v.Float("sustain", 1);
        if (sustain < 0 || sustain > 1) throw v.FieldError("sustain", $"'sustain' must be between 0 and 1, found {sustain}");
        int repeat = v.Int("repeat", 1);
        if (repeat < 1 || repeat > 1000) throw v.FieldError("repeat", $"'repeat' must be between 1 and 1000, found {repeat}");
        return new SynthVoice
        {
            Wave = wave,
            Frequency = withNotes ? 0 : v.PositiveFloat("freq", 440),
            FrequencyEnd = v.Optional("freqEnd") is { } fe ? PositiveOf(fe, "freqEnd") : null,
            Start = v.Float("start", 0),
            Duration = withNotes ? 0 : v.PositiveFloat("duration", 0.1f),
            Gain = v.Float("gain", 1),
            Envelope = new SynthEnvelope(NonNegative(v, "attack", 0.005f), NonNegative(v, "decay", 0), sustain, NonNegative(v, "release", 0.02f)),
            VibratoRate = vib.rate, VibratoDepth = vib.depth,
            TremoloRate = trem.rate, TremoloDepth = trem.depth,
            LowPass = NonNegative(v, "lowpass", 0),
            HighPass = NonNegative(v, "highpass", 0),
            Duty = v.Float("duty", 0.5f),
            Repeat = repeat,
            RepeatInterval = NonNegative(v, "interval", 0),
            Jitter = NonNegative(v, "jitter", 0),
        };
    }

    static float PositiveOf(DataNode n, string field)
    {
        float f = n.AsFloat();
        if (f <= 0) throw n.Error($"'{field}' must be greater than 0, found {f}");
        return f;
    }

    static float NonNegative(DataNode v, string field, float fallback)
    {
        float f = v.Float(field, fallback);
        if (f < 0) throw v.FieldError(field, $"'{field}' must not be negative, found {f}");
        return f;
    }

    static List<(float[] Frequencies, int Steps)?> ReadNotes(DataNode node)
    {
        var tokens = node.AsString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        var steps = new List<(float[] Frequencies, int Steps)?>();
        int lastNote = -1;
        foreach (var token in tokens)
        {
            if (token == "-")
            {
                if (lastNote < 0) throw node.Error("'-' holds a note, but no note comes before it");
                var (f, n) = steps[lastNote]!.Value;
                steps[lastNote] = (f, n + 1);
                steps.Add(null);
                continue;
            }
            if (token == ".") { steps.Add(null); lastNote = -1; continue; }
            float[] freqs = token == "x" ? new[] { 1f } : token.Split('+').Select(p => NoteFrequency(p) ?? throw node.Error($"'{p}' is not a note (write C4, F#3, Bb5, x, . or -)")).ToArray();
            lastNote = steps.Count;
            steps.Add((freqs, 1));
        }
        if (steps.Count == 0) throw node.Error("'notes' is empty");
        return steps;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5" or "Bb3"; null if it is not one.</summary>
    public static float? NoteFrequency(string note)
    {
        if (note.Length < 2) return null;
        int semitone = char.ToUpperInvariant(note[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100 };
        if (semitone < 0) return null;
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 8) return null;
        int midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}
