using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The advert SDK of the desktop build: no network, adverts of our own. A rewarded video becomes available
/// <see cref="RewardedLoadDelay"/> seconds after it was asked to load; an interstitial can be closed after
/// <see cref="InterstitialCloseDelay"/> seconds; a rewarded video runs <see cref="RewardedDuration"/> seconds.
/// Everything that happens is queued and delivered from <see cref="Tick"/>, which the overlay calls once per
/// frame on the main loop, so a notification never arrives inside the call that caused it.
/// Times are real (unscaled) seconds: an advert runs while the game is paused.
/// </summary>
public sealed class DesktopAdSdk : IAdSdk
{
    public const string InterstitialUnitId = "desktop-interstitial";

    /// <summary>
    /// False (the desktop's default): no interstitial and no banner interrupt the game; the calls are still
    /// recorded. True shows them, to try the advert flow ("interruptions" in the host's advert setting,
    /// or the desktop option). Rewarded videos are the player's own choice and work either way.
    /// </summary>
    public bool Interruptions
    {
        get => interruptions;
        set
        {
            interruptions = value;
            if (!value) BannerVisible = false;
        }
    }

    bool interruptions;

    /// <summary>True: interstitials are filled.</summary>
    public bool InterstitialFill { get; set; } = true;
    /// <summary>True: a requested rewarded video arrives.</summary>
    public bool RewardedFill { get; set; } = true;
    /// <summary>True: nothing loads, as without a network.</summary>
    public bool Offline { get; set; }
    public float RewardedLoadDelay { get; set; } = 3f;
    public float InterstitialCloseDelay { get; set; } = 2f;
    public float RewardedDuration { get; set; } = 5f;

    public bool Initialized { get; private set; }
    public bool UserConsent { get; private set; }
    public bool BannerVisible { get; private set; }
    public bool RewardedReady { get; private set; }
    public bool RewardedLoading => loadTimer >= 0;

    /// <summary>Placement of the interstitial on screen; null when none shows.</summary>
    public int? InterstitialPlacement { get; private set; }
    /// <summary>Seconds the interstitial has been on screen.</summary>
    public float InterstitialElapsed { get; private set; }
    public bool InterstitialCanClose => InterstitialPlacement != null && InterstitialElapsed >= InterstitialCloseDelay;

    public bool RewardedShowing { get; private set; }
    /// <summary>Seconds of the rewarded video still to run.</summary>
    public float RewardedRemaining { get; private set; }

    /// <summary>Every call received, in order ("ShowInterstitial(3)"), for diagnosis and tests.</summary>
    public List<string> Calls { get; } = new();

    public event Action? RewardedVideoShown;
    public event Action? RewardedVideoCompleted;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialDismissed;

    /// <summary>
    /// A stand-in set up from a text such as "interruptions", "offline", "nofill", "novideo" or "load=1,close=0.5,video=3"
    /// (the host's advert setting), so the advert cases can be tried by hand.
    /// Unknown words and values out of 0 to 60 seconds are ignored with a log line.
    /// </summary>
    public static DesktopAdSdk FromSettings(string? settings)
    {
        var sdk = new DesktopAdSdk();
        if (string.IsNullOrWhiteSpace(settings)) return sdk;
        foreach (var raw in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string word = raw.ToLowerInvariant();
            int eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                switch (word)
                {
                    case "offline": sdk.Offline = true; continue;
                    case "nofill": sdk.InterstitialFill = false; sdk.RewardedFill = false; continue;
                    case "novideo": sdk.RewardedFill = false; continue;
                    case "interruptions": sdk.Interruptions = true; continue;
                }
            }
            else if (float.TryParse(word[(eq + 1)..], System.Globalization.NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                && seconds is >= 0 and <= 60)
            {
                switch (word[..eq])
                {
                    case "load": sdk.RewardedLoadDelay = seconds; continue;
                    case "close": sdk.InterstitialCloseDelay = seconds; continue;
                    case "video": sdk.RewardedDuration = seconds; continue;
                }
            }
            Log.Warning($"Advert stand-in: setting \"{new string(raw.Take(40).Where(c => !char.IsControl(c)).ToArray())}\" not understood; ignored.");
        }
        return sdk;
    }

    readonly Queue<Action> pending = new();
    float loadTimer = -1;
    DesktopAdOverlay? overlay;
    EngineRuntime? overlayRun;

    /// <summary>The overlay object of the running game; made on first use in each engine run.</summary>
    public DesktopAdOverlay? Overlay => overlay;

    void EnsureOverlay()
    {
        var run = EngineRuntime.Current;
        if (run == null) return;
        if (overlay != null && !overlay.IsDestroyed && ReferenceEquals(overlayRun, run)) return;
        var go = new GameObject("DesktopAdOverlay");
        GameObject.DontDestroyOnLoad(go);
        overlay = go.AddComponent<DesktopAdOverlay>();
        overlay.Sdk = this;
        overlayRun = run;
    }

    public void Initialize(bool userConsent)
    {
        Calls.Add($"Initialize({userConsent})");
        EnsureOverlay();
        Initialized = true;
        UserConsent = userConsent;
    }

    public void ShowBanner(int slot)
    {
        Calls.Add($"ShowBanner({slot})");
        EnsureOverlay();
        BannerVisible = !Offline && Interruptions;
    }

    public void HideBanner()
    {
        Calls.Add("HideBanner()");
        BannerVisible = false;
    }

    public void ShowInterstitial(int placement)
    {
        Calls.Add($"ShowInterstitial({placement})");
        EnsureOverlay();
        if (!Interruptions || Offline || !InterstitialFill || InterstitialPlacement != null || RewardedShowing) return;
        InterstitialPlacement = placement;
        InterstitialElapsed = 0;
        pending.Enqueue(() => InterstitialShown?.Invoke(InterstitialUnitId));
    }

    /// <summary>The player closed the interstitial; ignored before the close button is offered.</summary>
    public void CloseInterstitial()
    {
        if (!InterstitialCanClose) return;
        InterstitialPlacement = null;
        pending.Enqueue(() => InterstitialDismissed?.Invoke(InterstitialUnitId));
    }

    public void LoadRewardedVideo(int slot)
    {
        Calls.Add($"LoadRewardedVideo({slot})");
        EnsureOverlay();
        if (RewardedReady || RewardedLoading || Offline || !RewardedFill) return;
        loadTimer = 0;
    }

    public bool IsRewardedVideoAvailable(int slot) => RewardedReady && !Offline;

    public void ShowRewardedVideo(int slot)
    {
        Calls.Add($"ShowRewardedVideo({slot})");
        EnsureOverlay();
        if (!IsRewardedVideoAvailable(slot) || RewardedShowing || InterstitialPlacement != null) return;
        RewardedReady = false;
        RewardedShowing = true;
        RewardedRemaining = RewardedDuration;
        pending.Enqueue(() => RewardedVideoShown?.Invoke());
    }

    /// <summary>Advances the adverts by <paramref name="seconds"/> and delivers what is due.</summary>
    public void Tick(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        if (loadTimer >= 0)
        {
            if (Offline || !RewardedFill)
            {
                loadTimer = -1;
            }
            else if ((loadTimer += seconds) >= RewardedLoadDelay)
            {
                loadTimer = -1;
                RewardedReady = true;
            }
        }
        if (InterstitialPlacement != null) InterstitialElapsed += seconds;
        if (RewardedShowing)
        {
            RewardedRemaining -= seconds;
            if (RewardedRemaining <= 0)
            {
                RewardedRemaining = 0;
                RewardedShowing = false;
                pending.Enqueue(() => RewardedVideoCompleted?.Invoke());
            }
        }
        // Notifications queued while delivering wait for the next tick.
        for (int n = pending.Count; n > 0; n--)
        {
            var note = pending.Dequeue();
            try { note(); }
            catch (Exception e) { Log.Error($"Advert notification failed: {e}"); }
        }
    }
}
