/*
 * Checks that input given while a cut scene or a screen holds play neither moves the child then
 * nor carries over afterwards, that a catch still ends the level under the trap screen, and that
 * skipping the end cut scene leaves the same level state as watching it. A feed attached in the
 * constructor supplies the input, and chains of named steps run the scene between changes. The
 * chains have no closing call that starts them: code after a chain reads the resulting state
 * directly. Locals declared before a chain carry positions, angles and times from one step to a
 * later one.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>What the game's actions do while a screen or a cut scene holds play, in the real gameplay scene.</summary>
public sealed class PlayGatingTests : PlaythroughFixture
{
    readonly InputFeed feed = new();

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the feed starts with
    /// nothing held and is in place before a level is opened.
    /// </summary>
    public PlayGatingTests() => Host.Input.AddFeed(feed);

    // the child object itself: during the opening cut scene it is not in play and cannot be found by path
    Vector3 ChildAt => Find("/GamePlayManager").GetComponent<GTGamePlayManager>()!._TPPlayer!.Transform.Position;

    /// <summary>
    /// Distance over the floor, leaving height out so that a step or a settling body does not count
    /// as walking. From (0, 0, 3) to (4, 5, 0) it gives the length of (-4, 3), which is 5.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Forward_held_through_the_opening_cut_scene_and_the_objective_moves_nothing_until_pressed_again()
    {
        var start = Vector3.Zero;
        float yaw = 0f;
        Host.Steps()
            .Step("open level 1", () => SceneManager.LoadScene(GameSetup.PrepareLevel(0)))
            .Until("the level loads", () => GameObject.Find("/GamePlayManager") is not null, 5f, () => $"scene {Scene}")
            .Step("hold forward and turn", () =>
            {
                // The axes go up before the cut scene is seen to start and are not touched again
                // until the release step, so one unbroken hold spans the cut scene, the objective
                // and the start of play.
                feed.SetAxis(GameActions.MoveY, 1f);
                feed.SetAxis(GameActions.LookX, 3f);
                start = ChildAt;
            })
            .Until("the opening cut scene starts", () => CutSceneSkip.AnyRunning, 2f)
            .Wait("keep holding through the cut scene", 3f)
            .Assert("the child did not walk in the cut scene", () => Assert.True(Flat(start, ChildAt) < 0.01f, $"the child walked in the cut scene to {ChildAt}"))
            .Step("wait for the objective and confirm it, still holding", () =>
            {
                WaitForObjective();
                Click("/Canvas/ObjectiveScreen/Card/OKButton");
                if (Active("/Canvas/ControlsTutorialPanel")) Click("/Canvas/ControlsTutorialPanel");
                // The baseline is taken again here, so whatever the cut scene did to the child's
                // place does not count in the check that follows.
                start = ChildAt;
                yaw = Find("/CameraRig").Transform.EulerAngles.Y;
            }, then: 1.5f)
            .Assert("a key held since the cut scene neither walks nor turns", () =>
            {
                Assert.True(Flat(start, ChildAt) < 0.01f, "a key held since the cut scene walked the child");
                // The last argument is a number of decimals: both angles are rounded to one place,
                // so drift in the hundredths does not fail the test.
                Assert.Equal(yaw, Find("/CameraRig").Transform.EulerAngles.Y, 1);
            })
            .Step("let go and press forward again", () =>
            {
                feed.SetAxis(GameActions.MoveY, 0f);
                feed.SetAxis(GameActions.LookX, 0f);
                // Two frames pass with the axes at zero so that the game can see the release.
                // Without them the axis would go from 1 to 1 and there would be no new press to
                // react to.
                Host.StepFrames(2);
                feed.SetAxis(GameActions.MoveY, 1f);
            }, then: 1f)
            .Assert("pressed again, the child walks", () =>
            {
                Assert.True(Flat(start, ChildAt) > 0.5f, "pressed again, the child did not walk");
                Assert.Empty(Errors);
            });
    }

    /// <summary>
    /// Each row names the action that opens a screen, the path of that screen and the button that
    /// closes it. The same input is then held across the opening and closing of all three, whether
    /// the screen stops time or just slows it.
    /// </summary>
    [Theory]
    [InlineData(GameActions.Pause, "/Canvas/PauseScreen", "/Canvas/PauseScreen/Card/ResumeButton")]
    [InlineData(GameActions.Objective, "/Canvas/ObjectivesRecallScreen", "/Canvas/ObjectivesRecallScreen/Card/OKButton")]
    [InlineData(GameActions.Traps, "/Canvas/TrapSelection", "/Canvas/TrapSelection/Card/BackButton")]
    public void Movement_and_jump_pressed_under_a_screen_do_nothing_there_nor_after_it_closes(string opener, string screen, string close)
    {
        var start = Vector3.Zero;
        float yaw = 0f;
        Host.Steps()
            .Step("play level 3", () => StartLevel(3))
            .Step($"press the {opener} key", () =>
            {
                feed.Tap(opener);
                Host.StepFrames(2);
                CloseInterstitialIfShown();
            })
            .Assert($"{screen} is open", () => Assert.True(Active(screen)))
            .Step("hold forward, turn and jump under the screen", () =>
            {
                // Taken with the screen already open, so the later check covers both the two
                // seconds under it and the second after it closes.
                start = ChildAt;
                feed.SetAxis(GameActions.MoveY, 1f);
                feed.SetAxis(GameActions.LookX, 3f);
                feed.Tap(GameActions.Jump);
            }, then: 2f)
            .Step("close the screen, still holding", () =>
            {
                Click(close);
                // The angle is read after the closing click, so the turn check covers the second
                // in which play runs again with LookX still held at 3.
                yaw = Find("/CameraRig").Transform.EulerAngles.Y;
            }, then: 1f)
            .Assert("the child neither moved nor turned under or after the screen", () =>
            {
                // Flat leaves height out, so Y is compared on its own; a jump that came through
                // would show there and not in the floor distance.
                Assert.True(Flat(start, ChildAt) < 0.01f && MathF.Abs(start.Y - ChildAt.Y) < 0.01f, $"the child moved from {start} to {ChildAt} under or after {screen}");
                Assert.Equal(yaw, Find("/CameraRig").Transform.EulerAngles.Y, 1);
            })
            .Step("let go and press forward again", () =>
            {
                // Forward alone is released. LookX stays held, and the check below asks for
                // distance walked, not for a direction.
                feed.SetAxis(GameActions.MoveY, 0f);
                Host.StepFrames(2);
                feed.SetAxis(GameActions.MoveY, 1f);
            }, then: 1f)
            .Assert("pressed again after the screen, the child walks", () =>
            {
                Assert.True(Flat(start, ChildAt) > 0.5f, "pressed again after the screen, the child did not walk");
                Assert.Empty(Errors);
            });
    }

    [Fact]
    public void A_catch_under_the_open_trap_screen_still_ends_the_level()
    {
        GameObject adult = null!;
        Host.Steps()
            .Step("play level 2", () =>
            {
                StartLevel(2);
                // The adult belongs to the loaded level's record, so it can be fetched only after
                // StartLevel; the later steps and the failure message share this reference.
                adult = VELevelParameters.instance!._Enemy!;
            }, then: 1f)
            .Step("press the traps key", () =>
            {
                feed.Tap(GameActions.Traps);
                Host.StepFrames(2);
            })
            .Assert("the trap screen is open", () => Assert.True(Active("/Canvas/TrapSelection")))
            .Step("put the child right in front of the adult", () =>
            {
                // Forward times 0.3 puts the child just ahead of the adult's face, so the catch
                // does not depend on where a patrol happens to lead.
                Child.Transform.Position = adult.Transform.Position + adult.Transform.Forward * 0.3f;
                Physics.SyncTransforms();
            })
            .Until("the catch ends the level", () => Active("/Canvas/LevelFailScreen"), 40f,
                () => $"the catch under the trap screen never ended the level: adult at {adult.Transform.Position} active {adult.ActiveSelf}, child at {Child.Transform.Position}")
            .Assert("the trap screen is closed", () =>
            {
                // Nothing in the test closes the trap screen, so it has to be taken down by the
                // level's failure.
                Assert.False(Active("/Canvas/TrapSelection"));
                Assert.Empty(Errors);
            });
    }

    /// <summary>Level 1 to its goal and through its end cut scene, watched or skipped; what the scene left behind.</summary>
    string PlayLevelOneToItsEnd(bool skip)
    {
        string run = skip ? "skipped" : "watched";
        // Both use unscaled time, so a change of time scale during the cut scene does not distort
        // how long it took.
        float started = 0f, took = 0f;
        var steps = Host.Steps()
            .Step($"{run}: play level 1", () =>
            {
                StartLevel(1);
                if (Active("/Canvas/ControlsTutorialPanel")) Click("/Canvas/ControlsTutorialPanel");
                feed.SetAxis(GameActions.MoveY, 1f);
            })
            .Until($"{run}: the child walks up the room", () => ChildAt.Z < 2.45f, 4f, () => $"child stuck at {ChildAt}")
            .Step($"{run}: let go, then walk left", () =>
            {
                feed.SetAxis(GameActions.MoveY, 0f);
                // Gives the child a moment to stop before the stick goes sideways, so the leftward
                // walk starts from a steady place.
                Host.Advance(0.3f);
                feed.SetAxis(GameActions.MoveX, -1f);
            })
            .Until($"{run}: the goal starts the end cut scene", () => CutSceneSkip.AnyRunning, 10f, () => $"no end cut scene; child at {ChildAt}")
            .Step($"{run}: let go of the stick", () =>
            {
                feed.SetAxis(GameActions.MoveX, 0f);
                // Marks the moment the end cut scene was seen running. The hold time of the skip
                // and the total length are both measured from here.
                started = Time.UnscaledTime;
            });
        if (skip)
        {
            // The button is set down and left down, since skipping needs a hold and not a tap. The
            // time from the start mark to the skip must lie between HoldSeconds - 0.05 and
            // HoldSeconds + 0.2, which rules out a skip on first touch as well as a late one.
            steps.Step("hold the skip key", () => feed.SetButton(GameActions.Skip, true))
                .Until("holding skip skips", () => Find("/GamePlayManager").GetComponent<CutSceneSkip>()!.Skipping, 3f)
                .Assert("the skip took the hold time", () => Assert.InRange(Time.UnscaledTime - started, CutSceneSkip.HoldSeconds - 0.05f, CutSceneSkip.HoldSeconds + 0.2f));
        }
        steps.Until($"{run}: the level completes", () => Active("/Canvas/LevelCompleteScreen"), 30f)
            .Step($"{run}: let go of skip and close the advert", () =>
            {
                took = Time.UnscaledTime - started;
                // Released in the watched run too, where it was not down, so both runs end with
                // the same input state.
                feed.SetButton(GameActions.Skip, false);
                CloseInterstitialIfShown();
            })
            .Assert($"{run}: a skipped cut scene ends early", () =>
            {
                if (skip) Assert.True(took < 3f, $"a skipped cut scene still took {took} s");
            });
        var record = VELevelParameters.instance!;
        var sb = new System.Text.StringBuilder();
        // Invariant formatting keeps the decimal sign the same on any machine. The level, the
        // unlock and the volume come first, so a difference in them shows in the first line of a
        // failed comparison.
        sb.Append(System.FormattableString.Invariant($"level {GTSessionManager._selectedLvl} unlocked {Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl)} volume {AudioListener.Volume}\n"));
        // Passing true includes inactive objects, so one that was hidden in one run and shown in
        // the other appears in both texts and differs. Positions are rounded to two decimals:
        // 1.231 and 1.234 both print 1.23.
        foreach (var t in record._cutScene!.GetComponentsInChildren<Transform>(true))
            sb.Append(System.FormattableString.Invariant($"{t.GameObject.Path} {t.GameObject.ActiveSelf} {t.Position.X:F2} {t.Position.Y:F2} {t.Position.Z:F2}\n"));
        return sb.ToString();
    }

    [Fact]
    public void A_skipped_end_cut_scene_leaves_the_level_as_watching_it_does()
    {
        // Both runs use one host and one feed, one after the other. This works because the helper
        // zeroes the axes, releases skip and closes the advert before it returns.
        string watched = PlayLevelOneToItsEnd(skip: false);
        string skipped = PlayLevelOneToItsEnd(skip: true);
        Host.Steps().Assert("the skipped run left the level as the watched one did, at full volume", () =>
        {
            Assert.Equal(watched, skipped);
            // The texts would also match if both runs had left the sound turned down, so full
            // volume is required separately.
            Assert.Equal(1f, AudioListener.Volume);
            Assert.Empty(Errors);
        });
    }
}
