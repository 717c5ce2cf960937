/*
 * Loads the shipped scenes and checks that their content and the game code fit together. Tests set
 * the selected level, load Gameplay, confirm the objective and then steer the child with the input
 * axes or place it by hand. Level one is played from the opening cut scene to the unlocked second
 * level, so it depends on the real geometry, cut scene timing and checkpoints. Changes to the
 * layout of the house can therefore break the positions and time limits used here.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The project's own scenes: the splash, and the Gameplay scene with the first level played through.</summary>
public sealed class LevelContentTests : GameplayAssets
{
    GameObject Child => Find("/Player");

    /// <summary>
    /// The selection must be set before the load, as the level is chosen while the scene starts.
    /// Two frames later the opening screen is ready to be checked.
    /// </summary>
    void LoadGameplay(int level)
    {
        GTSessionManager._selectedLvl = level;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
    }

    /// <summary>
    /// Both axes are written together and hold until the next call, so Stick(0, 0) is needed to
    /// stop the child.
    /// </summary>
    void Stick(float h, float v)
    {
        host.Input.SetAxis("Horizontal", h);
        host.Input.SetAxis("Vertical", v);
    }

    [Fact]
    public void The_splash_sets_up_a_fresh_installation_and_opens_the_menus()
    {
        SceneManager.LoadScene("Splash");
        host.StepFrames(2);
        Assert.Equal(500, playerPrefz.getCash());
        Assert.NotNull(GTSoundManager.instance_);
        // Long enough for the splash to hand over to the menus. The sound manager made in the
        // splash must still be alive afterwards, which shows that it survives the scene change.
        host.Advance(2.2f);
        Assert.Equal("Menus", SceneManager.ActiveScene.Name);
        Assert.False(GTSoundManager.instance_!.IsDestroyed);
    }

    [Fact]
    public void The_gameplay_scene_holds_fifteen_inactive_records_and_hidden_screens()
    {
        LoadGameplay(6);
        var manager = GameObject.FindObjectOfType<GTGamePlayManager>()!;
        // Levels are indexed from 0 to 14, and the index is also the position of the record in
        // this array, as the check with level 6 further down shows.
        Assert.Equal(15, manager._levelsParms.Length);
        Assert.All(manager._levelsParms, r => Assert.False(r.ActiveSelf));
        Assert.All(manager._levelsParms, r => Assert.NotNull(r.GetComponent<VELevelParameters>()!._playerPos));
        var hud = GTGamePlayUIManager.instance!;
        foreach (var screen in new[] { hud._PauseScreen, hud._LevelFailScreen, hud._LevelCompltScreen, hud._RateUsScreen, hud._LoadingScreen,
                     hud._mainUI, hud._ObjectivesBtnScreen, hud._TrapSelectionScreen, hud._ControlsTutorialPanel, hud._TrapsTutorialPanel,
                     hud._TrapSelectionTutorialPanel, hud._DoorInteractiveText, hud._DoorInvisibleButton })
        {
            Assert.False(screen!.ActiveSelf, screen.Path);
        }

        Assert.True(hud._ObjectiveScreen!.ActiveSelf);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[6], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(Errors);

        hud._ObjectiveScreen.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrames(2);
        var record = VELevelParameters.instance!;
        Assert.Same(manager._levelsParms[6], record.GameObject);
        Assert.True(Vector3.Distance(record._playerPos!.Position, Child.Transform.Position) < 0.2f);
        // A level may have no enemy; where there is one, it must be active once play starts.
        Assert.True(record._Enemy is null || record._Enemy.ActiveSelf);
        // Just over one second takes a single tick off the countdown of 3000.
        host.Advance(1.1f);
        Assert.Equal("2999", GTGamePlayUIManager.instance!._timerText!.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Level_one_opens_in_the_cot_and_is_won_at_the_rooms_light_switch()
    {
        LoadGameplay(0);
        // Kept as a reference because its state is checked three times: on before the opening cut
        // scene acts, off after it, and on again after the ending.
        var light = Find("/House/Lights").Transform.Find("Light_U1")!.GameObject;
        Assert.True(Find("/CutScenes/GameStartCutScene").ActiveSelf);
        Assert.True(light.ActiveSelf); // the father has not switched it off yet
        var objective = GTGamePlayUIManager.instance!._ObjectiveScreen!;
        Assert.True(host.AdvanceUntil(() => objective.ActiveSelf, 15f));
        // The opening cut scene lasts 13.5 seconds; the range leaves room for the frames around
        // it.
        Assert.InRange(Time.GameTime, 13.4f, 14f);
        host.StepFrame();
        Assert.False(light.ActiveSelf);
        Assert.True(Child.ActiveSelf);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[0], Find("/Canvas/ObjectiveScreen/Card/ObjectiveText").GetComponent<Text>()!.Value);

        GTGamePlayUIManager.instance!._ObjectiveScreen!.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.Advance(0.5f);
        var record = VELevelParameters.instance!;
        var goal = record._destinationPoint!;
        Assert.False(goal.ActiveSelf); // revealed by the checkpoint chain
        Assert.True(GTGamePlayUIManager.instance!._ControlsTutorialPanel!.ActiveSelf);

        // out of the cot through the rail gap, over the toy chest, down to the floor
        Stick(0, 1);
        // Pushing forward lowers Z, as the camera looks south. Passing 2.45 within four seconds
        // shows that the child got through the gap and over the chest; the message gives the place
        // where it got stuck.
        Assert.True(host.AdvanceUntil(() => Child.Transform.Position.Z < 2.45f, 4f), $"child stuck at {Child.Transform.Position}");
        Stick(0, 0);
        host.Advance(0.3f);
        Assert.True(goal.ActiveSelf);
        // After a short settling time the height must be that of the floor, not of the furniture
        // just crossed. Reaching this spot has also revealed the goal.
        Assert.InRange(Child.Transform.Position.Y, 2.95f, 3.1f);
        // then east to the switch (the camera looks south: east is to its left)
        Stick(-1, 0);
        Assert.True(host.AdvanceUntil(() => GTGamePlayUIManager.instance!._LevelCompltScreen!.ActiveSelf, 8f),
            $"child at {Child.Transform.Position}; errors {string.Join(" | ", Errors)}");
        Stick(0, 0);
        Assert.True(light.ActiveSelf); // the end cut scene turned it on
        // Winning level 0 selects and unlocks index 1.
        Assert.Equal(1, GTSessionManager._selectedLvl);
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.False(GTGamePlayUIManager.instance!._LevelFailScreen!.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_house_door_closes_and_opens_again_with_the_door_button()
    {
        LoadGameplay(10); // the adult walks upstairs, far from the kitchen door
        GTGamePlayUIManager.instance!._ObjectiveScreen!.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.Advance(0.5f);
        var door = Find("/House/Doors/D5");
        var leaf = door.Transform.GetChild(0);
        var panel = leaf.GetChild(0);
        // The panel's world position is what shows the door moving. It is a value, so the open
        // position stays available for comparison after the door has moved.
        var open = panel.Position;
        // Half a unit from the door is near enough to bring up its button. The sync passes the new
        // place to physics, and the short wait lets the game notice it.
        Child.Transform.Position = door.Transform.Position + new Vector3(0, 0, 0.5f);
        Physics.SyncTransforms();
        host.Advance(0.3f);
        Assert.True(GTGamePlayUIManager.instance._DoorInvisibleButton!.ActiveSelf);
        GTGamePlayUIManager.instance.DoorBtnClicked();
        host.Advance(4f);
        var closed = panel.Position;
        Assert.True(Vector3.Distance(open, closed) > 0.4f, $"leaf {leaf.LocalEulerAngles} panel {open} -> {closed}");
        // Compared to one decimal place, so a small remainder of the swing is tolerated. The
        // second click has to bring the panel back to within 0.1 of where it began.
        Assert.Equal(door.Transform.Position.Z, closed.Z, 1); // closed: the panel lies in the wall
        GTGamePlayUIManager.instance.DoorBtnClicked();
        host.Advance(4f);
        Assert.True(Vector3.Distance(open, panel.Position) < 0.1f, $"leaf {leaf.LocalEulerAngles} panel {panel.Position}");
    }
}
