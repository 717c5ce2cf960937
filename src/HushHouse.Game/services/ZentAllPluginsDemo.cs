/*
 * Forwards each button to the ads, analytics or cross-promotion service, and keeps a coin total in
 * the preferences. The managers are looked up through their static instance at every press, so a
 * replaced manager is picked up. A rewarded video reports back through a callback, which stores
 * the reward and then refreshes the label.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The plugin set's demonstration screen: one button per service operation, to try them by hand.</summary>
public class ZentAllPluginsDemo : Behaviour
{
    public const string CoinsKey = "totalcoins";

    public Text? totalCoins;

    protected override void Start() => ShowCoins(Prefs.GetInt(CoinsKey, 0));

    void ShowCoins(int coins)
    {
        if (totalCoins != null) totalCoins.Value = "Total Coins: " + coins.ToString(CultureInfo.InvariantCulture);
    }

    public void showBanner() => ZentAdsManager.instance.showBanner();
    public void hideBanner() => ZentAdsManager.instance.hideBanner();
    public void destroyBanner() => ZentAdsManager.instance.destroyBanner();
    public void requestInterstitial() => ZentAdsManager.instance.RequestInterstitial();
    public void requestRewardedVideo() => ZentAdsManager.instance.RequestRewardedVideo();
    public void showInterstitialMainMenu() => ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.MainMenu);
    public void showInterstitialExit() => ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.AppExit);
    public void showInterstitialStore() => ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.StoreScene);
    public void showCrossPromoInterstitial() => ZentAdsManager.instance.showCrossPromoInterstitial(ZentCBLocation.SelectionScene);

    /// <summary>
    /// Only hands over the callback; the overload taking a location is the one that asks for an
    /// advert.
    /// </summary>
    public void showInterstitialCallback() => ZentAdsManager.instance.ShowInterstitial(OnInterstitial);

    void OnInterstitial(string adState, string adTag)
    {
        if (adState == "show") Log.Info("Ad-Show");
        else if (adState == "hide") Log.Info("Ad-Hide");
    }

    public void showRewardedVideo() => ZentAdsManager.instance.ShowRewardedVideo(OnRewarded);

    void OnRewarded(string adState, string adTag)
    {
        // The same callback is also told when the video is shown, so only the completed state may
        // pay.
        if (adState != "incentivized_result_complete") return;
        Log.Info("You got 100 coins reward");
        // Reads the stored total again instead of the label: 250 becomes 350.
        int coins = Prefs.GetInt(CoinsKey, 0) + 100;
        Prefs.SetInt(CoinsKey, coins);
        // The ads manager can hold this callback after the screen is gone; the coins are saved
        // regardless.
        if (!IsDestroyed) ShowCoins(coins);
    }

    public void FlurryEventsBtnClick(Button btn)
    {
        if (btn == null || btn.IsDestroyed) return;
        ZentAnalyticsManager.instance.LogEvent(btn.GameObject.Name);
    }

    public void ShowCrossPromoiconsWithXButton()
    {
        // The presence check is what justifies the null-forgiving access below.
        if (CrossPromoClientController.IsPresent)
            CrossPromoClientController.Instance!.ShowIcons(CrossPromoClientController.ScreeName.MainMenu);
    }
}
