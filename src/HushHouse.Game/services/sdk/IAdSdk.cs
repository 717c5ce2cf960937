namespace HushHouse.Game;

/// <summary>
/// The advert SDK as the ad manager uses it. Notifications are raised on the game's main loop.
/// </summary>
public interface IAdSdk
{
    void Initialize(bool userConsent);
    void ShowBanner(int slot);
    void HideBanner();
    void ShowInterstitial(int placement);
    void LoadRewardedVideo(int slot);
    void ShowRewardedVideo(int slot);
    bool IsRewardedVideoAvailable(int slot);

    /// <summary>A rewarded video has started on screen.</summary>
    event Action? RewardedVideoShown;
    /// <summary>A rewarded video ran to its end; the reward is earned.</summary>
    event Action? RewardedVideoCompleted;
    /// <summary>An interstitial opened (advert unit id).</summary>
    event Action<string>? InterstitialShown;
    /// <summary>An interstitial was closed (advert unit id).</summary>
    event Action<string>? InterstitialDismissed;
}
