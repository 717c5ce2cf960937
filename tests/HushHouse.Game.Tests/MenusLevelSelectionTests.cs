/*
 * Checks the level selection panel against a hand-made set of 15 buttons, without loading the real
 * scene. The constructor builds the panel inactive and wires its component, and a test then writes
 * the stored progress and calls Open, which activates the panel so that it reads those values.
 * Results are read back from the buttons, the stored keys and a counter on the static
 * level-clicked event. Stored progress has to be written before Open, unless the test is about a
 * later refresh.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class MenusLevelSelectionTests : MenusFixture
{
    readonly GameObject panel, buttons;
    readonly Sprite open = new(new Texture2D(1, 1), new RectF(0, 0, 1, 1), default) { Name = "open" };
    readonly Sprite locked = new(new Texture2D(1, 1), new RectF(0, 0, 1, 1), default) { Name = "locked" };
    /// <summary>
    /// Counts how often the level-clicked event was raised, so a test can tell one press from none
    /// or two.
    /// </summary>
    int raised;

    public MenusLevelSelectionTests()
    {
        panel = Make("LevelSelection");
        // Kept inactive until Open, so that the component does not start before its fields are set
        // and the test has stored its progress.
        panel.SetActive(false);
        buttons = Make("Buttons", panel);
        for (int i = 0; i < 15; i++)
        {
            // Names count from 1 but tags from 0: Level5 carries the tag 4. The game code works
            // with the tag.
            var b = TaggedButton("Level" + (i + 1), i.ToString(CultureInfo.InvariantCulture), buttons);
            // Every button starts in the locked state: not interactable, with the locked sprite,
            // an empty label and a visible lock. Whatever a test finds open was therefore opened
            // by the panel.
            b.Interactable = false;
            b.GetComponent<Image>()!.Sprite = locked;
            Make("Text", b.GameObject).AddComponent<Text>().Value = "";
            Make("Lock", b.GameObject);
            for (int s = 1; s <= 3; s++) Make("Star" + s, b.GameObject).SetActive(false);
        }
        var selection = panel.AddComponent<GTLevelSelection>();
        selection._lvlsBtnsParent = buttons;
        selection._ShopScreen = Make("Shop");
        selection._ShopScreen.SetActive(false);
        selection.lvlButton = open;
        // The event is static and outlives the test, so Dispose must remove this handler.
        GTLevelSelection.OnLvlClicked += Count;
    }

    void Count() => raised++;

    public override void Dispose()
    {
        GTLevelSelection.OnLvlClicked -= Count;
        base.Dispose();
    }

    /// <summary>
    /// Activates the panel and steps one frame, after which the buttons reflect the stored
    /// progress.
    /// </summary>
    GTLevelSelection Open()
    {
        panel.SetActive(true);
        Host.StepFrame();
        return panel.GetComponent<GTLevelSelection>()!;
    }

    Button ButtonAt(int i) => buttons.Transform.GetChild(i).GetComponent<Button>()!;
    string Label(int i) => buttons.Transform.GetChild(i).Find("Text")!.GetComponent<Text>()!.Value;
    bool Star(int i, int s) => buttons.Transform.GetChild(i).Find("Star" + s)!.GameObject.ActiveSelf;
    /// <summary>
    /// Asks the game's own IsLocked for each of the 15 buttons, so it covers the whole row and not
    /// just the edge.
    /// </summary>
    int Unlocked => Enumerable.Range(0, 15).Count(i => !GTLevelSelection.IsLocked(ButtonAt(i)));

    [Fact]
    public void Fresh_install_unlocks_only_the_first_button_labelled_1_without_stars()
    {
        Open();
        Assert.Equal(1, Unlocked);
        Assert.True(ButtonAt(0).Interactable);
        Assert.Equal("1", Label(0));
        Assert.Same(open, ButtonAt(0).GetComponent<Image>()!.Sprite);
        Assert.False(buttons.Transform.GetChild(0).Find("Lock")!.GameObject.ActiveSelf);
        Assert.Same(locked, ButtonAt(1).GetComponent<Image>()!.Sprite);
        Assert.Equal("", Label(1));
        Assert.False(Star(0, 1));
    }

    /// <summary>
    /// The stored maximum is a zero-based index, so 5 opens six buttons. A pending unlock raises
    /// the maximum by one and is then cleared: 3 becomes 4 and five buttons are open. At 14 there
    /// is no further level, so the maximum stays and the pending mark is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 0, 5)]
    [InlineData(14, 1, 14, 1, 15)]
    [InlineData(5, 0, 5, 0, 6)]
    [InlineData(40, 0, 40, 0, 15)] // past the last button: clipped
    public void Pending_one_level_unlock(int max, int pending, int maxAfter, int pendingAfter, int unlocked)
    {
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, max);
        Prefs.SetInt(GTConstants.kKEYUNLOCKONELEVEL, pending);
        Open();
        Assert.Equal(maxAfter, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.Equal(pendingAfter, Prefs.GetInt(GTConstants.kKEYUNLOCKONELEVEL));
        Assert.Equal(unlocked, Unlocked);
        // The last open button must carry its own number, which shows that labels were filled up
        // to the edge.
        Assert.Equal(unlocked.ToString(CultureInfo.InvariantCulture), Label(unlocked - 1));
    }

    [Fact]
    public void Stars_light_as_many_star_children_as_the_key_holds_and_a_refresh_never_locks_again()
    {
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 4);
        // The key begins with the button's zero-based index, so this belongs to the third button.
        Prefs.SetInt("2_Star_", 2);
        Prefs.SetInt("1_Star_", 7); // more than the button has
        var selection = Open();
        Assert.True(Star(2, 1));
        Assert.True(Star(2, 2));
        Assert.False(Star(2, 3));
        Assert.True(Star(1, 3));
        // Lowering the stored maximum and refreshing must leave the five open buttons as they are,
        // because a refresh only opens.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 1);
        selection.UpdateLevelsUI();
        Assert.Equal(5, Unlocked);
    }

    [Fact]
    public void Locked_press_only_clicks_unlocked_press_stores_the_level_and_raises_once()
    {
        AddSoundManager();
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 4);
        var selection = Open();
        GTSessionManager._selectedLvl = 0;
        // Cleared so that a click found afterwards can only come from this press.
        Effects.Clip = null;
        selection.LvlButtonClick(ButtonAt(9));
        Assert.Equal("click", Effects.Clip?.Name);
        Assert.Equal(0, GTSessionManager._selectedLvl);
        Assert.Equal(0, raised);

        // Index 4 is the last open level with a maximum of 4. The press stores it and raises the
        // event once.
        selection.LvlButtonClick(ButtonAt(4));
        Assert.Equal(4, GTSessionManager._selectedLvl);
        Assert.Equal(1, raised);

        // A tag that is not a number must neither change the stored level nor raise the event.
        var odd = TaggedButton("Odd", "four");
        selection.LvlButtonClick(odd);
        Assert.Equal(4, GTSessionManager._selectedLvl);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Watching_a_video_marks_one_level_and_unlocks_it_at_once()
    {
        var selection = Open();
        Assert.True(Host.AdvanceUntil(AdsManager.isRewardedAvailable, 10f));
        selection.UnlockOneLevelByRewardedVideo();
        // Waits for both the end of the video and the new button, since the reward arrives during
        // the frames in between. The maximum goes from 0 to 1, so two buttons are open, and the
        // pending mark is already used up.
        Assert.True(Host.AdvanceUntil(() => !Ads.RewardedShowing && Unlocked == 2, 20f));
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYUNLOCKONELEVEL));
        Assert.Contains("event:watch-video-UnlcokLVL", Journal, StringComparer.Ordinal);

        // No video ready: the alert, and nothing unlocked.
        selection.UnlockOneLevelByRewardedVideo();
        Assert.Single(Alerts);
        Host.StepFrames(5);
        Assert.Equal(2, Unlocked);
    }

    [Fact]
    public void Shop_button_opens_the_shop_over_the_panel()
    {
        var selection = Open();
        selection.ShopScreenEnable();
        Assert.True(selection._ShopScreen!.ActiveSelf);
        Assert.True(panel.ActiveSelf);
    }
}
