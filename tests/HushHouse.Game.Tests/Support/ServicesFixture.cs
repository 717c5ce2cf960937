/*
 * Gives each test a headless host whose service calls end in recorders instead of real services.
 * The constructor registers the game's components, replaces the static stores and services, resets
 * the single instances and only then makes the host, so the first frame already meets the
 * recorders. Dispose goes the other way and puts back the URL opener and alert presenter it found.
 */
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Game.Tests.Support;

/// <summary>Analytics service that keeps what it was told.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<string> Events { get; } = new();
    public int GameStarts { get; private set; }
    /// <summary>
    /// Null means SetDebugMode was not called, which a test can tell apart from being switched off.
    /// </summary>
    public bool? DebugMode { get; private set; }
    public void LogCustomEvent(string eventName) => Events.Add(eventName);
    public void LogGameStart() => GameStarts++;
    public void SetDebugMode(bool on) => DebugMode = on;
}

/// <summary>
/// A headless run with the services' global state reset: memory preferences, recorded URLs and log lines,
/// a scripted desktop advert SDK, recorded analytics and alerts.
/// </summary>
public class ServicesFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLogSink LogSink { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    /// <summary>The advert stand-in with its interruptions shown, so the advert flow is exercised.</summary>
    public DesktopAdSdk Ads { get; } = new() { Interruptions = true };
    public RecordingAnalyticsService Analytics { get; } = new();
    public List<NativePopup> Alerts { get; } = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// values from before the fixture installed its own.
    /// </summary>
    readonly IUrlOpener previousOpener = Application.UrlOpener;
    readonly Action<NativePopup> previousPresenter = ZentNativeAlertAndroid.Presenter;

    public ServicesFixture(float frameTime = 0.02f)
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        Prefs.Store = new MemoryPreferencesStore();
        Application.UrlOpener = Urls;
        Log.AddSink(LogSink);
        ResetGlobals();
        ZentAdsManager.Sdk = Ads;
        ZentAnalyticsManager.Service = Analytics;
        // Each popup presented is appended to Alerts, where a test can inspect it.
        ZentNativeAlertAndroid.Presenter = Alerts.Add;
        Host = new HeadlessHost(frameTime);
    }

    static void ResetGlobals()
    {
        ZentAdsManager.ResetInstance();
        ZentAnalyticsManager.ResetInstance();
        ZentNativeAlertAndroid.zentPopup = null;
        CrossPromoClientController.Instance = null;
        CrossPromotionServerController.ResetReports();
        AudioListener.Pause = false;
    }

    public bool LogHas(string fragment) => LogSink.Contains(fragment);
    /// <summary>
    /// Counts lines, not occurrences: a line holding the fragment twice counts once. Case matters.
    /// </summary>
    public int LogCount(string fragment) => LogSink.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public static GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public virtual void Dispose()
    {
        // The host goes first, while the services and the log sink are still in place for anything
        // its teardown calls or logs.
        Host.Dispose();
        ResetGlobals();
        ZentAdsManager.Sdk = new DesktopAdSdk();
        ZentNativeAlertAndroid.Presenter = previousPresenter;
        Application.UrlOpener = previousOpener;
        Log.RemoveSink(LogSink);
    }
}
