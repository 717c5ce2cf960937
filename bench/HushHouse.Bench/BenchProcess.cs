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

    public static ProcessStartInfo Start(string program, IEnumerable<string> args, string? display = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if ((display ?? Display) is { } d) psi.Environment["DISPLAY"] = d;
        psi.Environment["LP_NUM_THREADS"] = "4";
        psi.Environment.Remove("HUSHHOUSE_DATA_DIR");
        psi.Environment.Remove("HUSHHOUSE_DEBUG_OVERLAY");
        return psi;
    }

    /// <summary>Runs this bench in child mode <paramref name="mode"/>; the "key=value" pairs of its "result" line, or null with the reason.</summary>
    public static Dictionary<string, string>? Child(string mode, IEnumerable<string> args, out string? failure, TimeSpan? timeout = null, string? display = null)
    {
        var psi = Start("dotnet", new[] { typeof(BenchProcess).Assembly.Location, "--child", mode }.Concat(args), display);
        var (code, stdout, stderr) = Run(psi, timeout ?? TimeSpan.FromMinutes(3));
        foreach (var l in stderr.Split('\n')) PassAllocationLine(mode, args, l);
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (code != 0 || line is null)
        {
            var tail = (stderr + "\n" + stdout).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(2);
            failure = $"{mode} run exited {code}: {string.Join(" / ", tail)}";
            return null;
        }
        failure = null;
        return ParsePairs(line["result ".Length..]);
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

    /// <summary>
    /// The child's side of a served run: says "ready", then for each "WORD N" line on its input prints what
    /// <paramref name="request"/> gives for it as a "WORD ..." line of pairs (an unknown word gives null: "WORD unknown"),
    /// until "done" (or the end of its input).
    /// </summary>
    public static void Serve(Func<string, int, (string Key, double Value)[]?> request)
    {
        Console.WriteLine("ready");
        while (Console.ReadLine() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 1 && parts[0] == "done") return;
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1) continue;
            var answer = request(parts[0], n);
            Console.WriteLine(parts[0] + " " + (answer is null ? "unknown" : Pairs(answer)));
        }
    }

    /// <summary>
    /// With HUSHHOUSE_BENCH_ALLOC_FRAMES=1 or HUSHHOUSE_BENCH_ALLOC_TYPES=1 the child's lines on what allocated
    /// (see <see cref="AllocationFrames"/>) are shown with the run they came from.
    /// </summary>
    static void PassAllocationLine(string mode, IEnumerable<string> args, string line)
    {
        if (!line.StartsWith("alloc ", StringComparison.Ordinal) || (AllocationFrames.Enabled is false && AllocationTypes.Enabled is false)) return;
        Console.Error.WriteLine($"[{mode} {string.Join(' ', args.Where(a => !a.Contains('/', StringComparison.Ordinal)))}] {line.Trim()}");
    }

    static string Pairs((string Key, double Value)[] pairs)
        => string.Join(' ', pairs.Select(p => p.Key + "=" + p.Value.ToString("R", CultureInfo.InvariantCulture)));

    static Dictionary<string, string> ParsePairs(string text)
        => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    public static double Num(Dictionary<string, string> r, string key) => double.Parse(r[key], CultureInfo.InvariantCulture);

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Writes a child's result line.</summary>
    public static void Result(params (string Key, double Value)[] pairs) => Console.WriteLine("result " + Pairs(pairs));

    /// <summary>
    /// Runs each job on up to <paramref name="jobs"/> threads at once (each job runs its own child processes) and
    /// gives the results in the jobs' order.
    /// </summary>
    public static List<T> InParallel<T>(IReadOnlyList<Func<T>> work, int jobs)
    {
        var results = new T[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i => results[i] = work[i]());
        return results.ToList();
    }

    /// <summary>A child run the bench talks to while it runs (a served run: see <see cref="Serve"/>).</summary>
    public sealed class Served : IDisposable
    {
        readonly Process process;
        readonly Queue<string> lastErrors = new();
        readonly string mode;

        public Served(string mode, IEnumerable<string> args, string? display = null)
        {
            this.mode = mode;
            var psi = Start("dotnet", new[] { typeof(BenchProcess).Assembly.Location, "--child", mode }.Concat(args), display);
            psi.RedirectStandardInput = true;
            process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { Length: > 0 } l || l.StartsWith("ALSA", StringComparison.Ordinal)) return;
                PassAllocationLine(mode, args, l);
                lock (lastErrors)
                {
                    lastErrors.Enqueue(l.Trim());
                    if (lastErrors.Count > 2) lastErrors.Dequeue();
                }
            };
            process.BeginErrorReadLine();
        }

        /// <summary>Reads the child's output up to the next line starting with <paramref name="word"/>; its pairs, or null with the reason.</summary>
        public Dictionary<string, string>? Expect(string word, TimeSpan timeout, out string? failure)
        {
            var until = DateTime.UtcNow + timeout;
            while (true)
            {
                var read = process.StandardOutput.ReadLineAsync();
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !read.Wait(left))
                {
                    failure = $"{mode} run gave no \"{word}\" line within {timeout.TotalSeconds:0} s";
                    Stop();
                    return null;
                }
                if (read.Result is not { } line)
                {
                    process.WaitForExit(5000);
                    string tail;
                    lock (lastErrors) tail = string.Join(" / ", lastErrors);
                    failure = $"{mode} run exited {(process.HasExited ? process.ExitCode : -1)}: {tail}";
                    return null;
                }
                line = line.Trim();
                if (line == word || line.StartsWith(word + " ", StringComparison.Ordinal))
                {
                    failure = null;
                    return ParsePairs(line[word.Length..]);
                }
            }
        }

        public void Send(string line)
        {
            try { process.StandardInput.WriteLine(line); process.StandardInput.Flush(); }
            catch (IOException) { }
        }

        void Stop()
        {
            try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            if (!process.WaitForExit(10000)) Stop();
            process.Dispose();
        }
    }
}
