/*
 * Drives a built level scene through simulated time and checks what the player would meet: the
 * opening, the countdown, the goal, a catch and the cut scenes. A test sets
 * GTSessionManager._selectedLvl, a zero-based index, before it builds the scene, then StartAt
 * brings the level to its open objective screen and Confirm presses OK to start play. After that
 * it moves the child or raises a catch, advances the host, and reads scene objects, saved values
 * and recorded calls. The session, the time scale and VELevelParameters.instance are static, so
 * the order matters: index, build, first frame, OK, and then the level's record. Many waits come
 * in pairs that stop just short of a deadline and then pass it.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class LevelFlowTests : LevelFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the scene and the log sink
    /// start empty each time.
    /// </summary>
    readonly LevelScene s = new();
    readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink has to listen before a scene is built, because one test looks in it for a message
    /// the game logs when a level fails.
    /// </summary>
    public LevelFlowTests() => Log.AddSink(log);

    public override void Dispose()
    {
        // Log is static and would keep this sink after the test, so it is taken off before the
        // fixture shuts down.
        Log.RemoveSink(log);
        base.Dispose();
    }

    /// <summary>Builds the scene for a level and plays up to the open objective screen.</summary>
    void StartAt(int level, Func<int, int?>? endCutScene = null, Func<int, int?>? intermediate = null, bool startCutScene = true)
    {
        // The index must be in place before Build and the first frame, since the opening level
        // depends on it.
        GTSessionManager._selectedLvl = level;
        s.Build(startCutScene, endCutScene, intermediate);
        host.StepFrame();
        // Index 0 with its opening cut scene is the one case where the objective is late. The cut
        // scene takes 13.5 s, so 20 s leaves room and still ends the wait if the objective does
        // not open.
        if (level == 0 && startCutScene) Assert.True(host.AdvanceUntil(() => s.Objective.ActiveSelf, 20f));
        Assert.True(s.Objective.ActiveSelf);
    }

    /// <summary>
    /// Calls the button's handler directly, then runs one frame so that what the click started has
    /// had an update before a test reads it. It needs the objective screen to exist in the scene.
    /// </summary>
    void Confirm()
    {
        s.Objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrame();
    }

    [Fact]
    public void The_first_level_opens_with_its_cut_scene_at_time_scale_1_and_the_objective_13_5_s_later()
    {
        host.Steps()
            .Step("open level 1 with the time scale left low by the previous level's complete screen", () =>
            {
                // A time scale this low would all but freeze a cut scene that runs on game time,
                // so the next check proves that opening the level sets it back to 1.
                Time.TimeScale = 0.00001f;
                GTSessionManager._selectedLvl = 0;
                s.Build();
                host.StepFrame();
            })
            .Assert("the opening cut scene plays at time scale 1 in place of the look camera", () =>
            {
                Assert.Equal(1f, Time.TimeScale);
                Assert.True(s.StartCutScene.ActiveSelf);
                Assert.False(s.Camera.ActiveSelf);
                Assert.False(s.Objective.ActiveSelf);
            })
            .Wait("the cut scene plays", 13.4f)
            .Assert("no objective yet", () => Assert.False(s.Objective.ActiveSelf))
            .Wait("the cut scene ends", 0.2f)
            .Assert("the objective opens with level 1's text, the look camera back and the countdown full", () =>
            {
                Assert.True(s.Objective.ActiveSelf);
                Assert.False(s.StartCutScene.ActiveSelf);
                Assert.True(s.Camera.ActiveSelf);
                Assert.Equal(GTGameEconomy.ObjectiveTextsArr[0], s.ObjectiveText.Value);
                // The countdown must still be full after 13.6 s of cut scene: time spent before OK
                // does not count as play.
                Assert.Equal(3000, s.Manager._timerCurrentValue);
            });
    }

    /// <summary>
    /// With no cut scene to wait for, index 0 must behave like the later levels: the objective is
    /// open after one frame and the game is paused at time scale 0.
    /// </summary>
    [Fact]
    public void A_first_level_without_its_opening_cut_scene_still_opens_the_objective()
    {
        GTSessionManager._selectedLvl = 0;
        s.Build(withStartCutScene: false);
        host.StepFrame();
        Assert.True(s.Objective.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Later_levels_open_the_objective_at_once_paused_and_OK_starts_play_at_the_records_start()
    {
        GTSessionManager._selectedLvl = 7;
        s.Build();
        host.StepFrame();
        Assert.True(s.Objective.ActiveSelf);
        Assert.False(s.StartCutScene.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GTGameEconomy.ObjectiveTextsArr[7], s.ObjectiveText.Value);
        // No record may be on while the objective is open. OK turns on the chosen one, which the
        // checks after Confirm rely on.
        Assert.All(s.Records, r => Assert.False(r.ActiveSelf));

        Confirm();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Objective.ActiveSelf);
        Assert.True(s.MainUI.ActiveSelf);
        Assert.True(s.Records[7].ActiveSelf);
        Assert.Equal(1, s.Records.Count(r => r.ActiveSelf));
        // The static instance and the manager's own reference must both point to the record that
        // was just switched on. If they differed, the goal and the countdown could work on
        // different levels.
        Assert.Same(s.Records[7].GetComponent<VELevelParameters>(), VELevelParameters.instance);
        Assert.Same(VELevelParameters.instance, s.Manager._currentLevelScript);
        // A frame has already run since OK, so the child may have moved slightly; 0.1 m of
        // tolerance allows for that.
        Assert.True(Vector3.Distance(LevelScene.StartOf(7), s.Child.Transform.Position) < 0.1f);
        Assert.Equal(90f, s.Child.Transform.EulerAngles.Y, 1);
        Assert.True(VELevelParameters.instance!._Enemy!.ActiveSelf);
        Assert.True(s.ControlsTutorial.ActiveSelf); // first play
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY));
        // the look camera starts along the child's facing
        host.Advance(1f);
        // Precision 0 compares whole degrees, which is looser than the one decimal used for the
        // child, because the camera is read after a second of running.
        Assert.Equal(90f, s.Camera.Transform.EulerAngles.Y, 0);
    }

    /// <summary>
    /// The extra 0.05 s of the first step carries through the later waits, so the reads come at
    /// about 1.05, 2.05 and 3.05 s of play, just after a tick and not on it. Setting the counter to
    /// 2 skips the long run down from 3000: the next ticks give 1 and then 0.
    /// </summary>
    [Fact]
    public void The_countdown_runs_during_play_shows_the_seconds_and_fails_the_level_at_0()
    {
        host.Steps()
            .Step("play level 5", () =>
            {
                StartAt(4);
                Confirm();
            }, then: 1.05f)
            .Assert("a second of play took a second off", () => Assert.Equal("2999", s.Timer.Value))
            .Step("let the countdown come down to 2 s", () => s.Manager._timerCurrentValue = 2, then: 1f)
            .Assert("one second is left and the level goes on", () =>
            {
                Assert.Equal("1", s.Timer.Value);
                Assert.False(s.Fail.ActiveSelf);
            })
            .Wait("the last second", 1f)
            .Assert("at 0 the level fails with its event", () =>
            {
                Assert.Equal("0", s.Timer.Value);
                Assert.True(s.Fail.ActiveSelf);
                Assert.Equal(GTGamePlayManager.LevelFailedTimeScale, Time.TimeScale);
                Assert.Contains(s.Event(ZentAnalyticsEvent.LevelFailed, 5), s.Analytics.Events, StringComparer.Ordinal);
            });
    }

    /// <summary>
    /// The values are the level's index, the highest unlocked level before and after, and whether
    /// the rating screen shows. The unlock moves up but not down: index 5 with 5 unlocked gives 6,
    /// with 9 unlocked it stays 9. At index 14 it stays 14 although the session moves on to 15. The
    /// rating screen shows for the odd indexes 5 and 1 and not for 14 and 2.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, true)]
    [InlineData(5, 9, 9, true)]
    [InlineData(14, 14, 14, false)]
    [InlineData(2, 2, 3, false)]
    [InlineData(1, 1, 2, true)]
    public void Reaching_the_goal_completes_the_level_a_second_later(int level, int unlocked, int unlockedAfter, bool storePage)
    {
        host.Steps()
            .Step($"play level {level + 1} with {unlocked} unlocked and 20 coins", () =>
            {
                Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, unlocked);
                playerPrefz.setCash(20);
                StartAt(level);
                // The goal is reached at second 0 and the level completes at 1, so the checks at
                // 0.9 s and 1.1 s enclose the moment.
                Confirm();
            })
            .Step("reach the goal", () => s.PlaceAtGoal(level), then: 0.9f)
            .Assert("the level is not complete yet", () =>
            {
                Assert.False(s.Complete.ActiveSelf);
                Assert.Equal(level, GTSessionManager._selectedLvl);
            })
            .Wait("the second after the goal ends", 0.2f)
            .Assert("the level completes: the session moves on, the next level unlocks, the event and the advert", () =>
            {
                Assert.True(s.Complete.ActiveSelf);
                Assert.False(s.MainUI.ActiveSelf);
                Assert.Equal(GTGamePlayManager.LevelCompleteTimeScale, Time.TimeScale);
                Assert.Equal(unlockedAfter, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
                Assert.Equal(level + 1, GTSessionManager._selectedLvl);
                // The first five characters of a complete event serve as a filter, and what passes
                // must be exactly one event with the right number. Events are numbered from 1, so
                // index 5 reports level 6.
                Assert.Equal(new[] { s.Event(ZentAnalyticsEvent.LevelComplete, level + 1) }, s.Analytics.Events.Where(e => e.StartsWith(s.Event(ZentAnalyticsEvent.LevelComplete, 0)[..5], StringComparison.Ordinal)), StringComparer.Ordinal);
                Assert.Contains("ShowInterstitial(3)", s.Ads.Calls, StringComparer.Ordinal);
            })
            .Assert("every other level asks for a rating on the game's own screen; no browser opens unasked", () =>
            {
                Assert.Empty(urls.Opened);
                Assert.Equal(storePage, s.RateUs.ActiveSelf);
            })
            .Assert("the screen's reward is paid and the countdown stopped", () =>
            {
                // The 20 coins set at the start plus a reward of 100 make 120.
                Assert.Equal(120, playerPrefz.getCash());
                Assert.False(s.Manager._timerFlag);
            });
    }

    /// <summary>
    /// The second goal and the catch come 0.3 + 0.2 = 0.5 s after the first goal, inside the second
    /// before completion, which is when a repeat could start a second completion or a game over.
    /// The last wait of 2 s gives either one time to show.
    /// </summary>
    [Fact]
    public void A_second_goal_or_a_catch_after_the_goal_changes_nothing()
    {
        host.Steps()
            .Step("play level 4 with 3 unlocked", () =>
            {
                Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, 3);
                StartAt(3);
                Confirm();
            })
            .Step("reach the goal", () => s.PlaceAtGoal(3), then: 0.3f)
            .Step("step off the goal", () => s.Place(LevelScene.StartOf(3)), then: 0.2f)
            .Step("reach the goal again and get caught there", () =>
            {
                s.PlaceAtGoal(3);
                LineOfSight.RaisePlayerDeath();
            }, then: 2f)
            .Assert("the level completed once: one unlock, one reward, one event, no game over", () =>
            {
                Assert.Equal(4, GTSessionManager._selectedLvl);
                Assert.Equal(4, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
                Assert.Equal(100, playerPrefz.getCash()); // paid once
                Assert.True(s.Complete.ActiveSelf);
                Assert.False(s.OverCutScene.ActiveSelf);
                Assert.Single(s.Analytics.Events, e => e == s.Event(ZentAnalyticsEvent.LevelComplete, 4));
            });
    }

    [Fact]
    public void A_goal_with_an_end_cut_scene_hides_the_enemy_and_HUD_and_completes_after_its_length()
    {
        // The record is fetched inside the first step because the instance is this level's only
        // after OK. It is kept in a local so that later steps look at the same record.
        VELevelParameters record = null!;
        host.Steps()
            .Step("play level 7, whose goal has a 5 s end cut scene", () =>
            {
                // The function gives a cut scene's length in seconds for a level index, or null
                // for none, so only index 6 gets one here.
                StartAt(6, endCutScene: i => i == 6 ? 5 : null);
                Confirm();
                record = VELevelParameters.instance!;
            })
            .Step("reach the goal", () => s.PlaceAtGoal(6), then: 0.1f)
            .Assert("the end cut scene plays without the enemy and the HUD", () =>
            {
                Assert.True(record._cutScene!.ActiveSelf);
                Assert.False(record._Enemy!.ActiveSelf);
                Assert.False(s.Hud.GameObject.ActiveSelf);
            })
            .Wait("the cut scene plays", 4.8f)
            .Assert("the level is not complete yet", () => Assert.False(s.Complete.ActiveSelf))
            .Wait("the cut scene ends", 0.2f)
            .Assert("the level completes with the HUD back and the cut scene under the complete screen", () =>
            {
                Assert.True(s.Complete.ActiveSelf);
                Assert.True(s.Hud.GameObject.ActiveSelf);
                Assert.True(record._cutScene!.ActiveSelf); // stays under the complete screen
            });
    }

    /// <summary>
    /// Two neighbouring levels cover both outcomes of a failure: index 3 shows advert 1 and logs a
    /// cross promotion, index 4 shows advert 4 and logs none.
    /// </summary>
    [Theory]
    [InlineData(3, "ShowInterstitial(1)", true)]
    [InlineData(4, "ShowInterstitial(4)", false)]
    public void Caught_the_game_over_cut_scene_runs_12_5_s_then_the_level_fails(int level, string advert, bool crossPromo)
    {
        VELevelParameters record = null!;
        host.Steps()
            .Step($"play level {level + 1}", () =>
            {
                StartAt(level);
                Confirm();
                record = VELevelParameters.instance!;
            }, then: 0.5f)
            .Step("the adult catches the child", LineOfSight.RaisePlayerDeath)
            .Assert("the game over cut scene plays in place of the adult, the HUD and the look camera", () =>
            {
                Assert.False(record._Enemy!.ActiveSelf);
                Assert.False(s.MainUI.ActiveSelf);
                Assert.False(s.Camera.ActiveSelf);
                Assert.True(s.OverCutScene.ActiveSelf);
            })
            .Wait("the cut scene plays", 12.4f)
            .Assert("the level has not failed yet", () => Assert.False(s.Fail.ActiveSelf))
            .Wait("the cut scene ends", 0.2f)
            .Assert("the level fails with its advert and event, on the same level, under the cut scene", () =>
            {
                Assert.True(s.Fail.ActiveSelf);
                Assert.Equal(GTGamePlayManager.LevelFailedTimeScale, Time.TimeScale);
                Assert.Contains(advert, s.Ads.Calls, StringComparer.Ordinal);
                Assert.Equal(crossPromo, log.Contains("showCrossPromoInterstitial"));
                Assert.Contains(s.Event(ZentAnalyticsEvent.LevelFailed, level + 1), s.Analytics.Events, StringComparer.Ordinal);
                // A lost level leaves the session's index alone, unlike a completed one, which
                // moves it up by one.
                Assert.Equal(level, GTSessionManager._selectedLvl);
                Assert.False(s.Camera.ActiveSelf);
                Assert.True(s.OverCutScene.ActiveSelf);
            })
            .Step("reach the goal after all", () => s.PlaceAtGoal(level), then: 2f)
            .Assert("the goal is no way out of a lost level", () => Assert.False(s.Complete.ActiveSelf));
    }

    /// <summary>
    /// The point switches itself off when touched, which is what keeps it from firing again. With
    /// no cut scene to play, nothing hides the HUD and nothing turns the countdown back on, so the
    /// timer still reads 3000 three seconds later.
    /// </summary>
    [Fact]
    public void A_cut_scene_point_fires_once_and_without_an_intermediate_cut_scene_only_stops_the_countdown()
    {
        StartAt(2);
        Confirm();
        var point = s.Records[2].Transform.Find("CutScenePoint")!.GameObject;
        s.PlaceAtCutScenePoint(2);
        host.Advance(0.1f);
        Assert.False(point.ActiveSelf);
        Assert.False(s.Manager._timerFlag);
        Assert.True(s.Hud.GameObject.ActiveSelf);
        host.Advance(3f);
        Assert.Equal("3000", s.Timer.Value);
        Assert.Equal(3000, s.Manager._timerCurrentValue);
        Assert.False(s.Complete.ActiveSelf);
    }

    [Fact]
    public void An_intermediate_cut_scene_hides_the_level_then_reveals_the_goal_and_resumes_the_countdown()
    {
        VELevelParameters record = null!;
        int left = 0;
        host.Steps()
            .Step("play level 10, with a 3 s cut scene on the way and its goal hidden", () =>
            {
                StartAt(9, intermediate: i => i == 9 ? 3 : null);
                Confirm();
                record = VELevelParameters.instance!;
                // The goal is hidden by hand so that finding it active afterwards proves the end
                // of the cut scene revealed it.
                record._destinationPoint!.SetActive(false);
            })
            .Step("walk onto the cut scene point", () => s.PlaceAtCutScenePoint(9), then: 0.1f)
            .Assert("the cut scene plays without the enemy and the HUD", () =>
            {
                Assert.True(record._intermediateCutScene!.ActiveSelf);
                Assert.False(record._Enemy!.ActiveSelf);
                Assert.False(s.Hud.GameObject.ActiveSelf);
            })
            .Wait("the cut scene plays", 3f)
            .Assert("the level comes back with its goal shown and the countdown on", () =>
            {
                Assert.False(record._intermediateCutScene!.ActiveSelf);
                Assert.True(record._Enemy!.ActiveSelf);
                Assert.True(s.Hud.GameObject.ActiveSelf);
                Assert.True(record._destinationPoint!.ActiveSelf);
                Assert.True(s.Manager._timerFlag);
            })
            .Step("play on for two seconds", () => left = s.Manager._timerCurrentValue, then: 2.1f)
            .Assert("the countdown lost two seconds", () => Assert.Equal(left - 2, s.Manager._timerCurrentValue));
    }

    /// <summary>
    /// The end of a cut scene must bring the enemy back only if he was there when it began.
    /// Switching him on regardless would pass the test before this one and fail here.
    /// </summary>
    [Fact]
    public void An_enemy_left_out_of_play_stays_out_after_an_intermediate_cut_scene()
    {
        StartAt(9, intermediate: i => i == 9 ? 3 : null);
        Confirm();
        var record = VELevelParameters.instance!;
        var enemy = record._Enemy!;
        // Proves that the level itself starts with the enemy on, so his absence at the end comes
        // from the next line.
        Assert.True(enemy.ActiveSelf);
        enemy.SetActive(false);   // as --no-enemy or a route test leaves him out
        s.PlaceAtCutScenePoint(9);
        host.Advance(0.1f);
        Assert.True(record._intermediateCutScene!.ActiveSelf);
        host.Advance(3f);
        Assert.False(record._intermediateCutScene.ActiveSelf);
        Assert.True(s.Hud.GameObject.ActiveSelf);
        Assert.False(enemy.ActiveSelf);
        Assert.True(s.Manager._timerFlag);
    }
}
