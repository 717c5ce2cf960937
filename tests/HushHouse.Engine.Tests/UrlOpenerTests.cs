/*
 * Checks how Application.OpenURL filters a URL, hands it to the installed IUrlOpener and reports
 * the outcome, and how SystemUrlOpener starts a program with it. The opener and the log sinks are
 * static state, so the constructor swaps in a recorder and a memory sink for each test and Dispose
 * restores what was there. Some tests replace the opener again midway, which the same Dispose
 * undoes.
 */
namespace HushHouse.Engine.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was
    /// installed before the recorder replaces it.
    /// </summary>
    readonly IUrlOpener savedOpener = Application.UrlOpener;
    readonly RecordingUrlOpener recorder = new();
    readonly MemoryLogSink log = new();

    public UrlOpenerTests()
    {
        Application.UrlOpener = recorder;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Application.UrlOpener = savedOpener;
        Log.RemoveSink(log);
    }

    /// <summary>
    /// The upper-case scheme is accepted and must arrive still in upper case: the scheme check
    /// ignores case, but the string handed on is not normalised.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/developer?id=Some+Maker")]
    [InlineData("http://example.com/")]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c&d=e")]
    [InlineData("market://details?id=x")]
    [InlineData("market://details?id=com.hushhouse.game")]
    [InlineData("mailto:a@b.c?subject=x")]
    public void Web_mail_and_store_links_are_passed_on_unchanged(string url)
    {
        Application.OpenURL(url);
        Assert.Equal(new[] { url }, recorder.Opened);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("/etc/passwd", "not an absolute URL")]
    [InlineData("-help", "starts with '-'")]
    [InlineData("--new-window=https://example.com", "starts with '-'")]
    [InlineData("details?id=x", "not an absolute URL")]
    [InlineData("www.example.com", "not an absolute URL")]
    [InlineData("", "empty")]
    [InlineData("https://", "not an absolute URL")]
    [InlineData("https://example.com/\nInjected: yes", "control characters")]
    [InlineData(" https://example.com", "spaces")]
    [InlineData("smb://server/share", "scheme 'smb'")]
    [InlineData("ms-settings:privacy", "scheme 'ms-settings'")]
    public void Anything_else_is_refused_with_a_warning_and_nothing_opens(string url, string reason)
    {
        Application.OpenURL(url);
        Assert.Empty(recorder.Opened);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Refused to open URL", warning.Message, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
        // Matters for the "\nInjected: yes" case: the URL's line break must not reach the log,
        // where it would look like a second entry.
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void A_null_url_is_refused_and_a_failing_opener_is_logged_not_thrown()
    {
        Application.OpenURL(null!);
        Assert.Empty(recorder.Opened);

        Application.UrlOpener = new ThrowingOpener();
        // There is no assertion on the call itself: an exception escaping OpenURL would fail the
        // test here.
        Application.OpenURL("https://example.com/");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Throws<ArgumentNullException>(() => Application.UrlOpener = null!);
    }

    [Fact]
    public void An_opening_says_whether_a_program_took_the_url()
    {
        if (OperatingSystem.IsWindows()) return;
        // refused, a handler that does not start, one that ends with a failure code (no program for the URL), one that ends well
        Assert.Equal(UrlOpeningState.Failed, Application.OpenURL("javascript:alert(1)").State);
        Application.UrlOpener = new SystemUrlOpener("/nonexistent/opener");
        // The mailto link passes the filter, so this failure comes from starting the program, and
        // it is already known when OpenURL returns.
        Assert.Equal(UrlOpeningState.Failed, Application.OpenURL("mailto:a@b.test").State);
        // The Unix commands false and true do nothing but exit with 1 and 0, so the state here
        // follows from the exit code alone.
        foreach (var (program, expected) in new[] { ("false", UrlOpeningState.Failed), ("true", UrlOpeningState.Opened) })
        {
            Application.UrlOpener = new SystemUrlOpener(program);
            var opening = Application.OpenURL("mailto:a@b.test");
            var until = DateTime.UtcNow.AddSeconds(30); // only catches a hang
            while (opening.State == UrlOpeningState.Pending && DateTime.UtcNow < until) Thread.Sleep(10);
            // If the wait runs out the state is still Pending, which matches neither expected
            // value.
            Assert.Equal(expected, opening.State);
        }
        // an opener that cannot tell counts the hand-over as opened
        Application.UrlOpener = new RecordingUrlOpener();
        Assert.Equal(UrlOpeningState.Opened, Application.OpenURL("https://example.com/").State);
    }

    sealed class ThrowingOpener : IUrlOpener
    {
        public void Open(string url) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void The_system_opener_passes_the_url_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return; // the Windows shell opens URLs itself
        using var temp = new Storage.PrefsTempFolder();
        string output = temp.File("args.txt");
        string script = temp.File("fake-opener.sh");
        // The script writes its argument count and first argument to a .part file and renames it
        // when done, so the wait below cannot find a half-written file.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A shell would expand, split or run parts of this: the $( ) and backtick commands, the
        // semicolon, the pipe and the quotes.
        const string url = "https://example.com/?a=1&b=$(touch pwned)`id`;echo x|cat 'q\" *";

        new SystemUrlOpener(script).Open(url);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // The first line is the argument count, so "1" proves the spaces did not split the URL.
        Assert.Equal(new[] { "1", url }, File.ReadAllLines(output));
        Assert.False(File.Exists(temp.File("pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void A_system_opener_that_cannot_start_logs_an_error()
    {
        new SystemUrlOpener("/nonexistent/hushhouse-no-such-opener").Open("https://example.com/");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("did not start", StringComparison.Ordinal));
    }
}
