/*
 * Checks what the buttons of the pause, complete, fail, rating, objective and trap screens do,
 * using a scene assembled in code. A button's meaning is carried by its tag, so tests hand a
 * tagged object to a screen's ButtonClick and look at the active screens, the time scale and the
 * selected level. The scene names are registered with stubs that only record a load, which lets a
 * test see where a button leads without leaving its own scene. Play brings a level to running play
 * first; the first-play test builds the scene itself because it needs the time before OK.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class HudScreenTests : LevelFixture
{
    readonly LevelScene s = new();
    /// <summary>
    /// Names of the loaded scenes in order, filled by the stubs registered in the constructor.
    /// </summary>
    readonly List<string> loads = new();

    public HudScreenTests()
    {
        SceneManager.Register("Gameplay", () => loads.Add("Gameplay"));
        SceneManager.Register("Menus", () => loads.Add("Menus"));
    }

    /// <summary>
    /// Leaves the level in running play. The level index has to be set before Build, and the frame
    /// after it lets the objective screen open before OK is clicked; the last frame lets the start
    /// of play settle.
    /// </summary>
    void Play(int level)
    {
        GTSessionManager._selectedLvl = level;
        s.Build(withStartCutScene: false);
        host.StepFrame();
        s.Objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrame();
    }

    /// <summary>
    /// A bare object is enough, since the screens are given the clicked object and choose by its
    /// tag.
    /// </summary>
    static GameObject Button(string tag)
    {
        var b = new GameObject("Button");
        b.Tag = tag;
        return b;
    }

    /// <summary>
    /// Gives the requested load five frames to happen behind the loading screen. The result is null
    /// when nothing was loaded, and SingleOrDefault throws when there were two loads, so this also
    /// fails a test whose button asks twice.
    /// </summary>
    string? LoadedAfterAWhile()
    {
        host.StepFrames(5);
        return loads.SingleOrDefault();
    }

    [Theory]
    [InlineData("0", "Gameplay")]
    [InlineData("1", "Menus")]
    public void Pause_restarts_or_leaves_behind_the_loading_screen(string tag, string scene)
    {
        Play(4);
        s.Hud.PauseBtnClicked();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.Pause.ActiveSelf);
        Assert.Contains("ShowInterstitial(0)", s.Ads.Calls, StringComparer.Ordinal);
        s.Pause.GetComponent<GTPause>()!.ButtonClick(Button(tag));
        Assert.True(s.Loading.ActiveSelf);
        Assert.Equal(scene, LoadedAfterAWhile());
        Assert.Equal(4, GTSessionManager._selectedLvl);
    }

    [Fact]
    public void Pause_with_another_tag_resumes_without_loading()
    {
        Play(4);
        s.Hud.PauseBtnClicked();
        s.Pause.GetComponent<GTPause>()!.ButtonClick(Button("2"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Pause.ActiveSelf);
        Assert.False(s.Loading.ActiveSelf);
        Assert.Null(LoadedAfterAWhile());
    }

    /// <summary>
    /// Completing a level has already moved the selection on by one before a button is clicked.
    /// From level 5 the selection is therefore 6: tag 0 steps it back to 5 to replay, while tags 1
    /// and 7 leave it at 6. After level 14 it becomes 15, past the last index, so going on leads to
    /// the menus instead.
    /// </summary>
    [Theory]
    [InlineData(5, "0", "Gameplay", 5)]
    [InlineData(5, "1", "Menus", 6)]
    [InlineData(5, "7", "Gameplay", 6)]
    [InlineData(14, "7", "Menus", 15)]
    [InlineData(14, "0", "Gameplay", 14)]
    public void Level_complete_buttons_replay_leave_or_go_on(int level, string tag, string scene, int selectedAfter)
    {
        Play(level);
        s.PlaceAtGoal(level);
        // The complete screen opens about a second after the goal is reached, hence a wait with a
        // limit and not a single frame.
        Assert.True(host.AdvanceUntil(() => s.Complete.ActiveSelf, 3f));
        var screen = s.Complete.GetComponent<GTLevelComplete>()!;
        screen.ButtonClick(Button(tag));
        screen.ButtonClick(Button(tag)); // a double press asks once
        Assert.True(s.Loading.ActiveSelf);
        Assert.Equal(selectedAfter, GTSessionManager._selectedLvl);
        Assert.Equal(scene, LoadedAfterAWhile());
    }

    [Theory]
    [InlineData("0", "Gameplay")]
    [InlineData("3", "Menus")]
    public void Level_failed_buttons_retry_the_same_level_or_leave(string tag, string scene)
    {
        Play(6);
        // Ends the level directly, without running the countdown down. The selection must stay at
        // 6 for both buttons, because a lost level does not move it on.
        s.Manager.TimeOverGameOver();
        Assert.True(s.Fail.ActiveSelf);
        s.Fail.GetComponent<GTLevelFail>()!.ButtonClick(Button(tag));
        Assert.True(s.Loading.ActiveSelf);
        Assert.Equal(scene, LoadedAfterAWhile());
        Assert.Equal(6, GTSessionManager._selectedLvl);
    }

    /// <summary>
    /// Covers a word, a mix of letter and digit, and an empty tag. The pause screen must stay open
    /// with time stopped; after the fail screen's click the loading screen is up, yet no scene has
    /// been requested.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("x1")]
    [InlineData("")]
    public void A_button_whose_tag_is_not_a_number_stops_after_the_click(string tag)
    {
        Play(6);
        s.Hud.PauseBtnClicked();
        s.Pause.GetComponent<GTPause>()!.ButtonClick(Button(tag));
        Assert.True(s.Pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        s.Manager.TimeOverGameOver();
        s.Fail.GetComponent<GTLevelFail>()!.ButtonClick(Button(tag));
        Assert.True(s.Loading.ActiveSelf);
        Assert.Null(LoadedAfterAWhile());
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", false)]
    public void Rate_us_buttons_close_and_may_open_the_store(string tag, bool opens)
    {
        Play(2);
        s.RateUs.SetActive(true);
        s.RateUs.GetComponent<GTRateUS>()!.ButtonClick(Button(tag));
        // Tag 2 is the one that leaves the panel open. Comparing the whole list of opened
        // addresses also catches a second opening, or one for a tag that should open nothing.
        Assert.Equal(tag == "2", s.RateUs.ActiveSelf);
        // the store's https page: a market:// link opens nothing on a desktop
        Assert.Equal(opens ? new[] { RateUsPanelNew.StoreDetailsBase + Application.Identifier } : Array.Empty<string>(), urls.Opened);
    }

    [Fact]
    public void First_play_shows_the_controls_tutorial_once_and_the_trap_selection_tutorial_until_then()
    {
        GTSessionManager._selectedLvl = 3;
        s.Build(withStartCutScene: false);
        host.StepFrame();
        // Clicked before OK, while the controls tutorial has not been shown. In that state the
        // trap button also brings up its own tutorial and slows time to 0.01 instead of stopping
        // it.
        s.Hud.TrapScreenBtnClicked();
        Assert.True(s.TrapSelectionTutorial.ActiveSelf);
        Assert.Equal(0.01f, Time.TimeScale);
        // Both panels are closed by hand so that the later checks see only what the second click
        // opens. By then OK has stored 1 in the preference, and the trap screen comes up without
        // its tutorial.
        s.TrapSelection.SetActive(false);
        s.TrapSelectionTutorial.SetActive(false);
        s.Objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        Assert.True(s.ControlsTutorial.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY));
        s.Hud.TrapScreenBtnClicked();
        Assert.True(s.TrapSelection.ActiveSelf);
        Assert.False(s.TrapSelectionTutorial.ActiveSelf);
    }

    [Fact]
    public void The_objectives_recall_pauses_shows_the_objective_and_OK_resumes()
    {
        Play(11);
        s.Hud.ObjectivesBtnClicked();
        Assert.Equal(0f, Time.TimeScale);
        host.StepFrame();
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[11], s.RecallText.Value);
        s.Recall.GetComponent<ObjectivesBtnScreen>()!.ObjectivesOkBtnClicked();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Recall.ActiveSelf);
    }

    [Fact]
    public void The_screens_answer_only_while_the_HUD_manager_is_active()
    {
        Play(4);
        s.Hud.PauseBtnClicked();
        // The same click is sent twice and only the HUD object's active state differs. The first
        // must be ignored and leave the pause screen open, the second must close it.
        s.Hud.GameObject.SetActive(false);
        s.Pause.GetComponent<GTPause>()!.ButtonClick(Button("2"));
        Assert.True(s.Pause.ActiveSelf);
        s.Hud.GameObject.SetActive(true);
        s.Pause.GetComponent<GTPause>()!.ButtonClick(Button("2"));
        Assert.False(s.Pause.ActiveSelf);
    }

    [Fact]
    public void Loading_tips_are_drawn_from_the_whole_list_each_time_the_screen_shows()
    {
        var screen = new GameObject("Loading");
        // Switched off before the script is added, so the label and the tips are in place by the
        // time the screen first shows.
        screen.SetActive(false);
        var label = new GameObject("Tip").AddComponent<Text>();
        var tip = screen.AddComponent<LoadingTipScript>();
        tip.tipField = label;
        tip.tips = new[] { "a", "b", "c", "d" };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Showing the screen picks a tip, so it is toggled until all four have appeared. If the
        // picks are even, the chance of missing one in 200 tries is about 4 in 10 to the power of
        // 25, so a failure means that an entry cannot be reached.
        for (int i = 0; i < 200 && seen.Count < 4; i++)
        {
            screen.SetActive(true);
            seen.Add(label.Value);
            screen.SetActive(false);
        }
        Assert.Equal(new[] { "a", "b", "c", "d" }, seen.OrderBy(x => x, StringComparer.Ordinal), StringComparer.Ordinal);
        // A list of one is the smallest range to pick from, and each showing must still give that
        // entry.
        tip.tips = new[] { "only" };
        for (int i = 0; i < 5; i++)
        {
            screen.SetActive(true);
            Assert.Equal("only", label.Value);
            screen.SetActive(false);
        }
    }
}
