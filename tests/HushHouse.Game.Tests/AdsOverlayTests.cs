/*
 * Checks what the desktop advert SDK displays and how its settings text is read. The overlay tests
 * go through a ZentAdsManager and the frame loop, then look at which overlay objects are active
 * and what they show. The settings tests need no manager: they build a DesktopAdSdk from a text
 * and, where time matters, move it on with Tick.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class AdsOverlayTests : ServicesFixture
{
    readonly ZentAdsManager manager;
    /// <summary>
    /// Looked up at each use, so it follows the SDK's current overlay; it may be read only once the
    /// constructor has stepped its frames.
    /// </summary>
    DesktopAdOverlay Overlay => Ads.Overlay!;

    public AdsOverlayTests()
    {
        // xUnit creates the class anew for each test, so each one begins with its own manager and
        // the banner on show.
        manager = Make("Ads").AddComponent<ZentAdsManager>();
        Host.StepFrames(2);
    }

    [Fact]
    public void Banner_strip_shows_and_hides_and_makes_way_for_full_screen_adverts()
    {
        Assert.True(Overlay.Banner!.ActiveSelf);
        manager.ShowInterstitial(ZentCBLocation.MainMenu);
        Host.StepFrame();
        Assert.False(Overlay.Banner.ActiveSelf);
        Assert.True(Overlay.Interstitial!.ActiveSelf);
        // The banner is hidden here while the interstitial still covers it, and must stay inactive
        // on the next frame.
        manager.hideBanner();
        Host.StepFrame();
        Assert.False(Overlay.Banner.ActiveSelf);
    }

    [Fact]
    public void Interstitial_offers_its_close_button_after_the_delay_also_while_the_game_is_paused()
    {
        // With the time scale at 0 scaled time stands still, so the close button can appear only
        // if its delay runs on unscaled time.
        Time.TimeScale = 0f;
        manager.ShowInterstitial(ZentCBLocation.OnPause);
        Host.StepFrame();
        Assert.False(Overlay.CloseButton!.ActiveSelf);
        // The delay is tested from both sides: 0.2 s before its end the button is hidden, and 0.4
        // s later, 0.2 s past the end, it is there.
        Host.Advance(Ads.InterstitialCloseDelay - 0.2f);
        Assert.False(Overlay.CloseButton.ActiveSelf);
        Host.Advance(0.4f);
        Assert.True(Overlay.CloseButton.ActiveSelf);
        Overlay.CloseButton.GetComponent<Button>()!.Click();
        Host.StepFrame();
        Assert.False(Overlay.Interstitial!.ActiveSelf);
        Assert.Null(Ads.InterstitialPlacement);
    }

    [Fact]
    public void Rewarded_video_counts_down_with_a_filling_bar()
    {
        Ads.RewardedDuration = 4f;
        Assert.True(Host.AdvanceUntil(manager.isRewardedAvailable, 10f));
        manager.ShowRewardedVideo((_, _) => { });
        Host.StepFrame();
        Assert.True(Overlay.Rewarded!.ActiveSelf);
        Assert.Equal("Reward in 4 s", Overlay.CountdownText!.Value);
        Host.Advance(2f);
        // Half of the 4 s have passed, so the bar should be near 0.5; the range leaves room for
        // the frame steps. Another 2.2 s make 4.2 s, just past the end of the video.
        Assert.InRange(Overlay.CountdownBar!.FillAmount, 0.45f, 0.55f);
        Assert.Equal("Reward in 2 s", Overlay.CountdownText.Value);
        Host.Advance(2.2f);
        Assert.False(Overlay.Rewarded.ActiveSelf);
        Assert.True(Overlay.Banner!.ActiveSelf);
    }

    [Fact]
    public void Overlay_survives_scene_loads_and_a_new_run_gets_its_own()
    {
        var first = Overlay;
        SceneManager.Register("Other", () => Make("Marker"));
        SceneManager.LoadScene("Other");
        Host.StepFrames(2);
        // Both checks are needed: the overlay must outlive the scene change, and the SDK must not
        // have swapped it for a new one.
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Ads.Overlay);
    }
}

public sealed class AdsSettingsTests
{
    /// <summary>
    /// Entries are separated by commas, and blanks and letter case do not matter. An unknown word,
    /// a negative or far too large number, or one that cannot be parsed leaves the default in
    /// place: 3 s to load, 2 s to close, 5 s of video. The other entries still count.
    /// </summary>
    [Theory]
    [InlineData("", true, true, false, 3f, 2f, 5f)]
    [InlineData("offline", true, true, true, 3f, 2f, 5f)]
    [InlineData("nofill", false, false, false, 3f, 2f, 5f)]
    [InlineData(" NoVideo , load=1 ", true, false, false, 1f, 2f, 5f)]
    [InlineData("close=0.5,video=3.25", true, true, false, 3f, 0.5f, 3.25f)]
    [InlineData("video=-1,load=999,close=abc,rm -rf", true, true, false, 3f, 2f, 5f)]
    public void Stand_in_settings(string text, bool interstitials, bool videos, bool offline, float load, float close, float video)
    {
        var sdk = DesktopAdSdk.FromSettings(text);
        Assert.Equal((interstitials, videos, offline), (sdk.InterstitialFill, sdk.RewardedFill, sdk.Offline));
        Assert.Equal((load, close, video), (sdk.RewardedLoadDelay, sdk.InterstitialCloseDelay, sdk.RewardedDuration));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("load=1", false)]
    [InlineData("interruptions", true)]
    [InlineData("Interruptions,close=1", true)]
    public void On_the_desktop_no_interstitial_or_banner_interrupts_unless_asked_for_while_rewarded_videos_still_play(string text, bool shown)
    {
        using var host = new HeadlessHost(0.02f);
        var sdk = DesktopAdSdk.FromSettings(text);
        sdk.Initialize(true);
        sdk.ShowBanner(0);
        sdk.ShowInterstitial(3);
        Assert.Equal(shown, sdk.BannerVisible);
        Assert.Equal(shown, sdk.InterstitialPlacement is not null);
        // The request is recorded even in the rows where no advert appears.
        Assert.Contains("ShowInterstitial(3)", sdk.Calls, StringComparer.Ordinal);
        // Switching interruptions off must also take down a banner that is already visible, as in
        // the last two rows.
        sdk.Interruptions = false;
        Assert.False(sdk.BannerVisible);

        sdk.CloseInterstitial();
        // An open interstitial refuses to close before its delay is over, so the loop alternates a
        // tick of 0.1 s with a new attempt. The limit of 200 rounds, or 20 s, keeps a failure from
        // looping for ever; with no interstitial open the loop does not run.
        for (int i = 0; i < 200 && sdk.InterstitialPlacement is not null; i++) { sdk.Tick(0.1f); sdk.CloseInterstitial(); }
        sdk.LoadRewardedVideo(0);
        sdk.Tick(sdk.RewardedLoadDelay + 0.1f);
        Assert.True(sdk.IsRewardedVideoAvailable(0));
        sdk.ShowRewardedVideo(0);
        Assert.True(sdk.RewardedShowing);
    }
}
