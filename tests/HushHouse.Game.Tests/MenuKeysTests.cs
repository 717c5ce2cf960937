/*
 * Plays the menus and a level through UI actions alone, to prove that every tested screen can be
 * reached and left without a pointer. An input feed added to the host supplies the key taps, and
 * the UI's navigation object tells which button has the focus and which can be reached. Choose and
 * Back build on Press and Escape, so each step is a tap followed by a few frames. Adverts may
 * cover a screen after a change, so most steps are followed by CloseAdvertByKey before the state
 * is checked.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Every screen driven by the UI's keys alone (arrows, Tab, Enter, Escape as the host gives them), no pointer.</summary>
public sealed class MenuKeysTests : PlaythroughFixture
{
    readonly InputFeed feed = new();

    public MenuKeysTests() => Host.Input.AddFeed(feed);

    /// <summary>
    /// Read anew at each use, because the current UI system can change when a scene is loaded.
    /// </summary>
    static UiNavigation Nav => UiSystem.Current!.Navigation;

    /// <summary>
    /// A tap only has an effect once frames run, so the step belongs to the press. Use this instead
    /// of tapping the feed directly, unless two actions must fall in the same frame.
    /// </summary>
    void Press(string action, int frames = 2)
    {
        feed.Tap(action);
        Host.StepFrames(frames);
    }

    /// <summary>Tabs to the button at <paramref name="path"/> (it must be reachable) and presses Enter.</summary>
    void Choose(string path)
    {
        // Stops as soon as the wanted button has the focus, and gives up after 40 tabs so that an
        // unreachable button fails the test instead of hanging it. If the focus is already there,
        // no Tab is sent.
        for (int i = 0; i < 40 && Nav.Focused?.GameObject.Path != path; i++) Press(UiActions.Next);
        Assert.True(Nav.Focused?.GameObject.Path == path, $"Tab never reached {path}; reachable: {string.Join(", ", Nav.Reachable.Select(b => b.GameObject.Path))}");
        Assert.True(Nav.FocusVisible);
        Press(UiActions.Submit);
    }

    /// <summary>Escape as the desktop host gives it: the pause action and the UI's back in the same frame.</summary>
    void Escape(int frames = 3)
    {
        // This tap is queued without a step, so the Press below delivers both actions together.
        // Stepping in between would split them over two frames and no longer test how the game and
        // the UI share one key.
        feed.Tap(GameActions.Pause);
        Press(UiActions.Cancel, frames);
    }

    /// <summary>
    /// Leaves the current screen with Escape, clears an advert that may follow and checks where
    /// that led. The long message lists the reachable buttons and marks the back controls with a
    /// star, which shows why a back was not taken.
    /// </summary>
    void Back(string expectOpen, string from = "")
    {
        Escape();
        CloseAdvertByKey();
        Assert.True(Active(expectOpen), $"back (taken {Nav.BackTakenFrame} now {Time.FrameCount}) from {from} did not return to {expectOpen}; reachable: {string.Join(", ", Nav.Reachable.Select(b => b.GameObject.Path + (UiNavigation.IsBack(b) ? "*" : "")))}");
    }

    /// <summary>
    /// Does nothing when no advert is up, so it can be called after any step that might bring one.
    /// Otherwise it waits until the advert allows closing, gives the close control a frame to
    /// appear and cancels.
    /// </summary>
    void CloseAdvertByKey()
    {
        // An advert may come up a little after the press that caused it, so two frames pass before
        // looking.
        Host.StepFrames(2);
        if (Ads.InterstitialPlacement is null) return;
        Assert.True(Host.AdvanceUntil(() => Ads.InterstitialCanClose, 10f), "the advert never offered to close");
        Host.StepFrame();
        Press(UiActions.Cancel);
        Assert.Null(Ads.InterstitialPlacement);
    }

    [Fact]
    public void Every_menu_screen_opens_with_the_keys_and_escape_returns_to_the_main_menu()
    {
        BootToMenus();
        // Each menu button is paired with the screen it must open. While that screen is up, the
        // main menu's buttons must be out of reach, or Tab could wander to controls underneath,
        // and a back control must be present.
        foreach (var (button, screen) in new[]
        {
            ("/Canvas/MainMenu/PlayBtn", "/Canvas/LevelSelection"),
            ("/Canvas/MainMenu/ShopBtn", "/Canvas/Shop"),
            ("/Canvas/MainMenu/SettingsBtn", "/Canvas/Settings"),
            ("/Canvas/MainMenu/MoreGamesBtn", "/Canvas/MoreGames"),
            ("/Canvas/MainMenu/RateUsBtn", "/Canvas/RateUs"),
        })
        {
            Choose(button);
            CloseAdvertByKey();
            Assert.True(Active(screen), $"{button} did not open {screen}");
            Assert.False(Nav.Reachable.Any(b => b.GameObject.Path.StartsWith("/Canvas/MainMenu/", StringComparison.Ordinal)),
                "the main menu's buttons are reachable under " + screen);
            Assert.True(Nav.Reachable.Any(UiNavigation.IsBack), $"no back control on {screen}: {string.Join(", ", Nav.Reachable.Select(b => b.GameObject.Path))}");
            Back("/Canvas/MainMenu", screen);
            CloseAdvertByKey();
        }

        // Escape on the main menu asks before quitting; Escape again keeps the game
        Escape();
        CloseAdvertByKey();
        Assert.True(Active("/Canvas/Exit"));
        Back("/Canvas/MainMenu");
        Assert.False(Active("/Canvas/Exit"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_arrows_move_the_focus_to_the_neighbour_on_that_side_and_enter_plays_the_chosen_level()
    {
        // The stored value is a zero-based index, so 14 opens all 15 levels and the arrows can
        // move to any neighbour.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 14);
        BootToMenus();
        Choose("/Canvas/MainMenu/PlayBtn");
        CloseAdvertByKey();
        Assert.True(Active("/Canvas/LevelSelection"));
        // Only moves the focus to Level1. Choose would also press Enter and start the level.
        for (int i = 0; i < 40 && Nav.Focused?.GameObject.Path != "/Canvas/LevelSelection/Buttons/Level1"; i++) Press(UiActions.Next);
        var one = Find("/Canvas/LevelSelection/Buttons/Level1");
        Press(UiActions.Right);
        Assert.Equal("/Canvas/LevelSelection/Buttons/Level2", Nav.Focused?.GameObject.Path);
        Press(UiActions.Left);
        Assert.Same(one, Nav.Focused?.GameObject);
        Press(UiActions.Down);
        var below = Nav.Focused!.GameObject;
        Assert.StartsWith("/Canvas/LevelSelection/Buttons/Level", below.Path, StringComparison.Ordinal);
        // Screen Y grows downwards, so the lower button has the larger Y. The X check allows less
        // than 5 units of drift, which keeps the move within one column.
        Assert.True(RectTransform.Of(below).ScreenRect.Y > RectTransform.Of(one).ScreenRect.Y, "down did not go down");
        Assert.True(MathF.Abs(RectTransform.Of(below).ScreenRect.X - RectTransform.Of(one).ScreenRect.X) < 5f, "down went sideways");
        // Up goes back to Level1 and Right on to Level2, so Enter starts the level with index 1.
        Press(UiActions.Up);
        Press(UiActions.Right);
        Press(UiActions.Submit);
        CloseAdvertByKey();
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f), "Enter did not start the level");
        Assert.Equal(1, GTSessionManager._selectedLvl);
    }

    [Fact]
    public void In_a_level_enter_confirms_the_objective_and_escape_closes_each_screen_the_game_keys_opened()
    {
        // These three flags mark the first-time events as already seen, so that none of them
        // interrupts the keys under test.
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        // PrepareLevel returns the scene to load for the level with index 2, so the test goes
        // straight into play without the menus.
        SceneManager.LoadScene(GameSetup.PrepareLevel(2));
        Host.StepFrames(2);
        WaitForObjective();
        Press(UiActions.Submit);
        Assert.False(Active("/Canvas/ObjectiveScreen"));
        Host.Advance(0.5f);
        Assert.Equal(1f, Time.TimeScale);

        // in play the UI keys are the game's: the HUD's buttons take no focus
        Press(UiActions.Next);
        Press(UiActions.Submit);
        Assert.False(Nav.FocusVisible);
        Assert.Equal(1f, Time.TimeScale);

        // Escape sends the pause action as well, so the key that closes a screen could also open
        // the pause screen. The checks after it demand that the screen is gone, the game is not
        // paused and time runs at normal speed, which also lets the next round start from plain
        // play.
        foreach (var (action, screen) in new[]
        {
            (GameActions.Pause, "/Canvas/PauseScreen"),
            (GameActions.Objective, "/Canvas/ObjectivesRecallScreen"),
            (GameActions.Traps, "/Canvas/TrapSelection"),
        })
        {
            Press(action);
            CloseAdvertByKey();
            Assert.True(Active(screen), $"{action} did not open {screen}");
            Escape();
            Assert.False(Active(screen), $"Escape left {screen} open");
            Assert.False(Active("/Canvas/PauseScreen"), "Escape closed " + screen + " and paused the game as well");
            Assert.Equal(1f, Time.TimeScale);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_locked_level_says_what_opens_it_and_continue_plays_the_newest_unlocked_level()
    {
        // Index 4 is the newest open level. The button shows it one higher, as LEVEL 5, and
        // Continue must store 4.
        Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 4);
        BootToMenus();
        Assert.Equal("LEVEL 5", Find("/Canvas/MainMenu/ContinueBtn/Level").GetComponent<Text>()!.Value);
        Choose("/Canvas/MainMenu/PlayBtn");
        CloseAdvertByKey();
        // Level7 has index 6, two past the newest open level. Enter must leave the selection open
        // and put the text for index 6 in the hint.
        Choose("/Canvas/LevelSelection/Buttons/Level7");
        Assert.True(Active("/Canvas/LevelSelection"), "a locked level started");
        Assert.Equal(GTLevelSelection.LockedText(6), Find("/Canvas/LevelSelection/Hint").GetComponent<Text>()!.Value);
        Escape();
        CloseAdvertByKey();
        Choose("/Canvas/MainMenu/ContinueBtn");
        Assert.True(Host.AdvanceUntil(() => Scene == "Gameplay", 20f), "Continue did not start a level");
        Assert.Equal(4, GTSessionManager._selectedLvl);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_the_money_the_buy_dialog_says_so_with_one_ok_and_with_it_asks_yes_or_no()
    {
        BootToMenus();
        // Set after the boot, so that nothing stored while booting can replace it. The item on
        // show costs 150, so 100 is too little.
        playerPrefz.setCash(100);
        Choose("/Canvas/MainMenu/ShopBtn");
        CloseAdvertByKey();
        Choose("/Canvas/Shop/BuyBtn");
        Assert.Equal(shop_script.InsufficientMoney, Find("/Canvas/Shop/BuyPanel/Card/Message").GetComponent<Text>()!.Value);
        Assert.False(Active("/Canvas/Shop/BuyPanel/Card/YesBtn"));
        Assert.Equal("OK", Find("/Canvas/Shop/BuyPanel/Card/NoBtn/Text").GetComponent<Text>()!.Value);
        // Only the dialog's single button may be reachable, which also shows that the shop behind
        // it is closed off. Enter therefore presses it without a Tab.
        Assert.Equal(new[] { "/Canvas/Shop/BuyPanel/Card/NoBtn" }, Nav.Reachable.Select(b => b.GameObject.Path), StringComparer.Ordinal);
        Press(UiActions.Submit);
        Assert.False(Active("/Canvas/Shop/BuyPanel"));

        playerPrefz.setCash(500);
        Choose("/Canvas/Shop/BuyBtn");
        Assert.True(Active("/Canvas/Shop/BuyPanel/Card/YesBtn"));
        Assert.Equal("NO", Find("/Canvas/Shop/BuyPanel/Card/NoBtn/Text").GetComponent<Text>()!.Value);
        Choose("/Canvas/Shop/BuyPanel/Card/YesBtn");
        // 500 minus the price of 150 leaves 350.
        Assert.Equal(350, playerPrefz.getCash());
        Assert.Empty(Errors);
    }
}
