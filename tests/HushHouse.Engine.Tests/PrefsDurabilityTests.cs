using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace HushHouse.Engine.Tests.Storage;

/// <summary>
/// A child process sets keys k0..k4 to 1, then all to 2, and so on, printing each finished round; the test kills it
/// at random moments and reloads. Every key must hold an old or the new value, the file must parse, and every
/// round the child reported as done must be there.
/// </summary>
public class PrefsDurabilityTests
{
    const int KeyCount = 5;
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    static string ProbePath => typeof(PrefsDurabilityTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PrefsWriterProbe").Value!;

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_garbage_or_loses_a_finished_round()
    {
        Assert.True(File.Exists(ProbePath), $"The probe is built with the tests; missing: {ProbePath}");
        using var folder = new PrefsTempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var budget = Stopwatch.StartNew();
        int previous = 0, kills = 0;

        while (kills < 4 || (kills < 12 && budget.Elapsed < TimeSpan.FromSeconds(8)))
        {
            int delayMs = random.Next(0, 200);
            // On a loaded machine the child may not finish a round within a random moment; once half the kills
            // found none, later ones wait for its first finished round, so the end check always has one to find.
            bool awaitRound = previous == 0 && kills >= 2;
            int reported = RunAndKill(folder.Path, delayMs, awaitRound);
            kills++;
            string context = $"seed {seed}, kill {kills} after {delayMs} ms, child reported round {reported}";

            using var log = new PrefsLogCapture();
            var store = new FilePreferencesStore(folder.Path);
            int[] v = Enumerable.Range(0, KeyCount).Select(i => store.GetInt("k" + i)).ToArray();
            string held = string.Join(",", v);

            // Only the store's own lines count: other tests' background work may log at any moment.
            var storeWarnings = log.AtLeast(LogLevel.Warning)
                .Where(l => l.Message.Contains("references", StringComparison.OrdinalIgnoreCase) || l.Message.Contains(folder.Path, StringComparison.Ordinal));
            Assert.True(!storeWarnings.Any(), $"{context}: {log.All}");
            Assert.Empty(folder.CorruptFiles());
            // killed before its first save ended: no file yet, which is only right while nothing was ever saved
            if (!File.Exists(folder.MainFile))
            {
                Assert.True(previous == 0 && reported == 0, $"{context}: the file is gone");
                continue;
            }
            using (JsonDocument.Parse(File.ReadAllBytes(folder.MainFile))) { }
            // The keys are set in order, so a kill mid-round leaves a prefix at the new round and the rest at the one before.
            int newest = v[0];
            int firstOlder = Array.FindIndex(v, x => x != newest);
            Assert.True(firstOlder < 0 || v.Skip(firstOlder).All(x => x == newest - 1), $"{context}: keys hold {held}");
            Assert.True(v[^1] >= reported, $"{context}: a finished round was lost, keys hold {held}");
            Assert.True(v[^1] >= previous, $"{context}: went back from {previous}, keys hold {held}");
            previous = v[^1];
        }
        Assert.True(previous > 0, "the child never finished a round");
    }

    /// <summary>
    /// Starts the child, lets it write for <paramref name="delayMs"/> after it is ready (or, with
    /// <paramref name="awaitRound"/>, after it reported its first finished round), kills it; returns the last round it reported.
    /// </summary>
    static int RunAndKill(string folder, int delayMs, bool awaitRound)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(ProbePath);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(KeyCount.ToString());

        var lines = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var roundDone = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
            else if (int.TryParse(e.Data, CultureInfo.InvariantCulture, out int _)) roundDone.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue("stderr: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool started = ready.Wait(StartTimeout);
            Assert.True(started || process.HasExited, "the child did not start");
            Assert.False(process.HasExited, "the child stopped by itself: " + string.Join(" | ", lines));
            if (awaitRound) Assert.True(roundDone.Wait(StartTimeout), "the child finished no round: " + string.Join(" | ", lines));
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also drains what the child printed before it died
        }
        return lines.Select(l => int.TryParse(l, CultureInfo.InvariantCulture, out int r) ? r : 0).DefaultIfEmpty(0).Max();
    }
}
