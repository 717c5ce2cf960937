/*
 * Runs a separate writer program, kills it part-way and inspects the folders it leaves behind. For
 * each of eight kills the test hands RunAndKill a parent folder of its own and gets back the
 * highest run number the child printed. That number splits the run folders: those up to it must
 * hold a preferences file, while later ones may lack it. Any file found must match FirstRun
 * exactly, both as raw JSON and when read through FilePreferencesStore.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using HushHouse.Engine;

namespace HushHouse.Game.Tests;

/// <summary>
/// A child process writes a fresh installation's first-run values into one new data folder after another; the test
/// kills it at random moments. Every folder's preferences file must be whole and hold all five values or none, so a
/// killed first start never leaves an installation that has played without its starting coins.
/// </summary>
public class FirstRunKillTests
{
    static readonly Dictionary<string, int> FirstRun = new(StringComparer.Ordinal)
    {
        [GTConstants.kKEYFIRSTPLAY] = 1,
        [GTConstants.kKEYTRAPSCOUNTER] = 1,
        [playerPrefz.CashKey] = 500,
        [GTConstants.kKEYTUTORIALFIRSTPLAY] = 0,
        [GTConstants.kKEYPLAYERFIRSTSIGHT] = 0,
    };

    /// <summary>
    /// The path comes from assembly metadata; Single throws unless exactly one entry has this key.
    /// </summary>
    static string ProbePath => typeof(FirstRunKillTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PrefsWriterProbe").Value!;

    [Fact]
    public void A_first_start_killed_at_random_moments_holds_all_first_run_values_or_none()
    {
        Assert.True(File.Exists(ProbePath), $"The probe is built with the tests; missing: {ProbePath}");
        string root = Directory.CreateTempSubdirectory("hushhouse-firstrun-").FullName;
        try
        {
            // The seed goes into the failure message so that the same series of delays can be used
            // again.
            int seed = Environment.TickCount;
            var random = new Random(seed);
            int whole = 0;
            for (int kill = 1; kill <= 8; kill++)
            {
                string parent = Path.Combine(root, "kill-" + kill);
                int delayMs = random.Next(0, 150);
                int reported = RunAndKill(parent, delayMs);
                string context = $"seed {seed}, kill {kill} after {delayMs} ms, child reported run {reported}";
                foreach (string folder in Directory.GetDirectories(parent))
                {
                    // Folder names carry the run number: "run-12" gives 12, and a name without a
                    // number after the prefix fails the parse.
                    int run = int.Parse(Path.GetFileName(folder)["run-".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    string file = Path.Combine(folder, FilePreferencesStore.FileName);
                    Assert.Empty(Directory.GetFiles(folder, "*" + FilePreferencesStore.CorruptInfix + "*"));
                    if (!File.Exists(file))
                    {
                        // With 7 reported, run-8 may have been cut off before its save, but run-7
                        // without a file means a reported save was lost.
                        Assert.True(run > reported, $"{context}: run {run} was reported saved but has no file");
                        continue;
                    }
                    // Read as the next start of the game would, and also straight from the disk.
                    var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file))!;
                    Assert.Equal(FirstRun, onDisk);
                    var store = new FilePreferencesStore(folder);
                    // The fallback of -1 matches none of the expected values, so a missing key
                    // cannot pass as a stored 0.
                    Assert.All(FirstRun, kv => Assert.Equal(kv.Value, store.GetInt(kv.Key, -1)));
                    whole++;
                }
            }
            // Without this, kills that all landed before the first save would pass with no file
            // checked.
            Assert.True(whole > 0, "the child never finished a first run");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts the child, lets it write for <paramref name="delayMs"/> after it is ready, kills it; returns the last run it reported.</summary>
    static int RunAndKill(string folder, int delayMs)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(ProbePath);
        info.ArgumentList.Add("--first-run");
        info.ArgumentList.Add(folder);

        // Output handlers run on other threads while this one waits, hence the concurrent queue.
        var lines = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        };
        // The prefix keeps error text from parsing as a run number, and the text still appears in
        // the failure message.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue("stderr: " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool started = ready.Wait(TimeSpan.FromSeconds(60));
            // A child that has already exited passes here, so that the next assertion can report
            // its output.
            Assert.True(started || process.HasExited, "the child did not start");
            Assert.False(process.HasExited, "the child stopped by itself: " + string.Join(" | ", lines));
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Without a timeout argument this also waits for the redirected output to end, so the
            // last reported run is in the queue before the maximum is taken.
            process.WaitForExit();
        }
        // Lines that are not numbers count as 0: "ready", "1", "2" gives 2, and no output gives 0.
        return lines.Select(l => int.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out int r) ? r : 0).DefaultIfEmpty(0).Max();
    }
}
