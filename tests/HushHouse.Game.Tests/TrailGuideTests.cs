using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The footprint trail in the real levels: it shows the way in the first levels, and anywhere after a long stall.</summary>
public sealed class TrailGuideTests : PlaythroughFixture
{
    static Transform Pool => Find("/Trail/Footprints").Transform;

    static int Shown() => Enumerable.Range(0, Pool.ChildCount).Count(i => Pool.GetChild(i).GameObject.ActiveSelf);

    void Play(int level)
    {
        StartLevel(level);
        VELevelParameters.instance!._Enemy!.SetActive(false);
        VELevelParameters.instance._Enemy = null;   // and stays out after a cut scene
    }

    [Fact]
    public void In_level_3_the_trail_leads_from_the_child_to_the_next_checkpoint_in_play_time_and_is_laid_again_from_the_pool()
    {
        Play(3);
        var guide = Find("/Trail").GetComponent<TrailGuide>()!;
        var first = guide.Target!;
        Assert.Equal("VentArrival", first.Name);
        bool fast = false;
        Assert.True(Host.AdvanceUntil(() => { fast |= Time.TimeScale != 1f; return Shown() >= 2; }, 3f), "no footprints");
        Assert.False(fast, "play went on at its own speed while the trail was laid");
        Host.Advance(4f);
        int laid = Shown();
        var prints = Enumerable.Range(0, laid).Select(i => Pool.GetChild(i).Position).ToList();
        // from the child's room upstairs down to the kitchen
        Assert.InRange(prints[0].Y, 2.5f, 3.5f);
        Assert.InRange(prints[^1].Y, -0.5f, 0.5f);
        float toStart = Vector3.Distance(prints[0], VELevelParameters.instance!._playerPos!.Position);
        float toCheckpoint = Vector3.Distance(prints[^1], first.Transform.Position);
        Assert.True(toStart < 1.5f, $"the trail starts {toStart} m from the child");
        Assert.True(toCheckpoint < 2.5f, $"the trail ends {toCheckpoint} m from the checkpoint");
        int pooled = Pool.ChildCount;

        // reaching the checkpoint lays the next trail from the same footprints
        Child.Transform.Position = first.Transform.Position;
        Physics.SyncTransforms();
        Assert.True(Host.AdvanceUntil(() => guide.Target is { } t && t != first, 2f), "reaching the checkpoint moved nothing on");
        // the soda is a couple of metres on: a short trail from the first footprints of the pool, the rest hidden
        Assert.True(Host.AdvanceUntil(() => Shown() >= 1, 3f), "no trail to the soda");
        Host.Advance(2f);
        Assert.InRange(Shown(), 1, laid - 1);
        Assert.Equal(pooled, Pool.ChildCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void In_a_later_level_the_trail_shows_only_after_45_seconds_without_reaching_the_next_step()
    {
        Play(5);
        var guide = Find("/Trail").GetComponent<TrailGuide>()!;
        Host.Advance(40f);
        Assert.Equal(0, Shown());
        Assert.True(Host.AdvanceUntil(() => Shown() > 0, 8f), "no trail after 45 s of play without progress");
        Assert.True(guide.IdleTime < 5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }
}
