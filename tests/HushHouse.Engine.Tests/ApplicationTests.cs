/*
 * Covers the application's static state: identifier, product names, platform and quitting, both
 * without an engine and inside a run. xUnit makes a new instance for each test, so the field
 * initialisers and constructor save the identifier and attach a log before it, and Dispose undoes
 * the changes after it. Without that, a quit or a changed identifier would leak into later tests.
 */
namespace HushHouse.Engine.Tests.Services;

public sealed class ApplicationTests : IDisposable
{
    readonly string savedIdentifier = Application.Identifier;
    /// <summary>
    /// Collects what is logged, so that a test can check that a failing listener was reported.
    /// </summary>
    readonly MemoryLogSink log = new();

    public ApplicationTests() => Log.AddSink(log);

    public void Dispose()
    {
        Application.Identifier = savedIdentifier;
        // Quit leaves IsQuitting set, and other tests expect it to be false at their start.
        Application.ResetQuit();
        Log.RemoveSink(log);
    }

    [Fact]
    public void The_identifier_is_a_setting_with_a_default_and_never_empty()
    {
        Assert.Equal(Application.Product.Identifier, Application.DefaultIdentifier);
        Application.Identifier = "a.b.c";
        Assert.Equal("a.b.c", Application.Identifier);
        Assert.Throws<ArgumentException>(() => Application.Identifier = " ");
        // A refused value leaves the earlier one in place.
        Assert.Equal("a.b.c", Application.Identifier);
    }

    [Fact]
    public void The_product_the_host_names_gives_each_run_its_identifier()
    {
        var before = Application.Product;
        try
        {
            // Set before the runtime is made, because the new run takes its identifier from the
            // product at that time.
            Application.Product = new ProductIdentity("org.example.quiet", "QuietGame", "quiet.log");
            using (new EngineRuntime())
            {
                Assert.Equal("org.example.quiet", Application.Identifier);
                Application.Identifier = "org.example.other"; // the host's choice for this run
                Assert.Equal("org.example.other", Application.Identifier);
            }
            // The host's override ended with the first run: a second one starts from the product
            // again.
            using (new EngineRuntime()) Assert.Equal("org.example.quiet", Application.Identifier);
        }
        finally { Application.Product = before; }
    }

    /// <summary>
    /// Each row has one bad part: an empty or blank name, a separator in the folder or log name, or
    /// the parent folder "..".
    /// </summary>
    [Theory]
    [InlineData("", "Folder", "a.log")]
    [InlineData("id", "../up", "a.log")]
    [InlineData("id", "Folder", "logs/a.log")]
    [InlineData("id", "..", "a.log")]
    [InlineData("id", " ", "a.log")]
    public void A_product_name_that_is_empty_or_a_path_is_refused(string identifier, string folder, string log)
        => Assert.Throws<ArgumentException>(() => new ProductIdentity(identifier, folder, log));

    [Fact]
    public void The_platform_is_the_running_os()
    {
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        Assert.Equal(expected, Application.Platform);
    }

    [Fact]
    public void Quit_without_an_engine_marks_the_application_and_tells_every_listener_even_when_one_fails()
    {
        // A runtime left over from elsewhere would make this a quit during a run.
        EngineRuntime.Current?.Dispose();
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        // Placed between the other two, so that the last listener is reached only if the exception
        // does not stop the round.
        Action failing = () => throw new InvalidOperationException("listener broke");
        // Records the flag at the moment of the call. The expected "last True" shows that
        // IsQuitting is set before the listeners are told.
        Action last = () => heard.Add("last " + Application.IsQuitting);
        Application.QuitRequested += first;
        Application.QuitRequested += failing;
        Application.QuitRequested += last;
        try
        {
            Assert.False(Application.IsQuitting);
            Assert.False(Application.IsPlaying);
            Application.Quit();
            Assert.True(Application.IsQuitting);
            Assert.Equal(new[] { "first", "last True" }, heard, StringComparer.Ordinal);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("listener broke", StringComparison.Ordinal));
        }
        finally
        {
            // The event is static and would keep these listeners for later tests. Removal needs
            // the same delegates, hence the local variables.
            Application.QuitRequested -= first;
            Application.QuitRequested -= failing;
            Application.QuitRequested -= last;
        }
    }

    [Fact]
    public void Quit_during_a_run_tells_the_behaviours_once_and_a_new_run_starts_fresh()
    {
        using (var host = new HeadlessHost())
        {
            var listener = new GameObject("listener").AddComponent<QuitCounter>();
            host.StepFrame();
            Assert.True(Application.IsPlaying);
            Assert.False(Application.IsQuitting);

            Application.Quit();
            // The repeated call must not reach the behaviours again: Quits stays at 1.
            Application.Quit();

            Assert.True(Application.IsQuitting);
            Assert.True(host.Runtime.QuitRequested);
            Assert.Equal(1, listener.Quits);
        }
        // The first run ended while quitting; starting another has to clear the flag with no call
        // to ResetQuit.
        using (new HeadlessHost())
        {
            Assert.False(Application.IsQuitting);
        }
    }

    sealed class QuitCounter : Behaviour
    {
        public int Quits;
        protected override void OnApplicationQuit() => Quits++;
    }
}
