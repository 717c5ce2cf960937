using System.Text.Json;
using CrossPromoServer;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// Short soaks of the real executable: the monkey plays through menus, levels and screens against a hostile
/// cross-promotion server, and the report shows no exception, no logged error and flat memory. Frame times are
/// reported, not judged here: timing belongs to the bench.
/// </summary>
public class SoakTests
{
    static JsonElement Report(DesktopProcess.Result run)
    {
        string line = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.Clone();
    }

    static void AssertHeld(JsonElement report, string context)
    {
        Assert.Equal(0, report.GetProperty("exceptionsCaught").GetInt32());
        Assert.Equal(0, report.GetProperty("errorsLogged").GetInt32());
        // a few minutes are too few for the 10 % the soak itself judges (what is held after a level depends on the
        // level last played): here only a gross leak fails; docs/reliability.md has the figures of a long soak
        long first = report.GetProperty("managedMenusBaselineBytes").GetInt64(), end = report.GetProperty("managedMenusEndBytes").GetInt64();
        if (report.GetProperty("memoryJudged").GetBoolean()) Assert.True(end <= first * 2, $"{context}: managed memory {first} -> {end}");
        // nor is the machine running the tests a bench: frame times are reported, not judged
        Assert.All(report.GetProperty("failures").EnumerateArray(), f => Assert.True(
            f.GetString()!.StartsWith("a frame took", StringComparison.Ordinal) || f.GetString()!.StartsWith("managed memory", StringComparison.Ordinal), f.GetString()));
    }

    [Fact]
    public void A_headless_soak_plays_levels_and_screens_against_a_hostile_server_and_holds()
    {
        // The limits on these runs only catch a hung game: a loaded machine may take several times as long.
        using var folder = new SoakServerFolder();
        using var server = CrossPromoServerApp.Start(folder.Root, folder.Config, "http://127.0.0.1:0", HostileMode.Mixed);
        var data = Directory.CreateTempSubdirectory("hh-soak-");
        try
        {
            var run = DesktopProcess.Run(
                ["--headless", "--soak", "8", "--seed", "11", "--data-dir", data.FullName, "--crosspromo-url", server.BaseAddress],
                virtualDisplay: false, timeoutSeconds: 900);
            var report = Report(run);
            string context = run.Output + run.Error[^Math.Min(run.Error.Length, 3000)..];
            Assert.True(run.ExitCode is 0 or 1, context);
            Assert.Equal(run.ExitCode == 0, report.GetProperty("soak").GetString() == "passed");
            AssertHeld(report, context);

            Assert.Equal(8, report.GetProperty("gameMinutes").GetDouble());
            Assert.Equal(8 * 60 * 60, report.GetProperty("frames").GetInt32());
            Assert.Equal(8, report.GetProperty("perMinute").GetArrayLength());
            Assert.True(report.GetProperty("memoryJudged").GetBoolean(), context);
            Assert.All(report.GetProperty("perMinute").EnumerateArray(), m => Assert.InRange(m.GetProperty("p50Ms").GetDouble(), 0, m.GetProperty("p99Ms").GetDouble()));
            Assert.True(report.GetProperty("levelsPlayed").GetInt32() >= 1, context);
            Assert.True(report.GetProperty("autopilotLevels").GetInt32() >= 1, context);
            Assert.True(report.GetProperty("buttonsPressed").GetInt32() >= 10, context);
            Assert.True(report.GetProperty("focusLosses").GetInt32() >= 1, context);
            Assert.True(report.GetProperty("servicesRestarts").GetInt32() >= 1, context);
            // the first exchange met the bomb, and a restart tried again
            Assert.Contains("inflates beyond", run.Error, StringComparison.Ordinal);
            Assert.True(server.Requests.Count(r => r.EndsWith("MoreApps.json", StringComparison.Ordinal)) >= 1, string.Join("\n", server.Requests));
        }
        finally { data.Delete(true); }
    }

    [Fact]
    public void The_same_seed_plays_the_same_soak()
    {
        string Play()
        {
            var data = Directory.CreateTempSubdirectory("hh-soak-");
            try
            {
                var run = DesktopProcess.Run(["--headless", "--soak", "1", "--seed", "42", "--data-dir", data.FullName], virtualDisplay: false, timeoutSeconds: 300);
                var r = Report(run);
                return string.Join(",", new[] { "levelsPlayed", "levelsFailed", "buttonsPressed", "trapScreens", "pauses", "cutScenesSkipped", "shopVisits" }
                    .Select(k => r.GetProperty(k).GetInt32()));
            }
            finally { data.Delete(true); }
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void A_soak_in_the_window_reports_and_holds()
    {
        var data = Directory.CreateTempSubdirectory("hh-soak-");
        try
        {
            var run = DesktopProcess.Run(["--soak", "0.25", "--seed", "3", "--data-dir", data.FullName], timeoutSeconds: 600);
            var report = Report(run);
            AssertHeld(report, run.Output + run.Error);
            Assert.True(report.GetProperty("frames").GetInt32() > 100, run.Output);
            // the splash led to the menus, where the monkey went on
            Assert.True(report.GetProperty("scenesLoaded").GetInt32() >= 2, run.Output);
            // F10 opened the desktop options panel and the soak closed it again before the end
            Assert.True(report.GetProperty("optionsPanelVisits").GetInt32() >= 1, run.Output);
            Assert.True(report.GetProperty("optionsPanelClosings").GetInt32() >= report.GetProperty("optionsPanelVisits").GetInt32(), run.Output);
        }
        finally { data.Delete(true); }
    }

    public static TheoryData<string, long[], long, long, bool> MemorySamples => new()
    {
        // MB on the menus, in the order taken; the last at the end of the soak
        { "flat", [10, 11, 10, 11, 10, 10, 11, 10, 11, 10], 10, 10, true },
        { "a big level just before the end", [10, 10, 10, 10, 10, 10, 10, 10, 10, 13], 10, 10, true },
        { "a big level just before the first visits", [13, 13, 10, 10, 10, 10, 10, 10, 10, 10], 10, 10, true },
        { "two big levels at the end", [10, 10, 10, 10, 10, 10, 10, 13, 14, 10], 10, 10, true },
        { "a leak of 3 % a visit", [10, 10, 10, 11, 11, 11, 11, 12, 12, 12, 12, 13, 13, 13], 10, 13, false },
        { "most of the last visits higher", [10, 10, 10, 10, 10, 10, 12, 12, 12, 10], 10, 12, false },
        { "one visit and the end", [10, 12], 10, 12, false },
        { "three samples: one each side", [10, 20, 10], 10, 10, true },
    };

    [Theory]
    [MemberData(nameof(MemorySamples))]
    public void Memory_is_judged_on_medians_of_the_first_and_last_visits_of_the_menus(string what, long[] megabytes, long baseline, long end, bool flat)
    {
        var verdict = SoakRun.JudgeMemory(megabytes.Select(m => m * 1_000_000).ToArray());
        Assert.NotNull(verdict);
        Assert.Equal((baseline * 1_000_000, end * 1_000_000, flat), (verdict!.Baseline, verdict.End, verdict.Flat));
        Assert.True(verdict.SamplesPerSide <= megabytes.Length / 2, what);
    }

    [Fact]
    public void Memory_is_not_judged_without_a_visit_of_the_menus_besides_the_end()
    {
        Assert.Null(SoakRun.JudgeMemory([]));
        Assert.Null(SoakRun.JudgeMemory([10_000_000]));
    }

    /// <summary>The server's sample lists and a config that answers any identifier with promotion on.</summary>
    sealed class SoakServerFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("hh-soak-promo-").FullName;
        public string Root => System.IO.Path.Combine(Path, "CrossPromotion");
        public string Config => System.IO.Path.Combine(Path, "config.json");

        public SoakServerFolder()
        {
            Directory.CreateDirectory(Root);
            File.WriteAllText(System.IO.Path.Combine(Root, "MoreApps.json"), """{ "Group1": ["com.a.one", "com.a.two", "com.a.three"] }""");
            File.WriteAllText(Config, """{ "apps": {}, "default": { "group": "Group1", "enabled": "1" } }""");
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
