using System.Diagnostics;

namespace HushHouse.Bench;

/// <summary>
/// Runs measurements in processes of their own (raylib opens one window per process, and static game state
/// stays clean), on the bench's X display with the software renderer's thread count fixed so runs compare.
/// </summary>
public static class BenchProcess
{
    /// <summary>The X display the window figures use (set once the bench has one).</summary>
    public static string? Display { get; set; }

    /// <summary>The repository's root (the folder with HushHouse.sln), found from the bench's own folder.</summary>
    public static string? RepoRoot { get; } = FindRoot();

    static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HushHouse.sln"))) return dir.FullName;
        return null;
    }

    public static ProcessStartInfo Start(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        psi.Environment["LP_NUM_THREADS"] = "4";
        psi.Environment.Remove("HUSHHOUSE_DATA_DIR");
        psi.Environment.Remove("HUSHHOUSE_DEBUG_OVERLAY");
        return psi;
    }

    /// <summary>Runs this bench in child mode <paramref name="mode"/>; the "key=value" pairs of its "result" line, or null with the reason.</summary>
    public static Dictionary<string, string>? Child(string mode, IEnumerable<string> args, out string? failure, TimeSpan? timeout = null)
    {
        var psi = Start("dotnet", new[] { typeof(BenchProcess).Assembly.Location, "--child", mode }.Concat(args));
        var (code, stdout, stderr) = Run(psi, timeout ?? TimeSpan.FromMinutes(3));
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (code != 0 || line is null)
        {
            var tail = (stderr + "\n" + stdout).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(2);
            failure = $"{mode} run exited {code}: {string.Join(" / ", tail)}";
            return null;
        }
        failure = null;
        return line["result ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
    }

    public static (int Code, string Stdout, string Stderr) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            return (-1, output.Result, "timed out after " + timeout.TotalSeconds + " s");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    public static double Num(Dictionary<string, string> r, string key) => double.Parse(r[key], CultureInfo.InvariantCulture);

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Writes a child's result line.</summary>
    public static void Result(params (string Key, double Value)[] pairs)
        => Console.WriteLine("result " + string.Join(' ', pairs.Select(p => p.Key + "=" + p.Value.ToString("R", CultureInfo.InvariantCulture))));
}
