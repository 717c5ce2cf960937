using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The game's door to the advert SDK: banner, interstitials at placements, rewarded videos with a callback.
/// Lives on a scene object kept alive across scene loads; until that object exists <see cref="instance"/>
/// holds a placeholder that is not set up and only logs.
/// </summary>
public class ZentAdsManager : Behaviour
{
    public delegate void InterstitialCallBack(string adState, string adTag);
    public delegate void OnRewardedComplete(string adState, string adTag);

    public const string NotSetUpError = "LOAD SPLASH SCREEN ADMANAGER NOT WORKING...";
    public const string NoRewardedVideoText = "Rewarded video not available, Try again later.";

    static readonly RunLocal<IAdSdk> sdkOfRun = new(() => new DesktopAdSdk());

    /// <summary>The advert SDK in use (the desktop stand-in unless a test or host puts another here).</summary>
    public static IAdSdk Sdk
    {
        get => sdkOfRun.Value;
        set => sdkOfRun.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    static readonly RunLocal<ZentAdsManager> instanceOfRun = new(() => new ZentAdsManager());
    public static ZentAdsManager instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    bool isFromAwake;
    int bannerIdIndex;
    OnRewardedComplete? tmpOnRewardedComplete;
    InterstitialCallBack? tmpOnInterstitialCallBack;
    IAdSdk? subscribedSdk;

    /// <summary>True once the scene's manager has registered itself.</summary>
    public bool IsSetUp => isFromAwake;

    /// <summary>Puts a fresh placeholder back (tests and a new run).</summary>
    public static void ResetInstance() => instance = new ZentAdsManager();

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
        isFromAwake = true;
    }

    protected override void OnEnable()
    {
        subscribedSdk = Sdk;
        subscribedSdk.RewardedVideoShown += RewardedVideoShownHandler;
        subscribedSdk.RewardedVideoCompleted += RewardedVideoCompletedHandler;
        // The SDK's interstitial notifications go to the public handlers, so the game's audio also
        // pauses while an interstitial covers the screen.
        subscribedSdk.InterstitialShown += OnInterstitialShownEvent;
        subscribedSdk.InterstitialDismissed += OnInterstitialDismissedEvent;
    }

    protected override void OnDisable()
    {
        if (subscribedSdk == null) return;
        subscribedSdk.RewardedVideoShown -= RewardedVideoShownHandler;
        subscribedSdk.RewardedVideoCompleted -= RewardedVideoCompletedHandler;
        subscribedSdk.InterstitialShown -= OnInterstitialShownEvent;
        subscribedSdk.InterstitialDismissed -= OnInterstitialDismissedEvent;
        subscribedSdk = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) ResetInstance();
    }

    protected override void Start()
    {
        Sdk.Initialize(true);
        showBanner();
        Sdk.LoadRewardedVideo(0);
    }

    bool SetUpCheck()
    {
        if (isFromAwake) return true;
        Log.Error(NotSetUpError);
        return false;
    }

    public void showBanner() => Sdk.ShowBanner(0);

    public void hideBanner() => Sdk.HideBanner();

    public void destroyBanner() => bannerIdIndex = 0;

    public void RequestInterstitial() => SetUpCheck();

    public void ShowInterstitial(ZentCBLocation location)
    {
        if (SetUpCheck()) Sdk.ShowInterstitial((int)location);
    }

    public void ShowInterstitial(InterstitialCallBack callback)
    {
        if (SetUpCheck()) tmpOnInterstitialCallBack = callback;
    }

    public void showCrossPromoInterstitial(ZentCBLocation location)
    {
        if (isFromAwake) Log.Info("ZentAdsManager: showCrossPromoInterstitial()");
        else Log.Error(NotSetUpError);
        Sdk.ShowInterstitial((int)location);
    }

    public void RequestRewardedVideo()
    {
        if (SetUpCheck()) Sdk.LoadRewardedVideo(0);
    }

    public void ShowRewardedVideo(OnRewardedComplete rewardedcallback)
    {
        if (!SetUpCheck()) return;
        if (!isRewardedAvailable())
        {
            ZentNativeAlertAndroid.showAlertBox(NoRewardedVideoText);
            return;
        }
        tmpOnRewardedComplete = rewardedcallback;
        Sdk.ShowRewardedVideo(0);
    }

    public bool isRewardedAvailable() => isFromAwake && Sdk.IsRewardedVideoAvailable(0);

    void RewardedVideoShownHandler()
    {
        AudioListener.Pause = true;
        tmpOnRewardedComplete?.Invoke("incentivized_video_shown", "Zent_rewardedshown");
    }

    void RewardedVideoCompletedHandler()
    {
        RequestRewardedVideo();
        AudioListener.Pause = false;
        tmpOnRewardedComplete?.Invoke("incentivized_result_complete", "Zent_rewardedReceiveReward");
    }

    public void OnInterstitialShownEvent(string adUnitId)
    {
        AudioListener.Pause = true;
        tmpOnInterstitialCallBack?.Invoke("show", "Zent_interstitialshown");
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        AudioListener.Pause = false;
        tmpOnInterstitialCallBack?.Invoke("hide", "Zent_interstitialdismissed");
    }

    public void OnSdkInitializedEvent(string adUnitId) { }
    public void OnAdLoadedEvent(string adUnitId, float height) { }
    public void OnAdFailedEvent(string adUnitId, string error) { }
    public void OnInterstitialFailedEvent(string adUnitId, string error) { }

    /// <summary>The banner slot in use (0 unless changed; <see cref="destroyBanner"/> resets it).</summary>
    public int BannerIdIndex => bannerIdIndex;
}
