/*
 * Tests how the game and its desktop settings cope with pipes, device links, huge files and broken
 * text in the data folder. Plant puts one such fault under a chosen name. The game cases then
 * start the executable as a child process and judge it by exit code, printed text and the files
 * left behind, while the settings cases call DesktopSettings.Load inside the test process and
 * listen through a log sink. Each test works in its own temporary folder, deleted in a finally
 * block.
 */
using System.Diagnostics;
using System.Text;
using HushHouse.Desktop.Options;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// Files in the data folder that are not what they seem: the game never waits on them, sets them aside with a
/// log line and plays on. Each case runs the real game headless over a data folder holding the fault.
/// </summary>
public sealed class DataFolderFaultTests
{
    const string Prefs = "preferences.json";

    static void MakeFifo(string path)
    {
        // The path goes in as one argument without a shell, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // A failed mkfifo stops the test here; otherwise the case would run on without its fault.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Plants a fault at <paramref name="file"/> in <paramref name="data"/>.</summary>
    static void Plant(string data, string file, string fault)
    {
        string path = Path.Combine(data, file);
        switch (fault)
        {
            case "fifo": MakeFifo(path); break;
            // Reading through this link never reaches an end of file, so a loader that simply
            // reads to the end would not return.
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Eight bytes of valid JSON plus 4 << 20 = 4194304 spaces give 4194312 bytes, eight
            // over the limit named in the expected message. As the text would parse, only its size
            // can get it refused.
            case "oversize": File.WriteAllBytes(path, Encoding.ASCII.GetBytes("{\"a\": 1}" + new string(' ', 4 << 20))); break;
            // The bytes {"k take offsets 0 to 2, so 0xFF, which never occurs in UTF-8, lands at
            // offset 3, the offset the expected message names.
            case "invalid utf-8": File.WriteAllBytes(path, [.. "{\"k"u8, 0xFF, .. "\": 1}"u8]); break;
            default: throw new ArgumentException(fault);
        }
    }

    // file at fault, the fault, where the line shows (log file or console), the line (PATH is the file's full path)
    public static TheoryData<string, string, string, string> GameCases => new()
    {
        { Prefs, "fifo", "log", "Preferences file PATH is corrupt: it cannot be read (it is a named pipe (FIFO), not a file). It was kept as PATH.corrupt-" },
        { Prefs, "endless device", "log", "Preferences file PATH is corrupt: it cannot be read (it is a character device, not a file). It was kept as PATH.corrupt-" },
        { Prefs, "oversize", "log", "Preferences file PATH is corrupt: it cannot be read (it is larger than 4194304 bytes, far more than this file takes). It was kept as PATH.corrupt-" },
        { Prefs, "invalid utf-8", "log", "Preferences file PATH is corrupt: it is not valid UTF-8 (byte offset 3). It was kept as PATH.corrupt-" },
        { Prefs + ".bak", "fifo", "log", "the backup PATH is corrupt too: it cannot be read (it is a named pipe (FIFO), not a file). It was kept as PATH.corrupt-" },
        { "hushhouse.log", "fifo", "console", "Log file PATH is a named pipe (FIFO). It was kept as PATH.not-a-file-" },
        { "hushhouse.log", "endless device", "console", "Log file PATH is a character device. It was kept as PATH.not-a-file-" },
        { "analytics.jsonl", "fifo", "log", "Analytics file PATH is a named pipe (FIFO). It was kept as PATH.not-a-file-" },
    };

    [Theory]
    [MemberData(nameof(GameCases))]
    public void A_file_that_is_not_what_it_seems_is_set_aside_and_the_game_plays_on(string file, string fault, string where, string line)
    {
        string data = Directory.CreateTempSubdirectory("hh-data-fault-").FullName;
        try
        {
            Plant(data, file, fault);
            string path = Path.Combine(data, file);
            // 240 frames of 0.02 s make 4.8 s of game time. Opening a pipe nobody writes to can
            // block for good, so the 60 s limit turns a hang into a TimeoutException.
            var run = DesktopProcess.Run(["--headless", "--frames", "240", "--frame-time", "0.02", "--data-dir", data], virtualDisplay: false, timeoutSeconds: 60);
            Assert.True(run.ExitCode == 0, run.Error);

            // When the log file itself is the fault, its message is looked for on standard error
            // instead.
            string shown = where == "log" ? File.ReadAllText(Path.Combine(data, "hushhouse.log")) : run.Error;
            Assert.Contains(line.Replace("PATH", path, StringComparison.Ordinal), shown, StringComparison.Ordinal);
            // The pattern accepts both the .corrupt- and the .not-a-file- suffix, as long as a 2
            // follows the dash. Single also fails if the fault was set aside twice.
            string aside = Assert.Single(Directory.GetFileSystemEntries(data, file + ".*-2*"));
            Assert.NotEqual(path, aside, StringComparer.Ordinal);
            // The game wrote a fresh regular file where the fault was (the backup only once a second save comes).
            if (!file.EndsWith(".bak", StringComparison.Ordinal))
                Assert.Equal(DataFile.ReadKind.Ok, DataFile.Read(path).Kind);
            Assert.Contains("headless run ended after 240 frames", File.ReadAllText(Path.Combine(data, "hushhouse.log")), StringComparison.Ordinal);
            // The first run's start was saved whatever stood in the way.
            Assert.Equal(DataFile.ReadKind.Ok, DataFile.Read(Path.Combine(data, Prefs)).Kind);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_link_planted_at_a_temporary_path_is_never_written_through()
    {
        string data = Directory.CreateTempSubdirectory("hh-data-fault-").FullName;
        string victim = Path.Combine(data, "victim.txt");
        try
        {
            File.WriteAllText(victim, "untouched");
            // Both links sit at the plain .tmp names and lead to the victim. A save that opened
            // such a name for writing would follow the link and overwrite the victim's text.
            File.CreateSymbolicLink(Path.Combine(data, Prefs + ".tmp"), victim);
            File.CreateSymbolicLink(Path.Combine(data, DesktopSettings.FileName + ".tmp"), victim);
            var run = DesktopProcess.Run(["--headless", "--frames", "120", "--frame-time", "0.02", "--data-dir", data], virtualDisplay: false, timeoutSeconds: 60);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.True(new DesktopSettings().Save(data));

            Assert.Equal("untouched", File.ReadAllText(victim));
            Assert.Equal(DataFile.ReadKind.Ok, DataFile.Read(Path.Combine(data, Prefs)).Kind);
            Assert.Contains("\"Version\": 1", File.ReadAllText(Path.Combine(data, DesktopSettings.FileName)), StringComparison.Ordinal);
            // The pattern needs something between .json. and .tmp, so the planted links do not
            // match; only leftovers with a longer temporary name would.
            Assert.Empty(Directory.GetFiles(data, "*.json.*.tmp"));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Collects log messages in memory. Write locks the list because Load logs from a pool thread.
    /// </summary>
    sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string message) { lock (All) All.Add(message); }
    }

    [Theory]
    [InlineData("fifo", "it is a named pipe (FIFO), not a file")]
    [InlineData("endless device", "it is a character device, not a file")]
    [InlineData("oversize", "it is larger than 4194304 bytes, far more than this file takes")]
    [InlineData("invalid utf-8", "it is not valid UTF-8 (byte offset 3)")]
    public async Task Desktop_settings_that_are_not_a_sane_file_give_defaults_and_are_set_aside(string fault, string reason)
    {
        string data = Directory.CreateTempSubdirectory("hh-data-fault-").FullName;
        var lines = new Lines();
        // Sinks are registered on the static Log, so this one must be removed in the finally block
        // or it would keep collecting after the test.
        Log.AddSink(lines);
        try
        {
            Plant(data, DesktopSettings.FileName, fault);
            string path = Path.Combine(data, DesktopSettings.FileName);
            var loading = Task.Run(() => DesktopSettings.Load(data));
            // If Load blocks, the 20 s delay finishes first and Same fails, instead of the test
            // run hanging. The await below then yields the settings or rethrows what Load threw.
            Assert.Same(loading, await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))));
            var settings = await loading;
            Assert.Equal(new DesktopSettings().ToJson(), settings.ToJson());
            // Filtering by the full path leaves out messages about anything else, and Single
            // demands that the fault is reported exactly once.
            string said = Assert.Single(lines.All, l => l.Contains(path, StringComparison.Ordinal));
            Assert.StartsWith($"desktop settings file {path} could not be read ({reason}", said, StringComparison.Ordinal);
            Assert.Contains("using the default settings. It was kept as " + path + ".corrupt-", said, StringComparison.Ordinal);
            Assert.Single(Directory.GetFileSystemEntries(data, DesktopSettings.FileName + ".corrupt-*"));
            // Saving must work straight after the fault, which shows that the name is free again
            // for a regular file.
            Assert.True(settings.Save(data));
            Assert.Equal(DataFile.ReadKind.Ok, DataFile.Read(path).Kind);
        }
        finally
        {
            Log.RemoveSink(lines);
            Directory.Delete(data, true);
        }
    }
}
