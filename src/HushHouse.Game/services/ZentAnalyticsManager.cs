/*
 * Gives the game one manager per run through which events reach the analytics service. An enum
 * event is turned into a name by getStringFromEventType and passed to the string LogEvent, which
 * hands it to Service only if Awake has run on that manager. Awake puts the scene's manager in
 * place of the placeholder, Start then reports the game start and the launch event, and OnDestroy
 * puts a placeholder back. The manager and the service are held separately in run-local slots, so
 * replacing one leaves the other as it was.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Turns the game's analytics events into named custom events of the analytics service. Lives on a scene
/// object kept alive across scene loads; until then <see cref="instance"/> holds a placeholder that drops
/// every event with an error line.
/// </summary>
public class ZentAnalyticsManager : Behaviour
{
    public enum Status { NO = 0, YES = 1 }

    public const string NotSetUpError = "LOAD SPLASH SCREEN ANALYTICS NOT WORKING...";

    public Status AnalyticsDebugLog = Status.NO;

    static readonly RunLocal<ZentAnalyticsManager> instanceOfRun = new(() => new ZentAnalyticsManager());
    public static ZentAnalyticsManager instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    static readonly RunLocal<IAnalyticsService?> serviceOfRun = new();

    /// <summary>The analytics service; by default the file log of the data folder (none without one).</summary>
    public static IAnalyticsService Service
    {
        // Created on the first read and then kept, so later reads in the run share one service
        // until the setter or ResetInstance changes it.
        get => serviceOfRun.Value ??= JsonlAnalyticsService.ForDataFolder(GameSetup.Settings.DataFolder);
        set => serviceOfRun.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Set only in Awake, so a placeholder made with new keeps it false; LogEvent relies on this to
    /// tell the two apart.
    /// </summary>
    bool isFromAwake;

    public bool IsSetUp => isFromAwake;

    /// <summary>Puts a fresh placeholder back and forgets the service (tests and a new run).</summary>
    public static void ResetInstance()
    {
        instance = new ZentAnalyticsManager();
        // With the slot empty, the next read of Service builds it again from the data folder set
        // at that time.
        serviceOfRun.Value = null;
    }

    protected override void Awake()
    {
        // The latest manager to wake takes over the slot, even from another scene manager.
        instance = this;
        GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
        isFromAwake = true;
    }

    protected override void OnDestroy()
    {
        // A manager that has already been replaced must not remove its successor, so only the
        // current holder clears the slot. The service is kept, unlike in ResetInstance.
        if (ReferenceEquals(instance, this)) instance = new ZentAnalyticsManager();
    }

    protected override void Start()
    {
        Service.LogGameStart();
        // The service is told the debug mode once, here; LogEvent reads AnalyticsDebugLog anew for
        // each event.
        Service.SetDebugMode(AnalyticsDebugLog == Status.YES);
        // The identifier is appended to the name, so this needs the string overload; the 0 is not
        // used by GameLaunch.
        LogEvent(getStringFromEventType(ZentAnalyticsEvent.GameLaunch, 0) + "-" + Application.Identifier);
    }

    protected override void OnApplicationPause(bool paused) =>
        LogEvent(paused ? ZentAnalyticsEvent.OnApplicationPause : ZentAnalyticsEvent.OnApplicationResume);

    protected override void OnApplicationQuit() => LogEvent(ZentAnalyticsEvent.OnApplicationQuit);

    public void LogEvent(string EventName)
    {
        if (!isFromAwake)
        {
            Log.Error(NotSetUpError);
            return;
        }
        if (AnalyticsDebugLog == Status.YES) Log.Info("ZentAnalytics EVENT: " + EventName);
        // A failing service costs one log line and does not interrupt the game action that
        // reported the event. The Service getter runs inside the try, so a failure to create the
        // default service is caught too.
        try { Service.LogCustomEvent(EventName); }
        catch (Exception e) { Log.Error($"Analytics event {EventName} not recorded: {e.Message}"); }
    }

    /// <summary>
    /// Meant for events without a number: LevelPlay sent this way would be named "level-0-play".
    /// </summary>
    public void LogEvent(ZentAnalyticsEvent zentAnalyticsEvent) => LogEvent(getStringFromEventType(zentAnalyticsEvent, 0));

    /// <summary>
    /// The sign is dropped before the name is built, so LevelPlay with -3 gives "level-3-play".
    /// </summary>
    public void LogEvent(ZentAnalyticsEvent zentAnalyticsEvent, int number) =>
        LogEvent(getStringFromEventType(zentAnalyticsEvent, AbsoluteNumber(number)));

    // |int.MinValue| does not fit in an int; it is written as its magnitude instead of overflowing.
    static long AbsoluteNumber(int number) => Math.Abs((long)number);

    public string getStringFromEventType(ZentAnalyticsEvent zentAnalyticsEvent, long number)
    {
        // The invariant culture keeps the names the same whatever the system's language settings.
        string n = number.ToString(CultureInfo.InvariantCulture);
        // The service receives these strings as they stand, so changing a spelling starts a
        // different event in the records. An enum value without a case is still logged, as
        // "unrecognized".
        return zentAnalyticsEvent switch
        {
            ZentAnalyticsEvent.GameLaunch => "GameLaunch",
            ZentAnalyticsEvent.PlayBtn => "play-btn-click",
            ZentAnalyticsEvent.SettingsBtn => "settings-btn-click",
            ZentAnalyticsEvent.RateUsBtn => "rateus-btn-click",
            ZentAnalyticsEvent.RateUsInGame => "rateus-in-game",
            ZentAnalyticsEvent.RateUsYes => "rateus-yes",
            ZentAnalyticsEvent.RateUsNo => "rateus-no",
            ZentAnalyticsEvent.MoreGamesBtn => "moregames-btn-click",
            ZentAnalyticsEvent.ExitBtn => "exit-btn-click",
            ZentAnalyticsEvent.HelpBtn => "help-ban-click",
            ZentAnalyticsEvent.ShopOpen => "shop-open",
            ZentAnalyticsEvent.WatchVideoUnlockLvl => "watch-video-UnlcokLVL",
            ZentAnalyticsEvent.WatchVideoEarnCoins => "watch-video-EarnCoins",
            ZentAnalyticsEvent.PlayerPurchased => "player-" + n + "-purchased",
            ZentAnalyticsEvent.PlayerSelect => "player-" + n + "-selected",
            ZentAnalyticsEvent.VehiclePurchased => "vehicle-" + n + "-purchased",
            ZentAnalyticsEvent.VehicleSelect => "vehicle-" + n + "-selected",
            ZentAnalyticsEvent.WeaponPurchased => "weapon-" + n + "-purchased",
            ZentAnalyticsEvent.WeaponSelect => "weapon-" + n + "-selected",
            ZentAnalyticsEvent.ToolPurchased => "tool-" + n + "-purchased",
            ZentAnalyticsEvent.ToolSelect => "tool-" + n + "-selected",
            ZentAnalyticsEvent.ItemPurchased => "item-" + n + "-purchased",
            ZentAnalyticsEvent.ItemSelect => "item-" + n + "-selected",
            ZentAnalyticsEvent.LevelPlay => "level-" + n + "-play",
            ZentAnalyticsEvent.LevelFailed => "level-" + n + "-failed",
            ZentAnalyticsEvent.LevelComplete => "level-" + n + "-complete",
            ZentAnalyticsEvent.GameModeSelected => "gamemode-" + n + "-selected",
            ZentAnalyticsEvent.OnApplicationPause => "OnApplicationPause",
            ZentAnalyticsEvent.OnApplicationResume => "OnApplicationResume",
            ZentAnalyticsEvent.OnApplicationQuit => "OnApplicationQuit",
            _ => "unrecognized",
        };
    }

    public void Assert(bool condition, string message, object? context)
    {
        // A failed condition is only logged and the caller carries on; a context, if given,
        // follows the message in brackets.
        if (!condition) Log.Error(context == null ? message : $"{message} ({context})");
    }

    public void AssertNotNull(object? target, string message, object? context) { }
}
