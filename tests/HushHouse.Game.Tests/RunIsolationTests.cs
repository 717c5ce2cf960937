/*
 * Plays a real level in one headless host, disposes it, then opens a second host and checks that
 * static state has gone back to its starting values. `PlayTheFirstRun` sets up the services, plays
 * level 2, dirties as much shared state as it can and returns a `FirstRun` holding the objects it
 * saw. The main test compares those references with what the second host finds, then raises events
 * to see whether old listeners still answer. The other test applies the same idea to `GameRandom`
 * seeds, which may be set before a run or inside it.
 */
using System.Collections;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// A run owns everything that lives for it: a level played in one host, then disposed, leaves nothing for a
/// second host to find (single instances, events' subscribers, services, time scale, sequences).
/// </summary>
public sealed class RunIsolationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the sink is attached in the
    /// constructor and detached in `Dispose`, and its lines cover one test, with both of that
    /// test's runs.
    /// </summary>
    readonly MemoryLogSink log = new();

    public RunIsolationTests() => Log.AddSink(log);

    public void Dispose() => Log.RemoveSink(log);

    /// <summary>Counts a sequence's frames; it runs for as long as its run lets it.</summary>
    sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Static so that the count outlives the run that raised it. It isn't reset, so the test
        /// compares it with a value noted earlier, not with zero.
        /// </summary>
        public static int Ticks;
        public void Begin() => StartCoroutine(Tick());

        static IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Plain references that outlive the first host, so the second run can be checked with
    /// `NotSame`. `Heard` is raised by the listeners the first run leaves subscribed.
    /// </summary>
    sealed class FirstRun
    {
        public int Heard;
        public GTSoundManager? Sound;
        public GTGamePlayUIManager? Ui;
        public VELevelParameters? Level;
        public ZentAdsManager? Ads;
        public ZentAnalyticsManager? Analytics;
        public IAdSdk? Sdk;
        public IPreferencesStore? Store;
        public IUrlOpener? Urls;
        public IAudioBackend? Audio;
        public EngineRuntime? Runtime;
    }

    static void Load()
    {
        ComponentTypes.RegisterAssembly(typeof(RunIsolationTests).Assembly);
        EngineSetup.Initialize(RepoPaths.Assets);
        GameSetup.Configure(new GameSettings());
        // `Initialize` returns a collection that has to be empty; any entry stops the test here,
        // before a level is loaded.
        Assert.Empty(GameAssets.Initialize(RepoPaths.Assets));
    }

    /// <summary>
    /// The return value is complete before the `using` variables are disposed, host first and
    /// runtime second, so the caller receives the snapshot of a run that has already ended.
    /// </summary>
    FirstRun PlayTheFirstRun()
    {
        var seen = new FirstRun();
        // the services are configured before the run starts, and the run takes them over
        Prefs.Store = new MemoryPreferencesStore();
        Application.UrlOpener = new RecordingUrlOpener();
        ZentAdsManager.Sdk = new DesktopAdSdk { Interruptions = true };
        ZentAnalyticsManager.Service = new RecordingAnalyticsService();
        GameRandom.Seed(7);
        using var runtime = new EngineRuntime();
        using var host = new HeadlessHost(runtime, 1f / 50f);
        seen.Runtime = host.Runtime;
        AudioSystem.Backend = new SilentAudioBackend();
        Load();
        // These go into the memory store assigned above. The first key is also the one the second
        // run looks up, and expects to be missing.
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        host.Runtime.GetOrAddSystem<NavigationSystem>();
        SceneManager.LoadScene(GameSetup.PrepareLevel(2));
        host.StepFrames(3);
        // The screen may still be inactive at this point, so the search includes inactive objects
        // and the wait below is for it to become active.
        var ok = GameObject.FindObjectOfType<GTObjectiveControl>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("no objective screen");
        Assert.True(host.AdvanceUntil(() => ok.GameObject.ActiveInHierarchy, 30f), "the objective screen never opened");
        ok.OKButtonClick();
        host.Advance(2f);

        // what the level set up for itself
        seen.Sound = GTSoundManager.instance_;
        seen.Ui = GTGamePlayUIManager.instance;
        seen.Level = VELevelParameters.instance;
        seen.Ads = ZentAdsManager.instance;
        seen.Analytics = ZentAnalyticsManager.instance;
        Assert.NotNull(seen.Ui);
        Assert.NotNull(seen.Level);
        Assert.Equal(2, GTSessionManager._selectedLvl);
        Assert.NotNull(Camera.Current);
        Assert.NotNull(NavMesh.Active);
        Assert.True(host.Runtime.RunningSequenceCount > 0, "the level runs sequences of its own");

        // and what a test adds: listeners on the game's static events, a sequence, a pause, a changed service
        GTPause.OnBtnClicked += _ => seen.Heard++;
        GTObjectiveControl.OnOKClicked += () => seen.Heard++;
        VEPlayerTriggerHandler.onPlayerRached += () => seen.Heard++;
        LineOfSight.onPlayerDeath += () => seen.Heard++;
        Chasing.onPlayerDeath += () => seen.Heard++;
        GTLevelSelection.OnLvlClicked += () => seen.Heard++;
        Application.QuitRequested += () => seen.Heard++;
        new GameObject("ticker").AddComponent<Ticker>().Begin();
        // One frame lets the ticker count. Without the check that it really ran, the later
        // comparison of ticks would pass even if the sequence had never started.
        host.StepFrame();
        Assert.True(Ticker.Ticks > 0);
        // Each value differs from what the second run expects: 3 against 0, true against false,
        // 0.25 and 0.5 against 1.
        shop_script.currentItem = 3;
        AudioListener.Pause = true;
        AudioListener.Volume = 0.25f;
        Time.TimeScale = 0.5f;
        // Read last, so these are the services in force when the run ends, whatever the level did
        // with them in between.
        seen.Sdk = ZentAdsManager.Sdk;
        seen.Store = Prefs.Store;
        seen.Urls = Application.UrlOpener;
        seen.Audio = AudioSystem.Backend;
        return seen;
    }

    [Fact]
    public void A_second_host_after_a_played_level_finds_nothing_of_the_first_run()
    {
        var first = PlayTheFirstRun();
        Assert.Null(EngineRuntime.Current);
        // Taken after the first host is disposed, so any later rise can only come from a sequence
        // that outlived its run.
        int ticksAtEnd = Ticker.Ticks;

        using var runtime = new EngineRuntime();
        using var host = new HeadlessHost(runtime, 1f / 50f);
        Assert.NotSame(first.Runtime, host.Runtime);

        // single instances: none, or a fresh placeholder that is not set up
        Assert.Null(GTSoundManager.instance_);
        Assert.Null(GTGamePlayUIManager.instance);
        Assert.Null(VELevelParameters.instance);
        Assert.Null(VEPlayerTriggerHandler.instance);
        Assert.Null(AirVentScript.instance);
        Assert.Null(TrapsHandler.instance);
        Assert.Null(TrapsImplementation.instance);
        Assert.Null(pickUpThingsController.instance);
        Assert.Null(CrossPromoClientController.Instance);
        Assert.NotSame(first.Ads, ZentAdsManager.instance);
        // Reading `IsSetUp` also needs a non-null instance, so here the placeholder must exist,
        // unlike the instances above that must be null.
        Assert.False(ZentAdsManager.instance.IsSetUp);
        Assert.NotSame(first.Analytics, ZentAnalyticsManager.instance);
        Assert.False(ZentAnalyticsManager.instance.IsSetUp);
        Assert.Equal(0, GTSessionManager._selectedLvl);
        Assert.Equal(0, shop_script.currentItem);
        Assert.Null(Camera.Current);
        Assert.Null(RenderSettings.Active);
        Assert.Null(NavMesh.Active);

        // the services the first run was given and changed are its own
        Assert.NotSame(first.Sdk, ZentAdsManager.Sdk);
        Assert.NotSame(first.Store, Prefs.Store);
        Assert.False(Prefs.HasKey(GTConstants.kKEYFIRSTPLAY));
        Assert.NotSame(first.Urls, Application.UrlOpener);
        Assert.NotSame(first.Audio, AudioSystem.Backend);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, AudioListener.Volume);

        // the clock and the sequences start anew
        Assert.Equal(1f, Time.TimeScale);
        // Must be checked before any frame is stepped below.
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0, host.Runtime.RunningSequenceCount);
        // Five frames give a leftover ticker five chances to raise the count.
        host.StepFrames(5);
        Assert.Equal(ticksAtEnd, Ticker.Ticks);
        Assert.Equal(0, host.Runtime.RunningSequenceCount);

        // no listener of the first run hears the second run's events
        var screen = new GameObject("screen");
        var button = new GameObject("Resume");
        screen.AddComponent<GTPause>().ButtonClick(button);
        screen.AddComponent<GTObjectiveControl>().OKButtonClick();
        LineOfSight.RaisePlayerDeath();
        Application.Quit();
        host.StepFrame();
        Assert.Equal(0, first.Heard);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_same_seed_gives_each_run_the_same_numbers_and_an_unseeded_run_does_not_inherit_a_seed()
    {
        // `ToArray` forces the eight draws to happen while the caller's host is still alive; a
        // lazy query would draw only when compared, after the run had ended.
        int[] Draw() => Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();
        int[] a, b;
        GameRandom.Seed(42);
        using (new HeadlessHost()) a = Draw();
        // Seeded again because a seed serves one run; without this line the second host would be
        // an unseeded run, like the last one below.
        GameRandom.Seed(42);
        using (new HeadlessHost()) b = Draw();
        Assert.Equal(a, b);

        // a seed given inside a run ends with it
        using (new HeadlessHost())
        {
            GameRandom.Seed(42);
            Assert.Equal(a, Draw());
        }
        // Eight draws from a range of a million make an accidental match with `a` practically
        // impossible, so equality here would mean the seed had leaked.
        using (new HeadlessHost()) Assert.NotEqual(a, Draw());
    }
}
