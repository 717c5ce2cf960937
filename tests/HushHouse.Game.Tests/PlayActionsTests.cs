/*
 * Drives the real gameplay scene by action name and judges the outcome by which screens and HUD
 * buttons are active, the time scale, stored preferences and object positions. Every test calls
 * Play first, which starts a level and attaches the shared feed; Tap, or Press and Release for a
 * held key, then puts actions into that feed and frames are stepped before the asserts read the
 * result. The tests end by requiring an empty error list, so a logged error fails them even when
 * the screens look right.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The game's named actions, pressed through an input feed as a player program would, in the real gameplay scene.</summary>
public sealed class PlayActionsTests : PlaythroughFixture
{
    readonly InputFeed feed = new();

    /// <summary>
    /// Takes the level number counted from 1, while the session stores it from 0: Play(3) leaves
    /// _selectedLvl at 2. The feed joins the input after the level has started, so it has no part
    /// in opening it.
    /// </summary>
    void Play(int levelNumber)
    {
        StartLevel(levelNumber);
        Host.Input.AddFeed(feed);
    }

    void Tap(string action)
    {
        feed.Tap(action);
        Host.StepFrames(2);
    }

    [Fact]
    public void Every_hud_button_has_an_action_and_an_action_does_nothing_where_its_button_is_not_shown()
    {
        Play(3);
        Tap(GameActions.Crawl);
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        Assert.False(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Tap(GameActions.Crawl);
        Assert.True(Active("/Canvas/HUD/MainUI/CrawlButton"));

        Tap(GameActions.Objective);
        Assert.True(Active("/Canvas/ObjectivesRecallScreen"));
        Assert.Equal(0f, Time.TimeScale);
        Tap(GameActions.Traps); // the HUD is covered: no trap screen over the objective
        Assert.False(Active("/Canvas/TrapSelection"));
        Click("/Canvas/ObjectivesRecallScreen/Card/OKButton");
        Assert.Equal(1f, Time.TimeScale);

        Tap(GameActions.Traps);
        Assert.True(Active("/Canvas/TrapSelection"));
        // The stock is written with the trap screen already open, so Trap1 has something to take:
        // 2 before the tap, 1 after it.
        Prefs.SetInt(TrapsImplementation.CounterKey(0), 2);
        int noise = 2;
        Tap(GameActions.Trap1);
        Assert.Equal(noise - 1, Prefs.GetInt(TrapsImplementation.CounterKey(0)));
        Assert.False(Active("/Canvas/TrapSelection"));

        Tap(GameActions.Pause);
        Assert.True(Active("/Canvas/PauseScreen"));
        // An advert brought up by pausing has to be gone before the second tap, which is meant to
        // reach the pause screen itself.
        CloseInterstitialIfShown();
        Tap(GameActions.Pause);
        Assert.False(Active("/Canvas/PauseScreen"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Where_crawling_is_held_the_child_crawls_while_the_key_is_down_and_stands_when_it_is_let_go()
    {
        Prefs.SetInt(GTConstants.kKEYCRAWLHOLD, 1);
        Play(3);
        feed.Press(GameActions.Crawl);
        Host.StepFrames(10);
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        Host.StepFrames(30);
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton")); // held: no second press stands it up
        feed.Release(GameActions.Crawl);
        Host.StepFrames(3);
        Assert.True(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Assert.False(Active("/Canvas/HUD/MainUI/StandButton"));

        // back to switching: a press crawls, letting go keeps crawling, the next press stands
        Prefs.SetInt(GTConstants.kKEYCRAWLHOLD, 0);
        // The preference has just changed in the running level with no reload, so this part passes
        // only if the setting is read during play.
        feed.Press(GameActions.Crawl);
        Host.StepFrames(3);
        feed.Release(GameActions.Crawl);
        Host.StepFrames(10);
        Assert.True(Active("/Canvas/HUD/MainUI/StandButton"));
        Tap(GameActions.Crawl);
        Assert.True(Active("/Canvas/HUD/MainUI/CrawlButton"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_use_action_opens_the_door_the_child_stands_at_and_nothing_elsewhere()
    {
        Play(4);
        Tap(GameActions.Use); // at the start point: no door, nothing happens
        Assert.Empty(Errors);
        var door = Find("/House/Doors/D3");
        var panel = door.Transform.GetChild(0).GetChild(0);
        // Measures the door's grandchild, since that is the part expected to swing; its place is
        // noted before the child comes near.
        var closed = panel.Position;
        Child.Transform.Position = door.Transform.Position + new System.Numerics.Vector3(0.6f, 0, 0);
        // The child was moved by writing its position, so physics must take over the new place
        // before the door can notice it.
        Physics.SyncTransforms();
        Host.StepFrames(3);
        Assert.True(Active("/Canvas/HUD/MainUI/DoorButton"));
        Tap(GameActions.Use);
        Host.Advance(4f);
        Assert.True(System.Numerics.Vector3.Distance(closed, panel.Position) > 0.4f, $"D3 stayed at {panel.Position}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_restart_key_starts_the_level_again_from_play_and_from_the_pause_screen_but_not_under_the_objective()
    {
        Play(3);
        var first = GTGamePlayUIManager.instance;
        Stick(0, 1);
        Host.Advance(1f);
        Stick(0, 0);
        Tap(GameActions.Restart);
        // A reload is recognised by a different UI manager object; the pattern also skips the
        // moments when there is none.
        Assert.True(Host.AdvanceUntil(() => GTGamePlayUIManager.instance is { } ui && ui != first && Active("/Canvas/ObjectiveScreen"), 20f), "restart did not reload the level");
        Assert.Equal(2, GTSessionManager._selectedLvl);

        var second = GTGamePlayUIManager.instance;
        Tap(GameActions.Restart); // the objective screen holds the level: nothing to restart yet
        Host.StepFrames(5);
        Assert.Same(second, GTGamePlayUIManager.instance);
        Click("/Canvas/ObjectiveScreen/Card/OKButton");
        Host.Advance(0.5f);
        Tap(GameActions.Pause);
        CloseInterstitialIfShown();
        Tap(GameActions.Restart);
        Assert.True(Host.AdvanceUntil(() => GTGamePlayUIManager.instance is { } ui && ui != second && Active("/Canvas/ObjectiveScreen"), 20f), "restart on the pause screen did not reload the level");
        Assert.Empty(Errors);
    }
}
