/*
 * Checks how footsteps_agent lays a trail: it picks a guide agent, the guide walks from start to
 * end, and footprints appear from a pool kept under one bin object. Scene builds the level record,
 * two guides at different heights, the bin, the footprint prefab and the end marker, and must run
 * first in each test because the fields are null before it. The tests then start a trail, step the
 * host until the guide is near the end, and compare trail.index with the bin's children.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class TrailTests : EnemyFixture
{
    footsteps_agent trail = null!;
    NavMeshAgent ground = null!, upstairs = null!;
    GameObject bin = null!, end = null!;

    /// <summary>
    /// The argument is the number of inactive objects already in the bin, which stand for
    /// footprints left by an earlier trail.
    /// </summary>
    void Scene(int pooled = 0)
    {
        Load(() =>
        {
            Floor();
            var level = At("Level", Vector3.Zero).AddComponent<VELevelParameters>();
            // The record's start at (-6, 0, 0) is what the calls that take no start point fall
            // back on.
            level._playerPos = At("Start", new Vector3(-6, 0, 0), level.Transform).Transform;
            ground = At("GuideGround", new Vector3(-10, 0, -10)).AddComponent<NavMeshAgent>();
            ground.Speed = 3f;
            upstairs = At("GuideUpstairs", new Vector3(10, 3, 10)).AddComponent<NavMeshAgent>();
            bin = At("BinFoots", Vector3.Zero);
            for (int i = 0; i < pooled; i++) Obj("Old" + i, bin.Transform, active: false);
            var print = At("Footprint", new Vector3(0, -50, 0));
            // The prefab is an ordinary scene object outside the bin, so Shown does not count it.
            print.SetActive(false);
            end = At("End", Vector3.Zero);
            trail = At("Trail", Vector3.Zero).AddComponent<footsteps_agent>();
            trail.listAgents = new[] { ground, upstairs };
            trail.binFoots = bin;
            trail.footPrefab = print;
            trail.endPos = end;
        });
    }

    int Shown => bin.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// The guides stand at heights 0 and 3 and equally far away sideways. A point at 2.2 is 2.2 m
    /// from the first and 0.8 m from the second, so index 1 wins; at 1.5 both are 1.5 m off and the
    /// first in listAgents is kept.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(2.2f, 1)]
    [InlineData(1.5f, 0)]    // as far from both: the earlier guide
    [InlineData(9f, 1)]
    public void The_guide_is_the_agent_nearest_in_height(float y, int expected)
    {
        Scene();
        trail.assignAgent(new Vector3(0, y, 0));
        Assert.Same(expected == 0 ? ground : upstairs, trail.navAgent);
    }

    [Fact]
    public void A_trail_grows_the_pool_and_a_shorter_one_reuses_the_first_footprints_and_hides_the_rest()
    {
        Scene(pooled: 2);
        trail.letsStart123(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        Assert.Same(ground, trail.navAgent);
        Assert.True(host.AdvanceUntil(() => Vector3.Distance(ground.Transform.Position, end.Transform.Position) < 1.5f, 10f));
        host.Advance(0.5f);
        int laid = trail.index;
        // More than 6 proves that the pool of 2 had to grow, and leaves room for the next trail to
        // be shorter.
        Assert.True(laid > 6, $"{laid} footprints");
        Assert.Equal(laid, bin.Transform.ChildCount);      // 2 reused, the rest new
        Assert.Equal(laid, Shown);
        Assert.Equal("gggPOS", trail.ggg!.Name);
        host.Advance(1f);
        Assert.Equal(laid, trail.index);                   // arrived: no more footprints

        var last = bin.Transform.GetChild(laid - 1).Position;
        // The last footprint lies beyond the start and within 3 m of where the guide stopped, so
        // the prints followed its walk.
        Assert.True(last.X > -5f && Vector3.Distance(last, ground.Transform.Position) < 3f);

        // This trail is 3 m long against 10 m before, so it needs fewer footprints than the pool
        // now holds.
        trail.letsStart123(new Vector3(-5, 0, 3), new Vector3(-2, 0, 3));
        Assert.Equal(0, Shown);                            // the old trail is hidden first
        Assert.True(host.AdvanceUntil(() => Vector3.Distance(ground.Transform.Position, end.Transform.Position) < 1.5f, 10f));
        host.Advance(0.5f);
        // The upper bound of laid - 1 means at least one pooled footprint is left over, and the
        // unchanged child count below shows that none was created.
        Assert.InRange(trail.index, 1, laid - 1);
        Assert.Equal(laid, bin.Transform.ChildCount);
        Assert.Equal(trail.index, Shown);
        // Equal counts alone would allow gaps; this shows that the visible footprints are the
        // first ones in the bin.
        Assert.All(Enumerable.Range(0, trail.index), i => Assert.True(bin.Transform.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void letsStart_begins_at_the_child_start_at_time_scale_10_and_leaves_it_there()
    {
        Scene();
        trail.offsetPlayerPosition = new Vector3(0, 0, 1);
        trail.letsStart(new Vector3(4, 0, 1));
        Assert.Equal(10f, Time.TimeScale);
        // The record's start (-6, 0, 0) plus the offset (0, 0, 1) gives (-6, 0, 1). No frame has
        // been stepped yet, so the guide has to be placed there by the call itself.
        Assert.True(Vector3.Distance(new Vector3(-6, 0, 1), ground.Transform.Position) < 0.3f);
        Assert.True(host.AdvanceUntil(() => Vector3.Distance(ground.Transform.Position, end.Transform.Position) < 1.5f, 5f));
        host.Advance(0.5f);
        Assert.Equal(10f, Time.TimeScale);
        Assert.True(Shown > 0);

        trail.undoAllFoots();
        Assert.Equal(0, Shown);
    }

    [Fact]
    public void Without_a_guide_within_reach_the_trail_reports_it_once_and_lays_nothing()
    {
        Scene();
        // With an empty list there is no agent to choose, so navAgent stays null.
        trail.listAgents = Array.Empty<NavMeshAgent?>();
        trail.letsStart123(Vector3.Zero, new Vector3(5, 0, 0));
        // The second call meets the same failure, so the single error line asserted below shows
        // that the report is not repeated.
        trail.letsStart123(Vector3.Zero, new Vector3(5, 0, 0));
        host.Advance(1f);
        Assert.Null(trail.navAgent);
        Assert.Equal(0, bin.Transform.ChildCount);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("guide", StringComparison.Ordinal));
    }

    [Fact]
    public void goToThisTransform123_sets_the_end_and_takes_the_start_from_the_level_record()
    {
        Scene();
        var target = At("Fridge", new Vector3(7, 0, 7));
        trail.goToThisTransform123(target);
        host.StepFrame();
        Assert.Same(target, trail.endPos);
        // Start is the name Scene gave the object in the record's _playerPos; the call itself was
        // given only the target.
        Assert.Equal("Start", trail.startPos!.Name);
    }
}
