/*
 * Exercises FileLogSink on real files in temporary folders, either registered with Log or written
 * to directly, and reads the result back. It covers the line format, writes from parallel loops, a
 * path that cannot be opened and the moving aside of a large file. Log's sinks and Console.Error
 * are shared by the whole process, so the tests that change them put them back in a finally block.
 */
using System.Text.RegularExpressions;

namespace HushHouse.Engine.Tests.Services;

public class ApplicationLogFileTests
{
    const string LogName = "game.log";
    /// <summary>
    /// Group 1 is the level and group 2 the message, which the first test compares separately
    /// because the time differs on each run.
    /// </summary>
    static readonly Regex LinePattern = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warning|error)\] (.*)$", RegexOptions.None, TimeSpan.FromSeconds(1));

    [Fact]
    public void Lines_are_appended_with_utc_time_and_level_and_are_on_disk_as_they_are_written()
    {
        using var temp = new Storage.PrefsTempFolder();
        string path = temp.File(LogName);
        // Text already in the file shows that opening the sink appends: this line must still be
        // the first of four.
        File.WriteAllText(path, "earlier run\n");

        using var sink = FileLogSink.InFolder(temp.Path, LogName);
        Log.AddSink(sink);
        try
        {
            Log.Info("hello");
            // The line break is written as a backslash and an n, so one message stays one line and
            // the count below holds.
            Log.Warning("two\nlines");
            Log.Error("bad");
            // Readable by someone else while the game still runs.
            string[] lines = ReadShared(path);
            Assert.Equal("earlier run", lines[0]);
            Assert.Equal(4, lines.Length);
            var parsed = lines.Skip(1).Select(l => LinePattern.Match(l)).ToArray();
            Assert.All(parsed, m => Assert.True(m.Success));
            Assert.Equal(new[] { "info", "warning", "error" }, parsed.Select(m => m.Groups[1].Value), StringComparer.Ordinal);
            Assert.Equal(new[] { "hello", "two\\nlines", "bad" }, parsed.Select(m => m.Groups[2].Value), StringComparer.Ordinal);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Lines_from_many_threads_come_out_whole()
    {
        using var temp = new Storage.PrefsTempFolder();
        string path = temp.File("threads.log");
        // Disposed before the file is read, so all lines are out and the file is closed.
        using (var sink = new FileLogSink(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"thread {t} line {i} " + new string('x', 100));
            });
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \[info\] thread \d line \d+ x{100}$", l));
        // Cuts off the time and level before counting. A line written twice would otherwise pass
        // as distinct through its different time.
        Assert.Equal(1600, lines.Select(l => l[l.IndexOf("thread", StringComparison.Ordinal)..]).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_its_lines_dropped()
    {
        using var temp = new Storage.PrefsTempFolder();
        // The folder is never created, which is what makes opening the file fail.
        string path = Path.Combine(temp.File("no-such-folder"), "hushhouse.log");
        using var console = new StringWriter();
        var saved = Console.Error;
        // Redirected before the sink is made, so that a report from the constructor is caught as
        // well as one from a write.
        Console.SetError(console);
        try
        {
            using var sink = new FileLogSink(path);
            sink.Write(LogLevel.Error, "first");
            sink.Write(LogLevel.Error, "second");
            Assert.False(sink.IsOpen);
        }
        finally { Console.SetError(saved); }
        // Two lines were written but only one complaint may appear.
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be opened", console.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_log_grown_too_large_is_moved_aside_when_the_sink_opens()
    {
        using var temp = new Storage.PrefsTempFolder();
        string path = temp.File(LogName);
        // Makes a file one byte over the limit without writing any content. That length is then
        // looked for in the ".1" file, while the new log holds nothing but the fresh line.
        using (var f = File.Create(path)) f.SetLength(FileLogSink.RollOverBytes + 1);
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "fresh");
        Assert.Equal(FileLogSink.RollOverBytes + 1, new FileInfo(path + ".1").Length);
        Assert.EndsWith("[info] fresh", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
    }

    static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow that in its share
        // mode; on Windows a plain File.ReadAllLines would be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
