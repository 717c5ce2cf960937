/*
 * Compares the game's start-up with the minimal program's and reports the ratio for each build and
 * folder state. Take checks that both Release programs exist, runs Publish for the second build,
 * then times pairs of whole processes through Time and holds the ratio of medians against Goal.
 * Time and Publish hand failures back as text, which Take turns into failed figures, so one bad
 * build or state does not stop the others. Being an iterator, Take starts processes only as its
 * figures are enumerated.
 */
using System.Diagnostics;

namespace HushHouse.Bench;

/// <summary>
/// Start-up: the whole process of the game showing its first menu frame (--scene Menus --frames 1) against a
/// minimal Raylib-cs program opening the same window and drawing one frame, in alternating pairs, medians.
/// Cold is a new data folder each start; warm is one a start has already filled.
/// </summary>
public static class StartupFigures
{
    /// <summary>
    /// Inclusive upper limit on game median over bare median: with a bare start of 200 ms, the game
    /// passes at up to 300 ms.
    /// </summary>
    public const double Goal = 1.5;

    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        string? root = BenchProcess.RepoRoot;
        string minimal = root is null ? "" : Path.Combine(root, "bench", "HushHouse.MinimalWindow", "bin", "Release", "net10.0", "HushHouse.MinimalWindow.dll");
        string game = root is null ? "" : Path.Combine(root, "src", "HushHouse.Desktop", "bin", "Release", "net10.0", "HushHouse.dll");
        // Past this check root is not null, which the root! uses below rely on.
        if (!File.Exists(minimal) || !File.Exists(game))
        {
            yield return Figure.Failed("start-up, development build", "x", "<= " + Goal, "build with: dotnet build -c Release HushHouse.sln");
            yield break;
        }
        // The development build is a dll run by dotnet, so its path leads the arguments; the
        // published one is an executable and needs no prefix.
        var builds = new List<(string Label, string Program, string[] Prefix)> { ("development build", "dotnet", new[] { game }) };
        string published = Path.Combine(root!, "publish", "linux-x64", "HushHouse");
        // A failed publish only leaves its build out of the list; it is reported after the loop,
        // once the development build has its figures.
        string? publishProblem = Publish(root!, o);
        if (publishProblem is null) builds.Add(("linux-x64 publish build", published, Array.Empty<string>()));

        foreach (var (label, program, prefix) in builds)
        {
            if (o.Verbose) Breakdown(label, program, prefix);
            foreach (bool cold in new[] { true, false })
            {
                var warmData = Directory.CreateTempSubdirectory("hh-bench-startup-");
                // One uncounted start fills the folder that the warm runs then share.
                if (!cold) Time(program, prefix, warmData.FullName, out _);
                var gameTimes = new List<double>();
                var bareTimes = new List<double>();
                string? why = null;
                // The first failure ends the pairs: a failed bare run skips its game run, and a
                // failed game run still has its cold folder deleted before the condition is
                // tested.
                for (int i = 0; i < o.StartupPairs && why is null; i++)
                {
                    bareTimes.Add(Time("dotnet", new[] { minimal }, null, out why));
                    if (why != null) break;
                    var data = cold ? Directory.CreateTempSubdirectory("hh-bench-startup-").FullName : warmData.FullName;
                    gameTimes.Add(Time(program, prefix, data, out why));
                    if (cold) Directory.Delete(data, true);
                }
                try { warmData.Delete(true); } catch (IOException) { }
                string name = $"start-up, {label}, {(cold ? "cold" : "warm")}";
                if (why != null) { yield return Figure.Failed(name, "x", "<= " + Goal, why); continue; }
                // Times are in seconds: medians of 0.42 and 0.30 give 1.4, shown as 420 ms / 300
                // ms, which passes.
                double g = BenchProcess.Median(gameTimes), b = BenchProcess.Median(bareTimes);
                yield return new Figure(name, g / b, $"x ({g * 1000:0} ms / minimal program {b * 1000:0} ms)", "<= " + Figure.Format(Goal), g / b <= Goal);
            }
        }
        if (publishProblem != null) yield return Figure.Failed("start-up, linux-x64 publish build", "x", "<= " + Goal, publishProblem);
    }

    /// <summary>Makes the linux-x64 publish build with the project's script (incremental after the first time).</summary>
    static string? Publish(string root, BenchOptions o)
    {
        var psi = BenchProcess.Start(Path.Combine(root, "scripts", "publish.sh"), new[] { "linux-x64" });
        psi.WorkingDirectory = root;
        var (code, stdout, stderr) = BenchProcess.Run(psi, TimeSpan.FromMinutes(5));
        if (o.Verbose) Console.WriteLine("  " + stdout.Trim().Split('\n').LastOrDefault());
        return code == 0 ? null : $"./scripts/publish.sh linux-x64 failed (exit {code}): {stderr.Trim().Split('\n').LastOrDefault()}";
    }

    /// <summary>Seconds from starting the process to its exit.</summary>
    static double Time(string program, string[] prefix, string? dataDir, out string? failure)
    {
        var args = prefix.ToList();
        // A null folder marks the bare program, which takes no arguments.
        if (dataDir != null) args.AddRange(new[] { "--scene", "Menus", "--frames", "1", "--data-dir", dataDir });
        var psi = BenchProcess.Start(program, args);
        var sw = Stopwatch.StartNew();
        var (code, _, stderr) = BenchProcess.Run(psi, TimeSpan.FromMinutes(1));
        sw.Stop();
        // The prefix's dll is named first, since "dotnet" would not tell which of the two programs
        // failed.
        failure = code == 0 ? null : $"{Path.GetFileName(prefix.FirstOrDefault() ?? program)} exited {code}: {stderr.Trim().Split('\n').LastOrDefault()}";
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Prints where one cold start's time goes (the game's own phase marks).</summary>
    static void Breakdown(string label, string program, string[] prefix)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-startup-");
        var args = prefix.Concat(new[] { "--scene", "Menus", "--frames", "1", "--data-dir", data.FullName });
        var psi = BenchProcess.Start(program, args);
        psi.Environment["HUSHHOUSE_STARTUP_TRACE"] = "1";
        var (_, _, stderr) = BenchProcess.Run(psi, TimeSpan.FromMinutes(1));
        // A mark has four fields: the word startup, the phase, the time and the compile time;
        // lines of another shape are dropped.
        var marks = stderr.Split('\n').Where(l => l.StartsWith("startup ", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')).Where(p => p.Length == 4).ToList();
        // compile times are per thread: a worker's phases are told from its own last mark
        double last = 0;
        var lastJit = new Dictionary<string, double>(StringComparer.Ordinal);
        var parts = new List<string>();
        foreach (var m in marks)
        {
            double t = double.Parse(m[2], System.Globalization.CultureInfo.InvariantCulture);
            double jit = double.Parse(m[3], System.Globalization.CultureInfo.InvariantCulture);
            // "PHASE(worker-N)": thread N's phase
            int open = m[1].IndexOf("(worker-", StringComparison.Ordinal);
            string thread = open < 0 ? "main" : m[1][open..];
            // Time runs from the previous mark of whichever thread, compile time from the same
            // thread's. Marks "A 100 40", "B(worker-2) 130 10", "C 150 55" print A 100 (jit 40),
            // B(worker) 30 (jit 10), C 20 (jit 15).
            parts.Add($"{(open < 0 ? m[1] : m[1][..open] + "(worker)")} {t - last:0} (jit {jit - lastJit.GetValueOrDefault(thread):0})");
            last = t;
            lastJit[thread] = jit;
        }
        Console.WriteLine($"  start-up phases, {label}, ms (of which compiling on the thread that ended the phase; (worker) a worker's): {string.Join(", ", parts)}");
        try { data.Delete(true); } catch (IOException) { }
    }
}
