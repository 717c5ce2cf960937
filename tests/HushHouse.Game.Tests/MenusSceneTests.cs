/*
 * Drives the Menus, Splash and ServicesDemo scenes headlessly, frame by frame, with a simulated
 * pointer, and checks what becomes visible, what is stored and what reaches the recording ad,
 * analytics, URL and alert services. The constructor resets the game's static state and sets up
 * engine, assets and game before a test loads a scene. Tests then find objects by scene path,
 * click them through Click, and wait with AdvanceUntil for anything that takes time. An
 * interstitial covers the screen once it is shown, so a test must call CloseInterstitial before
 * its next click can reach the menu.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The real Menus scene from the assets folder, played with the pointer.</summary>
public sealed class MenusSceneTests : ServicesFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them. The static
    /// fields outlive both scenes and tests, and a leftover singleton, shop item or selected level
    /// would change the next result. The ad SDK is set before any scene loads, so that the scene's
    /// ad manager works with the recording one.
    /// </summary>
    public MenusSceneTests() : base(1f / 60f)
    {
        ZentAdsManager.Sdk = Ads;
        GTSoundManager.instance_ = null;
        GTLevelSelection.instance = null;
        shop_script.instance = null;
        shop_script.currentItem = 0;
        GTSessionManager._selectedLvl = 0;
        AudioSystem.Backend = new SilentAudioBackend();
        EngineSetup.Initialize(RepoPaths.Assets);
        // Initialize returns a collection that must be empty, so a problem with the assets stops
        // the test here and not later as a puzzling missing object.
        Assert.Empty(GameAssets.Initialize(RepoPaths.Assets));
        GameSetup.Configure(new GameSettings());

    }

    /// <summary>
    /// Clears the statics that a test may have changed before the fixture tears down, so that other
    /// test classes in the same process do not inherit them.
    /// </summary>
    public override void Dispose()
    {
        GTSoundManager.instance_ = null;
        shop_script.currentItem = 0;
        GTSessionManager._selectedLvl = 0;
        base.Dispose();
    }

    /// <summary>
    /// The three frames let the new scene start up before anything is looked up or clicked. A test
    /// that cares about the very first frames must load the scene itself.
    /// </summary>
    void Load()
    {
        SceneManager.LoadScene("Menus");
        Host.StepFrames(3);
    }

    /// <summary>Clicks the centre of a UI object as the pointer would.</summary>
    void Click(string path)
    {
        // A wrong path throws with its name, so a click can't silently go nowhere.
        var go = GameObject.Find(path) ?? throw new InvalidOperationException("no " + path);
        var r = RectTransform.Of(go).ScreenRect;
        // The pointer works in screen coordinates: a rectangle at X 100 with width 200 is clicked
        // at X 200.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Input.RawPointerPosition = centre;
        // Move, press and release each get their own frame, because input is read once per frame
        // and a press and release set within one frame would cancel out. The last two frames let
        // the click's effects settle before the caller asserts.
        Host.StepFrame();
        Host.Input.SetMouseButton(0, true);
        Host.StepFrame();
        Host.Input.SetMouseButton(0, false);
        Host.StepFrames(2);
    }

    /// <summary>Waits for the interstitial's close button and presses it.</summary>
    void CloseInterstitial()
    {
        // The close button is not usable at once, so this advances game time for up to 10 seconds.
        // The placement turning null proves that the click really closed the advert.
        Assert.True(Host.AdvanceUntil(() => Ads.InterstitialCanClose, 10f));
        Host.StepFrame();
        Click("/DesktopAdOverlay/Interstitial/Card/Close");
        Assert.Null(Ads.InterstitialPlacement);
    }

    /// <summary>
    /// False for a hidden object and also for one that is not found, so Assert.False(Active(...))
    /// accepts both.
    /// </summary>
    static bool Active(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void Started_directly_the_menus_bring_their_services_once()
    {
        Load();
        Assert.True(ZentAdsManager.instance.IsSetUp);
        Assert.True(ZentAnalyticsManager.instance.IsSetUp);
        Assert.True(CrossPromoClientController.IsPresent);
        Assert.NotNull(GTSoundManager.instance_);
        var ads = ZentAdsManager.instance;
        // The wait is the recorded SDK's own load delay plus two seconds of margin, so it follows
        // that delay if it changes.
        Assert.True(Host.AdvanceUntil(ads.isRewardedAvailable, Ads.RewardedLoadDelay + 2));

        // The second load brings the scene's service objects again. The first manager must
        // survive, duplicates must be gone, and the launch event must not be sent twice.
        Load(); // back to the menus later in the run
        Assert.Same(ads, ZentAdsManager.instance);
        Assert.Single(Analytics.Events, e => e.StartsWith("GameLaunch", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<ZentAdsManager>());
        Assert.Single(GameObject.FindObjectsOfType<GTSoundManager>());
        Assert.Single(GameObject.FindObjectsOfType<CrossPromoClientController>());
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_promotion_panel_stays_hidden_until_an_icon_arrives()
    {
        // No promotion server answers here: the panel must not draw as an empty white frame on the first frame.
        SceneManager.LoadScene("Menus");
        // Steps one frame at a time, unlike Load, because a panel that flashed up on the first
        // frame would be missed after three.
        for (int frame = 0; frame < 3; frame++)
        {
            Host.StepFrame();
            var panel = CrossPromoClientController.Instance?._CrossPromoPannel;
            Assert.NotNull(panel);
            Assert.False(panel!.ActiveInHierarchy, $"promotion panel shown on frame {frame + 1} with no icon");
        }
    }

    [Fact]
    public void Play_leads_to_the_level_buttons_and_a_level_to_the_gameplay_scene()
    {
        // The stored value is a zero-based index: 2 unlocks Level1 to Level3, so Level4 is the
        // first locked button.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 2);
        Load();
        Click("/Canvas/MainMenu/PlayBtn");
        Assert.True(Active("/Canvas/LevelSelection"));
        Assert.False(Active("/Canvas/MainMenu"));
        Assert.Contains("play-btn-click", Analytics.Events, StringComparer.Ordinal);
        Click("/Canvas/LevelSelection/Buttons/Level1"); // the advert covers the screen: nothing is picked
        Assert.False(Active("/Canvas/Loading"));
        CloseInterstitial();
        Assert.Equal("1", GameObject.Find("/Canvas/LevelSelection/Buttons/Level1/Text")!.GetComponent<Text>()!.Value);
        Assert.True(GTLevelSelection.IsLocked(GameObject.Find("/Canvas/LevelSelection/Buttons/Level4")!.GetComponent<Button>()!));

        Click("/Canvas/LevelSelection/Buttons/Level5"); // locked
        // Still the 0 set in the constructor, so the locked button changed nothing.
        Assert.Equal(0, GTSessionManager._selectedLvl);
        Click("/Canvas/LevelSelection/Buttons/Level3");
        // The selection is zero-based while the analytics event counts from one: Level3 gives 2
        // and "level-3-play".
        Assert.Equal(2, GTSessionManager._selectedLvl);
        Assert.Contains("level-3-play", Analytics.Events, StringComparer.Ordinal);
        Assert.True(Host.AdvanceUntil(() => GameObject.Find("GameplayMarker") != null || SceneManager.ActiveScene.Name == "Gameplay", 5f));
    }

    [Fact]
    public void Shop_opened_from_the_level_selection_goes_back_there_and_from_the_main_menu_back_to_it()
    {
        // The purchase below takes 300: 400 falls to 100, which can't pay for a second one, so the
        // panel then shows the refusal and hides its yes button.
        playerPrefz.setCash(400);
        Load();
        Click("/Canvas/MainMenu/ShopBtn");
        Assert.True(Active("/Canvas/Shop"));
        Assert.Equal("400$", GameObject.Find("/Canvas/Shop/Cash/Amount")!.GetComponent<Text>()!.Value);
        Click("/Canvas/Shop/RightBtn");
        Assert.Equal("Spilled Plate", GameObject.Find("/Canvas/Shop/Product")!.GetComponent<Text>()!.Value);
        Click("/Canvas/Shop/BuyBtn");
        Assert.True(Active("/Canvas/Shop/BuyPanel"));
        Click("/Canvas/Shop/BuyPanel/Card/YesBtn");
        Assert.Equal(100, playerPrefz.getCash());
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
        Assert.Equal("Traps : 1", GameObject.Find("/Canvas/Shop/Stock")!.GetComponent<Text>()!.Value);
        Click("/Canvas/Shop/BuyBtn");
        Assert.Equal("Your current money is insufficient for this purchase!", GameObject.Find("/Canvas/Shop/BuyPanel/Card/Message")!.GetComponent<Text>()!.Value);
        Assert.False(Active("/Canvas/Shop/BuyPanel/Card/YesBtn"));
        Click("/Canvas/Shop/BuyPanel/Card/NoBtn");
        Click("/Canvas/Shop/BackBtn");
        Assert.False(Active("/Canvas/Shop"));
        Assert.True(Active("/Canvas/MainMenu"));

        // Second half: the same back button must now return to the level selection, so the shop
        // has to keep track of where it was opened from.
        Click("/Canvas/MainMenu/PlayBtn");
        CloseInterstitial();
        Click("/Canvas/LevelSelection/ShopBtn");
        Assert.True(Active("/Canvas/Shop"));
        Click("/Canvas/Shop/BackBtn");
        Assert.True(Active("/Canvas/LevelSelection"));
        Assert.False(Active("/Canvas/MainMenu"));
    }

    [Fact]
    public void Settings_switch_and_the_rating_panel_work_from_the_pointer()
    {
        Load();
        Click("/Canvas/MainMenu/SettingsBtn");
        Assert.True(Active("/Canvas/Settings"));
        Assert.Contains("settings-btn-click", Analytics.Events, StringComparer.Ordinal);
        Assert.Contains("ShowInterstitial(0)", Ads.Calls, StringComparer.Ordinal);
        Assert.True(Ads.InterstitialPlacement == 0);
        // Sound is paused while the advert is up and must resume once it closes.
        Assert.True(AudioListener.Pause);
        CloseInterstitial();
        Assert.False(AudioListener.Pause);
        Click("/Canvas/Settings/Card/SoundRow/Switch");
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYISSOUNDMUTE));
        Assert.Equal("ui/sound_off", GameObject.Find("/Canvas/Settings/Card/SoundRow/Switch/SoundImg")!.GetComponent<Image>()!.OverrideSprite!.Name);
        Assert.False(Active("/Canvas/Settings/Card/OptionsBtn")); // no options panel in a headless run
        Click("/Canvas/Settings/Card/BackBtn");
        Assert.True(Active("/Canvas/MainMenu"));

        Click("/Canvas/MainMenu/RateUsBtn");
        Assert.True(Active("/Canvas/RateUs"));
        // The yes button stays hidden until a star is picked. Five stars then open the store page,
        // and Single also proves that nothing else was opened.
        Assert.False(Active("/Canvas/RateUs/Card/YesBtn"));
        Click("/Canvas/RateUs/Card/Stars/Star5");
        Assert.True(Active("/Canvas/RateUs/Card/Stars/Star5/Fill"));
        Click("/Canvas/RateUs/Card/YesBtn");
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Application.Identifier, Urls.Opened.Single());
        Assert.True(Active("/Canvas/MainMenu"));
    }

    [Fact]
    public void More_games_shows_the_cross_promotion_icon_clear_of_every_text()
    {
        Load();
        Click("/Canvas/MainMenu/MoreGamesBtn");
        Assert.True(Active("/Canvas/MoreGames/Card/MoreGamesIcon/Icon"));
        var icon = GameObject.Find("/Canvas/MoreGames/Card/MoreGamesIcon")!;
        var iconRects = icon.GetComponentsInChildren<RectTransform>().Where(r => r.GameObject.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
        // Texts inside the icon itself are left out, as they lie within its rectangle and would
        // count as covered.
        var texts = GameObject.Find("/Canvas/MoreGames")!.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && !t.GameObject.Path.Contains("/MoreGamesIcon/", StringComparison.Ordinal)).ToList();
        // Without this, an empty list would let the loop pass with nothing checked.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var t = RectTransform.Of(text.GameObject).ScreenRect;
            // Rectangles overlap only if they do so on both axes. The comparisons are strict, so
            // touching edges pass: an icon ending at X 100 does not cover a text starting at 100.
            foreach (var r in iconRects)
                Assert.False(r.X < t.XMax && t.X < r.XMax && r.Y < t.YMax && t.Y < r.YMax, $"the icon's {r} covers {text.GameObject.Path} at {t}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Low_feedback_whose_mail_no_program_opens_tells_the_player_the_address(bool noMailProgram)
    {
        // The address is recorded in both cases, so the mail link is checked whether or not
        // opening it fails. Only the failure may raise an alert.
        Urls.Fails = noMailProgram;
        Load();
        Click("/Canvas/MainMenu/RateUsBtn");
        Click("/Canvas/RateUs/Card/Stars/Star2");
        Click("/Canvas/RateUs/Card/YesBtn");
        Assert.StartsWith("mailto:feedback@quietmousegames.com?subject=", Urls.Opened.Single(), StringComparison.Ordinal);
        Assert.True(Active("/Canvas/MainMenu"));
        Host.StepFrames(3);
        if (!noMailProgram)
        {
            Assert.Empty(Alerts);
            return;
        }
        // headless there is no clipboard: the alert only names the address
        Assert.Equal(RateUsPanelNew.NoMailProgramMessage("feedback@quietmousegames.com", copied: false), Alerts.Single().Message);
        Assert.Contains("write to\nfeedback@quietmousegames.com", Alerts.Single().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shop_shows_the_kind_last_viewed_after_a_level()
    {
        Prefs.SetInt(GTConstants.kKEYINJURYTRAPSCOUNTER, 4);
        Load();
        Click("/Canvas/MainMenu/ShopBtn");
        Click("/Canvas/Shop/LeftBtn");
        Click("/Canvas/Shop/LeftBtn");
        Assert.Equal("Ring Trap", GameObject.Find("/Canvas/Shop/Product")!.GetComponent<Text>()!.Value);
        // Leaving for Gameplay unloads the menus, so the viewed kind must be remembered outside
        // the scene for the shop to reopen on it.
        SceneManager.LoadScene("Gameplay");
        Host.StepFrames(2);
        Load();
        Click("/Canvas/MainMenu/ShopBtn");
        Assert.Equal("Ring Trap", GameObject.Find("/Canvas/Shop/Product")!.GetComponent<Text>()!.Value);
        Assert.Equal("Traps : 4", GameObject.Find("/Canvas/Shop/Stock")!.GetComponent<Text>()!.Value);
        Assert.True(GameObject.Find("/Canvas/Shop/Stage/Items/Item2")!.ActiveSelf);
        Assert.Equal(0.6f, GameObject.Find("/Canvas/Shop/PowerBack/PowerBar")!.GetComponent<Image>()!.FillAmount, 4);
    }

    [Fact]
    public void From_the_splash_through_a_level_and_back_the_services_stay_single()
    {
        SceneManager.LoadScene("Splash");
        Host.StepFrames(2);
        // This manager comes from the splash, and the menus must keep it instead of adding their
        // own. The same reference is compared again after the level.
        var ads = ZentAdsManager.instance;
        Assert.True(ads.IsSetUp);
        Assert.True(Host.AdvanceUntil(() => GameObject.Find("/Canvas/MainMenu") != null, 10f));
        Host.StepFrames(2);
        Assert.Same(ads, ZentAdsManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<ZentAdsManager>());
        Assert.Single(GameObject.FindObjectsOfType<ZentAnalyticsManager>());
        Assert.Single(GameObject.FindObjectsOfType<CrossPromoClientController>());
        Assert.Single(GameObject.FindObjectsOfType<GTSoundManager>());
        Assert.Equal(500, playerPrefz.getCash());

        Click("/Canvas/MainMenu/PlayBtn");
        CloseInterstitial();
        Click("/Canvas/LevelSelection/Buttons/Level1");
        Assert.True(Host.AdvanceUntil(() => SceneManager.ActiveScene.Name == "Gameplay", 20f));
        Host.StepFrames(5);
        Time.TimeScale = 0.00001f; // as a level's end screen leaves it
        SceneManager.LoadScene("Menus");
        // Counted frames are used because scaled time hardly moves at this time scale.
        Host.StepFrames(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(ads, ZentAdsManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<ZentAdsManager>());
        Assert.Single(Analytics.Events, e => e.StartsWith("GameLaunch", StringComparison.Ordinal));
        Assert.Contains("level-1-play", Analytics.Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Menus_set_the_time_scale_back_to_one()
    {
        Time.TimeScale = 0.0000001f;
        Load();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Demo_scene_pays_100_coins_for_a_watched_video()
    {
        SceneManager.LoadScene("ServicesDemo");
        Host.StepFrames(3);
        Assert.True(Host.AdvanceUntil(ZentAdsManager.instance.isRewardedAvailable, 10f));
        Click("/Canvas/showRewardedVideo");
        Assert.True(Ads.RewardedShowing);
        Host.StepFrames(5);
        // After five frames the video is still running, so nothing may be paid yet. The coins must
        // come from watching it, not from the click.
        Assert.Equal(0, Prefs.GetInt("totalcoins"));
        Assert.True(Host.AdvanceUntil(() => Prefs.GetInt("totalcoins") == 100, 10f));
        Assert.Equal("Total Coins: 100", GameObject.Find("/Canvas/TotalCoins")!.GetComponent<Text>()!.Value);
        Click("/Canvas/demo-event-one");
        Assert.Contains("demo-event-one", Analytics.Events, StringComparer.Ordinal);
    }
}
