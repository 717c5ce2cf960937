/*
 * Plays one scripted cut scene with a fixed step of a fiftieth of a second and checks each kind of
 * step against game time. The timeline starts counting when its object becomes active, stands
 * still while the time scale is 0 and then carries on. The log sink is there to catch the report
 * about an action that does not exist.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class LevelCutSceneTimelineTests : LevelFixture
{
    readonly MemoryLogSink log = new();

    public LevelCutSceneTimelineTests() : base(1f / 50f) => Log.AddSink(log);

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    [Fact]
    public void Steps_run_at_their_game_time_once_the_cut_scene_shows_and_hold_while_paused()
    {
        var lamp = Obj("Lamp", active: false);
        var walker = Obj("Walker");
        var target = Obj("Clock");
        target.Transform.Position = new Vector3(0, 0, -10);
        var watcher = Obj("Watcher");
        var scene = Obj("CutScene", active: false);
        // The steps are deliberately not in order of time: the one at 2 seconds precedes those at
        // 0.5 and 0.1. The unknown action at 0.1 must be logged without keeping the later steps
        // from running.
        scene.AddComponent<CutSceneTimeline>().steps = new[]
        {
            new CutSceneStep { at = 0f, target = lamp, action = "show" },
            new CutSceneStep { at = 1f, target = walker, action = "move", position = new Vector3(4, 0, 0), rotation = new Vector3(0, 90, 0), duration = 2f },
            new CutSceneStep { at = 2f, target = lamp, action = "hide" },
            new CutSceneStep { at = 0.5f, target = watcher, action = "look", lookAt = target.Transform, duration = 0.5f },
            new CutSceneStep { at = 0.1f, target = watcher, action = "dance" },
        };
        host.Advance(1f);
        Assert.False(lamp.ActiveSelf); // nothing before the cut scene shows
        scene.SetActive(true);
        host.StepFrames(2);
        Assert.True(lamp.ActiveSelf);
        host.Advance(1.5f);
        // About 1.54 seconds have passed, so the 2 second move that began at 1 is 0.54 seconds in.
        // At an even pace X would be near 1.08; the wide range also allows for easing.
        Assert.InRange(walker.Transform.Position.X, 0.3f, 3.7f); // on its way
        Time.TimeScale = 0f;
        var held = walker.Transform.Position;
        // Three seconds would finish the move and hide the lamp if the timeline ignored the pause.
        host.Advance(3f);
        Assert.Equal(held, walker.Transform.Position);
        Assert.True(lamp.ActiveSelf);
        Time.TimeScale = 1f;
        // Brings the timeline to about 3.5 seconds, past the end of the move at 3 and the hiding
        // of the lamp at 2.
        host.Advance(2f);
        Assert.Equal(new Vector3(4, 0, 0), walker.Transform.Position);
        Assert.Equal(90f, walker.Transform.EulerAngles.Y, 1);
        Assert.False(lamp.ActiveSelf);
        // The clock stands at Z -10 and the watcher at the origin, so facing it means a half turn.
        Assert.Equal(180f, watcher.Transform.EulerAngles.Y, 1);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unknown action \"dance\"", StringComparison.Ordinal));
    }
}
