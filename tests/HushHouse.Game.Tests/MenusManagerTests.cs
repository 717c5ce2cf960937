/*
 * Checks the main menu's controller on bare panels, with a stub in place of the gameplay scene.
 * The constructor wires the panels while the canvas is inactive, and Open activates it and runs a
 * frame so that the controller starts. Button presses are simulated by calling its handlers with
 * buttons whose tags hold the choice. The journal from the fixture records events and advert
 * requests in one list, so the tests can check their order as well as their presence.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class MenusManagerTests : MenusFixture
{
    readonly GTMenusManager menus;
    readonly GameObject canvas;
    readonly GameObject main, settings, exit, levels, shop, moreGames, loading, rateUs;

    public MenusManagerTests()
    {
        // The stub scene only creates a marker object, and finding the marker proves that gameplay
        // was loaded.
        SceneManager.Register("Gameplay", () => Make("GameplayMarker"));
        canvas = Make("Canvas");
        // The canvas stays inactive until Open, so the controller cannot start before its panels
        // are assigned below.
        canvas.SetActive(false);
        main = Make("Main", canvas);
        settings = Make("Settings", canvas);
        exit = Make("Exit", canvas);
        levels = Make("Levels", canvas);
        shop = Make("Shop", canvas);
        moreGames = Make("MoreGames", canvas);
        loading = Make("Loading", canvas);
        rateUs = Make("RateUs", canvas);
        foreach (var panel in new[] { settings, exit, levels, shop, moreGames, loading, rateUs }) panel.SetActive(false);
        menus = canvas.AddComponent<GTMenusManager>();
        menus._mainmenuScreen = main; menus._settingsScreen = settings; menus._exitScreen = exit;
        menus._levelSelection = levels; menus._shopScreen = shop; menus._moreGamesPopupScreen = moreGames;
        menus._LoadingImage = loading; menus.RateUsPanel = rateUs;
    }

    void Open()
    {
        canvas.SetActive(true);
        Host.StepFrame();
    }

    /// <summary>
    /// The position equals the button tag that opens the panel, from 1 for settings to 5 for more
    /// games. Position 0 is empty because that tag opens none.
    /// </summary>
    GameObject?[] Panels => new GameObject?[] { null, settings, exit, levels, shop, moreGames };

    /// <summary>
    /// Settings and exit log their event before asking for an advert, while play asks first and
    /// logs afterwards. Tags 0 and 9 open no panel and log nothing, yet the main panel is hidden
    /// for them as well.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { "event:settings-btn-click", "ad:interstitial:MainMenu" })]
    [InlineData("2", new[] { "event:exit-btn-click", "ad:interstitial:MainMenu" })]
    [InlineData("3", new[] { "ad:interstitial:SelectionScene", "event:play-btn-click" })]
    [InlineData("4", new string[0])]
    [InlineData("5", new[] { "event:moregames-btn-click" })]
    [InlineData("0", new string[0])]
    [InlineData("9", new string[0])]
    public void Main_menu_buttons_log_request_adverts_and_switch_panels_in_order(string tag, string[] expected)
    {
        Open();
        menus.menusButtonClick(TaggedButton("Btn", tag));
        Assert.Equal(expected, Journal, StringComparer.Ordinal);
        Assert.False(main.ActiveSelf);
        int n = int.Parse(tag, CultureInfo.InvariantCulture);
        // Checks every panel and not only the expected one, so a second panel left open also
        // fails.
        for (int i = 1; i < Panels.Length; i++) Assert.Equal(i == n, Panels[i]!.ActiveSelf);
    }

    [Fact]
    public void A_tag_that_is_not_a_number_only_plays_the_click()
    {
        AddSoundManager();
        Open();
        menus.menusButtonClick(TaggedButton("Btn", "Untagged"));
        Assert.True(main.ActiveSelf);
        Assert.Empty(Journal);
        Assert.Equal("click", Effects.Clip?.Name);
    }

    [Fact]
    public void First_run_sets_time_scale_to_one_starts_menu_music_and_places_the_icon()
    {
        AddSoundManager();
        // The promotion icon must exist before Open, because the controller places it when it
        // starts.
        var promo = CrossPromoFixture.Build(this);
        Host.StepFrame();
        // Nearly stopped time must not carry over into the menus, so the controller has to set it
        // back to 1.
        Time.TimeScale = 0.00001f;
        Open();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("menu", Music.Clip?.Name);
        Assert.True(Music.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.One, promo.Panel.Transform.LocalScale);

        menus.menusButtonClick(TaggedButton("Btn", "4"));
        // Leaving the main menu hides the icon by scaling it to zero. Going back with
        // backToMainMenuFrom does not bring it back, as the last check shows.
        Assert.Equal(System.Numerics.Vector3.Zero, promo.Panel.Transform.LocalScale);
        menus.backToMainMenuFrom(shop);
        Assert.True(main.ActiveSelf);
        Assert.False(shop.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, promo.Panel.Transform.LocalScale);
    }

    /// <summary>
    /// Zero means stay, which closes the question and shows the main menu. Any other number quits,
    /// negative ones included, and leaves the exit panel up.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("-3", true)]
    public void Exit_question_stays_on_zero_and_quits_on_any_other_number(string tag, bool quits)
    {
        Open();
        menus.menusButtonClick(TaggedButton("ExitBtn", "2"));
        menus.exitScreenBtnActions(TaggedButton("Answer", tag));
        Assert.Equal(quits, Application.IsQuitting);
        Assert.Equal(!quits, main.ActiveSelf);
        Assert.Equal(quits, exit.ActiveSelf);
    }

    [Fact]
    public void Rate_us_opens_the_panel_and_logs_without_a_click()
    {
        AddSoundManager();
        Open();
        // Cleared after opening, so that the null check at the end proves this path plays no
        // sound.
        Effects.Clip = null;
        menus.GoToRateUs();
        Assert.True(rateUs.ActiveSelf);
        Assert.Equal(new[] { "event:rateus-btn-click" }, Journal, StringComparer.Ordinal);
        Assert.Null(Effects.Clip);
    }

    /// <summary>
    /// The selection raises its static event and the controller answers it, so the two components
    /// need no reference to each other. The tag is 4, the stored level is 4, and the logged number
    /// is one higher, level-5-play.
    /// </summary>
    [Fact]
    public void Picking_a_level_logs_its_number_shows_loading_and_loads_gameplay()
    {
        AddSoundManager();
        var promo = CrossPromoFixture.Build(this);
        Host.StepFrame();
        Open();
        Assert.True(Music.IsPlaying);
        var level = TaggedButton("Level5", "4");
        var selection = Make("Selection").AddComponent<GTLevelSelection>();
        Host.StepFrame();
        selection.LvlButtonClick(level);
        Assert.Equal(4, GTSessionManager._selectedLvl);
        Assert.Equal(new[] { "event:level-5-play" }, Journal, StringComparer.Ordinal);
        Assert.True(loading.ActiveSelf);
        Assert.False(Music.IsPlaying);
        // The icon is shown during loading, at the size held by the second promotion record.
        Assert.Equal(System.Numerics.Vector3.One, promo.Panel.Transform.LocalScale);
        Assert.Equal(promo.Records[1].iconSize, RectTransform.Of(promo.Panel).SizeDelta);
        Assert.True(Host.AdvanceUntil(() => GameObject.Find("GameplayMarker") != null, 5f));
    }

    [Fact]
    public void Level_event_subscription_follows_the_enabled_state()
    {
        Open();
        menus.Enabled = false;
        // Lets the disabled state settle before the level is pressed.
        Host.StepFrame();
        var selection = Make("Selection").AddComponent<GTLevelSelection>();
        Host.StepFrame();
        selection.LvlButtonClick(TaggedButton("L", "2"));
        Assert.Empty(Journal);
        Assert.False(loading.ActiveSelf);
        menus.Enabled = true;
        // No frame runs between enabling and this press, so the subscription must be back at once.
        // Tag 2 is logged as level 3, and the single entry shows that the earlier press was not
        // kept for later.
        selection.LvlButtonClick(TaggedButton("L", "2"));
        Assert.Equal(new[] { "event:level-3-play" }, Journal, StringComparer.Ordinal);
    }
}
