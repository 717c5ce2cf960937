/*
 * Drives a patrolling enemy in a simulated scene and checks where it stands and which patrol point
 * it is heading for. Level builds the scene and fills the walk, enemy and record fields, so a test
 * has to call it before using them. After that the tests advance simulated time and read
 * walk.index and the enemy's position. Patrol and chase sit on the same enemy, so a test that
 * enables ChasePlayer first disables the patrol.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class EnemyPatrolTests : EnemyFixture
{
    RandomWalk walk = null!;
    GameObject enemy = null!;
    GameObject record = null!;

    void Level(Vector3 p0, Vector3 p1, bool recordNow = true)
    {
        Load(() =>
        {
            Floor();
            var rec = record = At("Level", Vector3.Zero);
            // Set before VELevelParameters is added, so with recordNow false the component joins
            // an object that is already inactive.
            rec.SetActive(recordNow);
            var lp = rec.AddComponent<VELevelParameters>();
            lp._playerPos = At("Start", new Vector3(0, 0, -5), rec.Transform).Transform;
            lp._grannyPoints = new[] { At("P0", p0, rec.Transform).Transform, At("P1", p1, rec.Transform).Transform };
            enemy = At("Enemy", new Vector3(5, 0, 5));
            enemy.AddComponent<NavMeshAgent>().Speed = 3f;
            Animated(enemy, "walk");
            walk = enemy.AddComponent<RandomWalk>();
            enemy.AddComponent<ChasePlayer>().Enabled = false;
        });
    }

    float DistanceTo(Vector3 p) => Vector3.Distance(enemy.Transform.Position, p);

    [Fact]
    public void The_enemy_starts_at_point_0_and_shuttles_between_the_two_points()
    {
        var p0 = new Vector3(-4, 0, 0);
        var p1 = new Vector3(4, 0, 0);
        Level(p0, p1);
        host.StepFrame();
        Assert.False(walk.DontStart);
        Assert.True(DistanceTo(p0) < 0.3f, $"placed at {enemy.Transform.Position}");
        // The index names the point being walked to, not the one last reached: the enemy stands at
        // point 0 and already heads for 1.
        Assert.Equal(1, walk.index);
        Assert.True(enemy.GetComponent<Animator>()!.GetBool("walk"));

        Assert.True(host.AdvanceUntil(() => walk.index == 0, 10f));
        Assert.True(DistanceTo(p1) < 1f);
        Assert.True(host.AdvanceUntil(() => walk.index == 1, 10f));
        Assert.True(DistanceTo(p0) < 1f);
        Assert.True(host.AdvanceUntil(() => walk.index == 0, 10f));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]
    public void The_arrival_test_counts_height(float pointHeight, bool reached)
    {
        Level(new Vector3(-3, 0, 0), new Vector3(3, pointHeight, 0));
        host.Advance(6f);
        // Shows that the enemy got as far as the floor allows, so an unchanged index comes from
        // the 1.2 of height and not from a walk cut short.
        if (!reached) Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(3, 0, 0)) < 0.5f, $"stands under the point: {enemy.Transform.Position}");
        Assert.Equal(reached ? 0 : 1, walk.index);
    }

    [Fact]
    public void The_patrol_waits_for_the_level_record_and_a_disabled_patrol_keeps_its_point()
    {
        Level(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), recordNow: false);
        var start = enemy.Transform.Position;
        host.Advance(1f);
        Assert.True(walk.DontStart);
        Assert.Equal(start, enemy.Transform.Position);

        record.SetActive(true);
        // Point 1 is 8 units from point 0, over 2.5 s at speed 3, so the index is still 1 when the
        // patrol is disabled.
        host.Advance(0.5f);
        Assert.False(walk.DontStart);
        walk.Enabled = false;
        host.Advance(8f);
        Assert.Equal(1, walk.index);
        walk.Enabled = true;
        Assert.True(host.AdvanceUntil(() => walk.index == 0, 10f));
    }

    [Fact]
    public void ChasePlayer_steers_to_its_target_every_frame_and_takes_a_new_target()
    {
        Level(new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
        walk.Enabled = false;
        var chase = enemy.GetComponent<ChasePlayer>()!;
        var first = At("First", new Vector3(0, 0, 6));
        var second = At("Second", new Vector3(-6, 0, -6));
        chase.target = first;
        chase.Enabled = true;
        host.Advance(5f);
        Assert.True(DistanceTo(first.Transform.Position) < 0.5f);
        chase.target = second;
        // The old target moves to the corner opposite the second one, so an enemy still following
        // it would end far from the expected place.
        first.Transform.Position = new Vector3(6, 0, 6);
        host.Advance(6f);
        Assert.True(DistanceTo(second.Transform.Position) < 0.5f);
    }
}
