/*
 * Starts this same program as a headless child process for each level and setting, then merges the
 * figures the children print into a document. Run spreads the work over parallel calls of PlayOne,
 * which owns one child and its temporary data folder; SelfStart builds the command line and Parse
 * turns the child's JSON line back into a result. The document is read and written only after all
 * runs have given a result, so an incomplete batch leaves it untouched. JSON results go to
 * standard output and messages to standard error.
 */
using System.Diagnostics;
using System.Text.Json;
using HushHouse.Game;

namespace HushHouse.Desktop;

/// <summary>
/// --levels-doc PATH: plays every level with the autopilot, without and with the adult, each in a run of its own from
/// a fresh data folder (the first-run stock), and brings the figures of the level table in PATH up to date.
/// </summary>
public static class LevelsDocWriter
{
    /// <summary>
    /// Returns the exit code: 0 when the document is written or already current, 1 when a run gave
    /// no result or the file could not be read or written. The caller must have set LevelsDoc.
    /// </summary>
    public static int Run(CommandLine options)
    {
        string path = options.LevelsDoc!;
        var runs = Enumerable.Range(1, GTConstants.TOTAL_LEVELS).SelectMany(l => new[] { (Level: l, NoEnemy: true), (Level: l, NoEnemy: false) }).ToArray();
        // Each worker writes only the slot of its own index, so no lock is needed and results[i]
        // belongs to runs[i].
        var results = new AutopilotResult?[runs.Length];
        // Each run is a whole process, so only half the processors are used, and at least one: 8
        // processors give 4 children at a time.
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => results[i] = PlayOne(runs[i].Level, runs[i].NoEnemy, options.AssetsDir));
        var missing = runs.Where((r, i) => results[i] is null).ToList();
        if (missing.Count > 0)
        {
            Console.Error.WriteLine($"HushHouse: no result from the autopilot for {string.Join(", ", missing.Select(m => $"level {m.Level}{(m.NoEnemy ? " without the adult" : "")}"))}; {path} left as it was");
            return 1;
        }
        // Printed after the parallel loop, so the lines come in level order and not in the order
        // the children finished.
        foreach (var r in results) Console.Out.WriteLine(r!.ToJson());
        try
        {
            string before = File.Exists(path) ? File.ReadAllText(path) : "# The levels\n";
            string after = LevelsDoc.Update(before, results.Where(r => r!.NoEnemy).ToList()!, results.Where(r => !r!.NoEnemy).ToList()!);
            // Compared with line endings made equal, so a CRLF file with the same content counts
            // as up to date and is not rewritten.
            if (after != before.Replace("\r\n", "\n", StringComparison.Ordinal)) File.WriteAllText(path, after);
            Console.Error.WriteLine(after == before.Replace("\r\n", "\n", StringComparison.Ordinal) ? $"{path} is up to date" : $"{path} written");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"HushHouse: cannot write {path}: {e.Message}");
            return 1;
        }
    }

    /// <summary>One headless autopilot run of this program in a fresh data folder; its JSON line read back.</summary>
    static AutopilotResult? PlayOne(int level, bool noEnemy, string? assets)
    {
        // The GUID keeps parallel runs out of each other's saved progress.
        string data = Path.Combine(Path.GetTempPath(), "hushhouse-levels-doc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = SelfStart();
            foreach (var a in new[] { "--headless", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
                psi.ArgumentList.Add(a);
            if (noEnemy) psi.ArgumentList.Add("--no-enemy");
            if (assets is not null) { psi.ArgumentList.Add("--assets"); psi.ArgumentList.Add(assets); }
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Standard error is drained in the background while standard output is read; otherwise
            // a child that fills one pipe would block while this side waits on the other.
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = stderr.Result;
            // The child may print other lines too; the last one that starts with a brace is taken
            // as the result.
            var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            return line is null ? null : Parse(line);
        }
        finally
        {
            // A folder that is still in use is left behind rather than losing a finished result.
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static ProcessStartInfo SelfStart()
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe);
        // run through the dotnet host: hand it this program's assembly
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(LevelsDocWriter).Assembly.Location);
        return psi;
    }

    /// <summary>Reads an autopilot JSON line back into its result.</summary>
    public static AutopilotResult Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var o = doc.RootElement;
        // A missing property read through GetProperty throws, while seen, goal and at may be
        // absent. The JSON says whether the enemy was there, so the flag is turned round for
        // NoEnemy.
        var r = new AutopilotResult
        {
            Result = o.GetProperty("result").GetString() ?? AutopilotResult.Timeout,
            Level = o.GetProperty("level").GetInt32(),
            Seconds = o.GetProperty("seconds").GetSingle(),
            Frames = o.GetProperty("frames").GetInt32(),
            CaughtCount = o.GetProperty("caught").GetInt32(),
            HiddenSeconds = o.GetProperty("hidden_s").GetSingle(),
            TrapsLaid = o.GetProperty("traps_laid").GetInt32(),
            Coins = o.GetProperty("coins").GetInt32(),
            Exposures = o.GetProperty("exposures").GetInt32(),
            Seen = o.TryGetProperty("seen", out var seen) ? seen.GetInt32() : 0,
            NoEnemy = !o.GetProperty("enemy").GetBoolean(),
        };
        if (o.TryGetProperty("goal", out var goal)) r.Goal = goal.GetString();
        if (o.TryGetProperty("at", out var at) && at.GetArrayLength() == 3)
            r.StuckAt = new System.Numerics.Vector3(at[0].GetSingle(), at[1].GetSingle(), at[2].GetSingle());
        return r;
    }
}
