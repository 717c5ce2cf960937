/*
 * Checks ZentAdsManager by what it sends to the advert SDK and what it reports back to the game.
 * The inherited fixture supplies the SDK as Ads, which records its calls, and the frame loop as
 * Host, along with the captured log and alerts. Notifications come on later frames, so a test has
 * to step or advance Host between an action and its check. Most tests start from CreateManager;
 * the placeholder test reads ZentAdsManager.instance with no component added.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class AdsManagerTests : ServicesFixture
{
    /// <summary>
    /// Steps one frame after adding the component, so that its start-up work has run and its first
    /// SDK calls are recorded when the caller gets it.
    /// </summary>
    ZentAdsManager CreateManager()
    {
        var go = Make("Ads");
        var manager = go.AddComponent<ZentAdsManager>();
        Host.StepFrame();
        return manager;
    }

    [Fact]
    public void Placeholder_logs_the_error_and_only_the_cross_promo_interstitial_reaches_the_sdk()
    {
        var placeholder = ZentAdsManager.instance;
        Assert.False(placeholder.IsSetUp);

        placeholder.ShowInterstitial(ZentCBLocation.OnSuccess);
        Assert.Equal(1, LogCount(ZentAdsManager.NotSetUpError));
        Assert.Empty(Ads.Calls);

        placeholder.showCrossPromoInterstitial(ZentCBLocation.SelectionScene);
        Assert.Equal(2, LogCount(ZentAdsManager.NotSetUpError));
        // The call is refused in the log and yet reaches the SDK: the error count rises to 2, the
        // message of a working manager is missing, and placement 1 is requested.
        Assert.False(LogHas("ZentAdsManager: showCrossPromoInterstitial()"));
        Assert.Equal(new[] { "ShowInterstitial(1)" }, Ads.Calls, StringComparer.Ordinal);

        placeholder.RequestRewardedVideo();
        // The callback throws, so that a direct call to it would fail the test. The error count
        // goes from 2 to 4 over the request, the show and the availability check, with no alert.
        placeholder.ShowRewardedVideo((_, _) => throw new InvalidOperationException("never called"));
        Assert.False(placeholder.isRewardedAvailable());
        Assert.Equal(4, LogCount(ZentAdsManager.NotSetUpError));
        Assert.Empty(Alerts);
        Assert.Single(Ads.Calls);
    }

    [Fact]
    public void Scene_manager_registers_starts_the_sdk_and_shows_the_banner()
    {
        var manager = CreateManager();
        Assert.Same(manager, ZentAdsManager.instance);
        Assert.True(manager.IsSetUp);
        // The comparison includes the order: the SDK has to be initialised before the banner is
        // shown and the first rewarded video is loaded.
        Assert.Equal(new[] { "Initialize(True)", "ShowBanner(0)", "LoadRewardedVideo(0)" }, Ads.Calls, StringComparer.Ordinal);
        Assert.True(Ads.BannerVisible);

        manager.showCrossPromoInterstitial(ZentCBLocation.SelectionScene);
        Assert.True(LogHas("ZentAdsManager: showCrossPromoInterstitial()"));
        Assert.False(LogHas(ZentAdsManager.NotSetUpError));
        Assert.Equal(1, Ads.InterstitialPlacement);

        manager.hideBanner();
        Assert.False(Ads.BannerVisible);
    }

    [Fact]
    public void Rewarded_callback_hears_shown_then_completed_with_audio_paused_between_and_next_video_requested_first()
    {
        var manager = CreateManager();
        Ads.RewardedDuration = 2f;
        Assert.False(manager.isRewardedAvailable());
        // The video becomes available only after the load delay; the extra 2 s are a margin for
        // the frame steps.
        Assert.True(Host.AdvanceUntil(manager.isRewardedAvailable, Ads.RewardedLoadDelay + 2f));

        var heard = new List<(string State, string Tag, bool Paused, int LoadCalls)>();
        // Audio state and load count are captured inside the callback, because both may have
        // changed by the time the test could read them.
        manager.ShowRewardedVideo((state, tag) =>
            heard.Add((state, tag, AudioListener.Pause, Ads.Calls.Count(c => c == "LoadRewardedVideo(0)"))));
        Assert.Empty(heard); // notifications come on a later frame of the main loop

        Assert.True(Host.AdvanceUntil(() => heard.Count == 2, 10f));
        Assert.Equal(("incentivized_video_shown", "Zent_rewardedshown"), (heard[0].State, heard[0].Tag));
        Assert.True(heard[0].Paused);
        Assert.Equal(("incentivized_result_complete", "Zent_rewardedReceiveReward"), (heard[1].State, heard[1].Tag));
        Assert.False(heard[1].Paused);
        // The second notification sees one load call more than the first, which shows that the
        // next video is requested before the game hears of the completed one.
        Assert.Equal(heard[0].LoadCalls + 1, heard[1].LoadCalls);

        // The next video loads again after its delay.
        Assert.True(Host.AdvanceUntil(manager.isRewardedAvailable, Ads.RewardedLoadDelay + 2f));
    }

    [Theory]
    [InlineData(false, true)]  // no fill
    [InlineData(true, false)]  // offline
    public void No_video_shows_the_alert_and_keeps_the_previous_callback(bool fill, bool online)
    {
        var manager = CreateManager();
        Assert.True(Host.AdvanceUntil(manager.isRewardedAvailable, 10f));
        var first = new List<string>();
        // A full first viewing makes this callback the remembered one; its two entries are the
        // shown and the completed notification.
        manager.ShowRewardedVideo((state, _) => first.Add(state));
        Assert.True(Host.AdvanceUntil(() => first.Count == 2, 20f));

        Ads.RewardedFill = fill;
        Ads.Offline = !online;
        // Waiting past the load delay gives the next video time to arrive, so that its absence
        // comes from the setting and not from a load still under way.
        Host.Advance(Ads.RewardedLoadDelay + 1f);
        Assert.False(manager.isRewardedAvailable());

        var second = new List<string>();
        manager.ShowRewardedVideo((state, _) => second.Add(state));
        Assert.Single(Alerts);
        Assert.Equal("Rewarded video not available, Try again later.", Alerts[0].Message);
        Assert.Same(Alerts[0], ZentNativeAlertAndroid.zentPopup);

        // A later video (the network is back) is still told to the first callback, never the refused one.
        Ads.RewardedFill = true;
        Ads.Offline = false;
        manager.RequestRewardedVideo();
        Assert.True(Host.AdvanceUntil(manager.isRewardedAvailable, 10f));
        // The SDK is called directly because the manager's method would take a new callback. The
        // first list grows from 2 to 4 entries, and the refused callback stays unheard.
        Ads.ShowRewardedVideo(0);
        Assert.True(Host.AdvanceUntil(() => first.Count == 4, 20f));
        Assert.Empty(second);
    }

    [Fact]
    public void Interstitial_callback_is_only_remembered_and_hears_every_later_show_and_hide()
    {
        var manager = CreateManager();
        var heard = new List<string>();
        // This overload opens no advert; it only stores the callback, so the placement is still
        // null after three frames.
        manager.ShowInterstitial((state, tag) => heard.Add(state + "/" + tag));
        Host.StepFrames(3);
        Assert.Null(Ads.InterstitialPlacement);
        Assert.Empty(heard);

        // Two rounds show that the callback is not used up by its first advert: 2 rounds with a
        // show and a hide each give the 4 entries expected below.
        for (int round = 0; round < 2; round++)
        {
            manager.ShowInterstitial(ZentCBLocation.MainMenu);
            Host.StepFrame();
            Assert.True(AudioListener.Pause);
            Ads.CloseInterstitial(); // too early: the close button is not offered yet
            Assert.Equal(0, Ads.InterstitialPlacement);
            Assert.True(Host.AdvanceUntil(() => Ads.InterstitialCanClose, 10f));
            Ads.CloseInterstitial();
            Host.StepFrame();
            Assert.False(AudioListener.Pause);
        }
        Assert.Equal(new[]
        {
            "show/Zent_interstitialshown", "hide/Zent_interstitialdismissed",
            "show/Zent_interstitialshown", "hide/Zent_interstitialdismissed",
        }, heard, StringComparer.Ordinal);
    }

    [Fact]
    public void Interstitial_without_fill_shows_nothing_and_destroy_banner_resets_the_slot()
    {
        var manager = CreateManager();
        Ads.InterstitialFill = false;
        manager.ShowInterstitial(ZentCBLocation.OnFailure);
        Host.StepFrame();
        Assert.Null(Ads.InterstitialPlacement);
        Assert.False(AudioListener.Pause);
        // The request does reach the SDK; it is the missing fill that leaves the placement null
        // and the sound running.
        Assert.Contains("ShowInterstitial(4)", Ads.Calls, StringComparer.Ordinal);
        manager.destroyBanner();
        Assert.Equal(0, manager.BannerIdIndex);
    }
}
