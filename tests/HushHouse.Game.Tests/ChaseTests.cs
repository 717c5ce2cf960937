/*
 * Checks how a chaser notices a child, follows it and catches it. Scene builds the pair with
 * ChasePlayer switched off, so a test can read from its Enabled flag whether Chasing has started
 * the pursuit. The child's tag decides whether it counts as seen, and two counters keep the
 * chaser's own catch event apart from that of LineOfSight.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class ChaseTests : EnemyFixture
{
    GameObject chaser = null!, child = null!;
    ChasePlayer follow = null!;
    Animator anim = null!;
    int chasingCatches, sightCatches;

    /// <summary>
    /// Subscribes after loading, so the counters record catches raised while the test advances
    /// frames. Pass "invisible" as the tag to start with a child that is not recognised.
    /// </summary>
    void Scene(Vector3 childAt, string childTag = "Player")
    {
        Load(() =>
        {
            Floor();
            chaser = At("Grandpa", Vector3.Zero);
            chaser.AddComponent<NavMeshAgent>().Speed = 4f;
            anim = Animated(chaser, "run");
            var body = chaser.AddComponent<CapsuleCollider>();
            body.IsTrigger = true;
            body.Center = new Vector3(0, 0.9f, 0);
            body.Height = 1.8f;
            child = Child(childAt);
            child.Tag = childTag;
            follow = chaser.AddComponent<ChasePlayer>();
            follow.target = child;
            // Has to start disabled: the tests take Enabled as proof that the child was seen.
            follow.Enabled = false;
            var c = chaser.AddComponent<Chasing>();
            c._Player = child;
            c._Animation = "run";
            c.eyeSightObject = At("Eye", new Vector3(0, 1.6f, 0), chaser.Transform);
            c.myLayer = 1 << PlayerLayer;
        });
        Chasing.onPlayerDeath += () => chasingCatches++;
        LineOfSight.onPlayerDeath += () => sightCatches++;
    }

    [Fact]
    public void A_child_seen_at_any_distance_is_chased_for_good_even_once_hidden()
    {
        Scene(new Vector3(0, 0, 18));
        host.StepFrame();
        Assert.True(follow.Enabled);
        Assert.Equal("run", State(anim));
        Assert.True(log.Contains("Player"));

        // Hiding after the sighting must not end the chase. The position check then shows real
        // movement, not just a flag left on.
        child.Tag = "invisible";
        host.Advance(2f);
        Assert.True(follow.Enabled);
        Assert.True(chaser.Transform.Position.Z > 5f, $"walked after the child: {chaser.Transform.Position}");
    }

    [Fact]
    public void An_already_hidden_child_is_not_taken_for_the_child()
    {
        Scene(new Vector3(0, 0, 6), "invisible");
        host.Advance(1f);
        Assert.False(follow.Enabled);
        Assert.Equal("Idle", State(anim));
        Assert.Equal(Vector3.Zero, chaser.Transform.Position);
    }

    [Fact]
    public void Walking_into_the_chaser_raises_its_own_catch_and_the_log_line_and_not_the_enemy_catch()
    {
        // Starting hidden keeps the chase from beginning early. The child is then made visible and
        // put inside the chaser's capsule, so the catch comes from the overlap.
        Scene(new Vector3(0, 0, 6), "invisible");
        child.Tag = "Player";
        child.Transform.Position = new Vector3(0.1f, 0, 0.1f);
        host.Advance(0.1f);
        Assert.Equal(1, chasingCatches);
        Assert.Equal(0, sightCatches);
        Assert.True(log.Contains("////// player //////////"));
    }
}
