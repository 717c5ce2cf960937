using System.Diagnostics;
using System.Text;
using System.Text.Json;
using HushHouse.Desktop.Options;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Desktop;

/// <summary>
/// A long run for finding leaks and stalls (<c>--soak MINUTES</c>): the seeded <see cref="SoakMonkey"/> plays, the
/// window loses and regains focus now and then, and every frame's game-logic time is kept by game minute. At the end
/// the game goes back to the menus and one JSON line says what was played and measured, and whether the run held: no
/// exception caught, managed memory on the menus at the end within 10 % of the first measure on the menus, no frame of
/// play over 100 ms of game logic (frames that build a scene are loads, reported apart).
/// </summary>
public sealed class SoakRun
{
    /// <summary>The frame time of a headless soak unless --frame-time gives another.</summary>
    public const float HeadlessFrameTime = 1f / 60f;
    public const double FrameLimitMilliseconds = 100;
    public const double MemoryTolerance = 0.10;
    /// <summary>Where nothing listens: a cross-promotion server that is down.</summary>
    public const string DownServer = "http://127.0.0.1:9/";

    readonly double seconds;
    readonly int seed;
    readonly EngineRuntime runtime;
    readonly SoakMonkey monkey;
    readonly Random focusRandom;
    readonly ErrorCount errors = new();
    // this minute's frame times, reused; each finished minute keeps only its summary, so the soak's own
    // bookkeeping does not grow with the run it measures
    readonly List<double> thisMinute = new(8192);
    int currentMinute;
    readonly List<MinuteSummary> minutes = new();

    readonly record struct MinuteSummary(int Minute, int Frames, double P50, double P99, double Max, long ManagedBytes, string Scene);
    int scenesLoaded, scenesLoadedBefore;
    bool levelBuilt;
    readonly List<(int Minute, long Bytes)> menusSamples = new();
    int framesSinceLoad;
    // the slowest frames of play, with where they fell: a spike is found by what it follows
    readonly List<(double Ms, int Minute, string Scene, int FramesSinceLoad)> slowest = new();
    readonly long managedStart;
    long managedFirstMinute = -1, managedEnd = -1;
    double gameTime, maxStepMs, maxLoadMs;
    long frames;
    double nextFocusLoss, focusBackAt = -1;
    int focusLosses;

    /// <inheritdoc cref="SoakMonkey.AwaitsExchange"/>
    public bool AwaitsExchange => monkey.AwaitsExchange;

    /// <summary>False while the soak holds the window's focus away; the host treats it as the real focus.</summary>
    public bool Focused => focusBackAt < 0;
    /// <summary>True once the minutes are played and the game has settled on the menus, where the last measure is taken.</summary>
    public bool Done => settleFrames >= SettleFrames;
    /// <summary>True once the minutes are played (the game then settles on the menus).</summary>
    public bool Played => gameTime >= seconds;
    /// <summary>In the window: the soak's hands on the desktop options panel (F10), whose figures join the report.</summary>
    public SoakOptionsPanel? OptionsPanel { get; set; }
    const int SettleFrames = 60;
    int settleFrames;
    public bool Passed => Failures().Count == 0;
    // like with like: menus against menus, each side the median of several visits (a level holds more than the menus,
    // one level more than another, and what a visit holds depends on the level played just before); a soak too short
    // to reach the menus again after a level has nothing like to compare: memory is not judged
    MemoryVerdict? memory;
    bool MemoryJudged => memory is not null;
    bool MemoryFlat => memory is not { } m || m.Flat;

    /// <summary>Managed memory on the menus early in a soak and at its end, each the median of up to <see cref="SamplesPerSide"/> samples.</summary>
    public sealed record MemoryVerdict(long Baseline, long End, int SamplesPerSide)
    {
        public bool Flat => End <= Baseline * (1 + MemoryTolerance);
    }

    /// <summary>How many samples of the menus each side of the memory verdict takes at most.</summary>
    public const int SamplesPerSide = 5;

    /// <summary>
    /// The verdict from the samples of the menus in the order taken (the last one at the end of the soak): the median
    /// of the first few against the median of the last few, never the same sample on both sides; null with fewer than two.
    /// </summary>
    public static MemoryVerdict? JudgeMemory(IReadOnlyList<long> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int k = Math.Min(SamplesPerSide, samples.Count / 2);
        if (k == 0) return null;
        return new MemoryVerdict(Median(samples.Take(k)), Median(samples.Skip(samples.Count - k)), k);
    }

    static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>What the run did not hold to, in words; empty when it passed.</summary>
    public List<string> Failures()
    {
        var failures = new List<string>();
        if (runtime.CaughtExceptions > 0) failures.Add($"{runtime.CaughtExceptions} exception(s) caught");
        if (!MemoryFlat)
        {
            failures.Add(string.Create(CultureInfo.InvariantCulture,
                $"managed memory on the menus grew from {memory!.Baseline} bytes to {memory.End} at the end (medians of {memory.SamplesPerSide} samples each; more than {MemoryTolerance:P0})"));
        }

        if (maxStepMs > FrameLimitMilliseconds)
            failures.Add(string.Create(CultureInfo.InvariantCulture, $"a frame took {maxStepMs:0.0} ms of game logic (limit {FrameLimitMilliseconds} ms; scene loads apart)"));
        return failures;
    }

    SoakRun(double minutesToRun, int seed, EngineRuntime runtime, IReadOnlyList<string?> promoServers)
    {
        seconds = minutesToRun * 60;
        this.seed = seed;
        this.runtime = runtime;
        focusRandom = new Random(seed ^ 0x5EED);
        nextFocusLoss = 30 + focusRandom.NextDouble() * 60;
        Log.AddSink(errors);
        // a soak never hands a store page or a mail to the system
        Application.UrlOpener = new DiscardingUrlOpener();
        monkey = SoakMonkey.Begin(seed, promoServers);
        SceneManager.SceneLoaded += scene =>
        {
            scenesLoaded++;
            if (scene.Name == GTConstants.SceneNames.GAMEPLAY) levelBuilt = true;
        };
        managedStart = GC.GetTotalMemory(forceFullCollection: true);
        Log.Info($"soak: {minutesToRun} minutes of game time, seed {seed}");
    }

    /// <summary>Starts the soak of <paramref name="options"/> once the game has booted.</summary>
    public static SoakRun Begin(CommandLine options, EngineRuntime runtime, string? promoServer)
    {
        // the exchange goes through the server as given, down, as given again, and off, one restart after another
        IReadOnlyList<string?> servers = promoServer is null ? [null] : [promoServer, DownServer, promoServer, null];
        return new SoakRun(options.Soak!.Value, options.Seed ?? 1, runtime, servers);
    }

    /// <summary>Before a frame: loses or regains the focus on the soak's schedule and tells the game, as the window does.</summary>
    public void BeforeFrame(bool notifyGame)
    {
        if (focusBackAt < 0 && gameTime >= nextFocusLoss)
        {
            focusBackAt = gameTime + 1 + focusRandom.NextDouble() * 4;
            focusLosses++;
            if (notifyGame) Notify(false);
        }
        else if (focusBackAt >= 0 && gameTime >= focusBackAt)
        {
            focusBackAt = -1;
            nextFocusLoss = gameTime + 45 + focusRandom.NextDouble() * 90;
            if (notifyGame) Notify(true);
        }
    }

    void Notify(bool focused)
    {
        Log.Info(focused ? "soak: focus regained" : "soak: focus lost");
        runtime.NotifyApplicationFocus(focused);
        runtime.NotifyApplicationPause(!focused);
        if (!focused) runtime.InputState.ClearDevices();
    }

    /// <summary>After a frame: <paramref name="stepMilliseconds"/> of game logic for <paramref name="dt"/> seconds of game time.</summary>
    public void AfterFrame(double stepMilliseconds, float dt)
    {
        if (Played)
        {
            Settle();
            return;
        }
        int minute = (int)(gameTime / 60);
        // a frame that builds a scene is a load, timed apart: the limit is for frames of play
        bool loaded = scenesLoaded != scenesLoadedBefore;
        scenesLoadedBefore = scenesLoaded;
        framesSinceLoad = loaded ? 0 : framesSinceLoad + 1;
        if (loaded)
        {
            maxLoadMs = Math.Max(maxLoadMs, stepMilliseconds);
        }
        else
        {
            thisMinute.Add(stepMilliseconds);
            maxStepMs = Math.Max(maxStepMs, stepMilliseconds);
            KeepIfSlow(stepMilliseconds, minute);
        }
        frames++;
        gameTime += dt;
        // the baseline: a second on the menus after a level was first built, so what every run loads once is in it
        // and every later visit of the menus is sampled the same way, so a trend shows apart from what one level holds
        if (levelBuilt && framesSinceLoad == 60 && SceneManager.ActiveScene.Name == GTConstants.SceneNames.MENUS)
        {
            long sample = GC.GetTotalMemory(forceFullCollection: true);
            menusSamples.Add(((int)(gameTime / 60) + 1, sample));
        }
        if ((int)(gameTime / 60) != minute || Played)
        {
            // measured between frames, so the collection it forces is no frame's time
            long managed = GC.GetTotalMemory(forceFullCollection: true);
            if (managedFirstMinute < 0) managedFirstMinute = managed;
            EndMinute(managed);
        }
    }

    /// <summary>After the last minute: the monkey stops, the menus load, and a few frames later the last measure is taken.</summary>
    void Settle()
    {
        if (settleFrames == 0)
        {
            monkey.Stop();
            SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
        }
        settleFrames++;
        if (settleFrames == SettleFrames) MeasureEnd();
    }

    /// <summary>The last measure on the menus, which the memory verdict takes as its last sample once a level was built.</summary>
    void MeasureEnd()
    {
        managedEnd = GC.GetTotalMemory(forceFullCollection: true);
        var samples = menusSamples.Select(s => s.Bytes).ToList();
        if (levelBuilt) samples.Add(managedEnd);
        memory = JudgeMemory(samples);
    }

    void KeepIfSlow(double ms, int minute)
    {
        const int kept = 5;
        if (slowest.Count == kept && ms <= slowest[^1].Ms) return;
        slowest.Add((ms, minute + 1, SceneManager.ActiveScene.Name, framesSinceLoad));
        slowest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        if (slowest.Count > kept) slowest.RemoveAt(kept);
    }

    void EndMinute(long managed)
    {
        thisMinute.Sort();
        if (thisMinute.Count > 0)
        {
            minutes.Add(new MinuteSummary(currentMinute + 1, thisMinute.Count, Percentile(thisMinute, 0.50), Percentile(thisMinute, 0.99), thisMinute[^1],
                managed, SceneManager.ActiveScene.Name));
        }

        thisMinute.Clear();
        currentMinute++;
    }

    /// <summary>The one line of the report, and the end of the soak's hold on the log.</summary>
    public string Finish()
    {
        Log.RemoveSink(errors);
        if (managedEnd < 0) MeasureEnd();
        var tally = monkey.Tally;
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            var failures = Failures();
            json.WriteString("soak", failures.Count == 0 ? "passed" : "failed");
            json.WriteStartArray("failures");
            foreach (string f in failures) json.WriteStringValue(f);
            json.WriteEndArray();
            json.WriteNumber("seed", seed);
            json.WriteNumber("gameMinutes", Math.Round(gameTime / 60, 2));
            json.WriteNumber("frames", frames);
            json.WriteNumber("levelsPlayed", tally.LevelsPlayed);
            json.WriteNumber("levelsComplete", tally.LevelsComplete);
            json.WriteNumber("levelsFailed", tally.LevelsFailed);
            json.WriteNumber("autopilotLevels", tally.AutopilotLevels);
            json.WriteNumber("autopilotComplete", tally.AutopilotComplete);
            json.WriteNumber("exceptionsCaught", runtime.CaughtExceptions);
            json.WriteNumber("errorsLogged", errors.Count);
            json.WriteNumber("managedStartBytes", managedStart);
            json.WriteNumber("managedFirstMinuteBytes", managedFirstMinute);
            json.WriteNumber("managedMenusBaselineBytes", memory?.Baseline ?? -1);
            json.WriteNumber("managedMenusEndBytes", memory?.End ?? -1);
            json.WriteNumber("managedMenusLastBytes", managedEnd);
            json.WriteBoolean("memoryJudged", MemoryJudged);
            json.WriteNumber("peakWorkingSetBytes", Process.GetCurrentProcess().PeakWorkingSet64);
            json.WriteNumber("maxFrameMs", Math.Round(maxStepMs, 2));
            json.WriteNumber("scenesLoaded", scenesLoaded);
            json.WriteNumber("maxSceneLoadFrameMs", Math.Round(maxLoadMs, 2));
            json.WriteNumber("focusLosses", focusLosses);
            json.WriteNumber("cutScenesSkipped", tally.CutScenesSkipped);
            json.WriteNumber("cutScenesWatched", tally.CutScenesWatched);
            json.WriteNumber("trapScreens", tally.TrapScreens);
            json.WriteNumber("pauses", tally.Pauses);
            json.WriteNumber("shopVisits", tally.ShopVisits);
            json.WriteNumber("settingsVisits", tally.SettingsVisits);
            json.WriteNumber("buttonsPressed", tally.ButtonsPressed);
            json.WriteNumber("servicesRestarts", tally.PromoRestarts);
            if (OptionsPanel is { } panel)
            {
                json.WriteNumber("optionsPanelVisits", panel.Visits);
                json.WriteNumber("optionsPanelClosings", panel.Closings);
                json.WriteNumber("optionsPanelKeys", panel.KeysPressed);
            }
            json.WriteStartArray("menusSamples");
            foreach (var (m, bytes) in menusSamples)
            {
                json.WriteStartArray();
                json.WriteNumberValue(m);
                json.WriteNumberValue(bytes);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteStartArray("slowestFrames");
            foreach (var f in slowest)
            {
                json.WriteStartObject();
                json.WriteNumber("ms", Math.Round(f.Ms, 2));
                json.WriteNumber("minute", f.Minute);
                json.WriteString("scene", f.Scene);
                json.WriteNumber("framesAfterSceneLoad", f.FramesSinceLoad);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("perMinute");
            foreach (var m in minutes)
            {
                json.WriteStartObject();
                json.WriteNumber("minute", m.Minute);
                json.WriteNumber("frames", m.Frames);
                json.WriteNumber("p50Ms", Math.Round(m.P50, 3));
                json.WriteNumber("p99Ms", Math.Round(m.P99, 3));
                json.WriteNumber("maxMs", Math.Round(m.Max, 3));
                json.WriteNumber("managedBytes", m.ManagedBytes);
                json.WriteString("scene", m.Scene);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    sealed class ErrorCount : ILogSink
    {
        int count;
        public int Count => Volatile.Read(ref count);
        public void Write(LogLevel level, string message) { if (level >= LogLevel.Error) Interlocked.Increment(ref count); }
    }

    sealed class DiscardingUrlOpener : IUrlOpener
    {
        public void Open(string url) => Log.Info($"soak: not opening {url}");
    }
}
