/*
 * Checks how an adult's eye ray switches between patrol and chase, when touching the child counts
 * as a catch, and how the enemy camera follows. Scene places the adult at the origin and the child
 * along +x, optionally with a wall between them, and wires the sight component by hand. Tests then
 * move or retag the child, step frames and read which of the two movement components is enabled.
 * Catches arrive through a static event, which the base fixture clears around each test.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class SightTests : EnemyFixture
{
    GameObject enemy = null!, child = null!, enemyCamera = null!;
    LineOfSight sight = null!;
    RandomWalk patrol = null!;
    ChasePlayer chase = null!;
    /// <summary>
    /// xUnit creates a new instance for each test case, so the count starts at 0 every time.
    /// </summary>
    int catches;

    void Scene(float childDistance, string childTag = "Player", bool wall = false, bool seeChildLayer = true)
    {
        Load(() =>
        {
            enemy = At("Enemy", Vector3.Zero, tag: "Enemy");
            enemy.Layer = EnemyLayer;
            var body = enemy.AddComponent<CapsuleCollider>();
            // The adult's body is a trigger while the child's is solid, so an overlap reports an
            // entry without pushing either away.
            body.IsTrigger = true;
            body.Center = new Vector3(0, 0.9f, 0);
            body.Radius = 0.4f;
            body.Height = 1.8f;
            var eye = At("Eye", new Vector3(0, 1.6f, 0), enemy.Transform);
            patrol = enemy.AddComponent<RandomWalk>();
            chase = enemy.AddComponent<ChasePlayer>();
            // The scene starts in patrol: the walk component stays enabled and the chase is off.
            chase.Enabled = false;
            enemyCamera = At("EnemyCamera", Vector3.Zero);
            // Starts inactive, so the camera test can tell that the sight component switched it
            // on.
            enemyCamera.SetActive(false);
            enemyCamera.AddComponent<EnemyCameraScript>()._Enemy = enemy;
            child = Child(new Vector3(childDistance, 0, 0));
            child.Tag = childTag;
            if (wall)
            {
                // Halfway to the child, 0.2 thick and from y = -0.5 to 2.5, so it crosses the ray
                // that runs from the eye at 1.6 down to 1 above the child.
                var w = At("Wall", new Vector3(childDistance / 2, 1, 0));
                w.Layer = EnvironmentLayer;
                Box(w, new Vector3(0.2f, 3, 4));
            }
            sight = enemy.AddComponent<LineOfSight>();
            sight._Player = child;
            sight._EnemyCamera = enemyCamera;
            sight.eyeSightObject = eye;
            // Without the child's layer, and with no wall built, the ray has nothing to hit, which
            // is a different case from hitting an obstacle.
            sight.myLayer = seeChildLayer ? (1 << PlayerLayer) | (1 << EnvironmentLayer) : 1 << EnvironmentLayer;
        });
        // Subscribed after loading, so only entries made by the test itself are counted.
        LineOfSight.onPlayerDeath += () => catches++;
    }

    void StartChasing()
    {
        chase.Enabled = true;
        patrol.Enabled = false;
    }

    /// <summary>
    /// Both properties look at both components, so a state with both enabled or both disabled
    /// counts as neither mode.
    /// </summary>
    bool Chasing => chase.Enabled && !patrol.Enabled;
    bool Patrolling => patrol.Enabled && !chase.Enabled;

    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]   // exactly 10: patrol
    [InlineData(12f, false)]
    public void The_eye_ray_chases_a_seen_child_only_under_10_units(float d, bool chases)
    {
        Scene(d);
        // Start in the other mode, so the frame's ray must switch it.
        if (!chases) StartChasing();
        host.StepFrames(2);
        // The distance is expected between the two objects' positions, not along the slanted ray.
        // For d = 5 the line from the eye to the point above the child would be about 5.04 and
        // fail at four decimals.
        Assert.Equal(d, sight.distance, 4);
        Assert.Equal(sight.distance, sight.rayLength);
        Assert.Equal(chases, Chasing);
        Assert.Equal(!chases, Patrolling);
    }

    [Theory]
    [InlineData("invisible", false)]
    [InlineData("Player", true)]
    public void A_hidden_child_or_a_wall_is_an_obstacle_that_sends_a_chaser_back_to_patrol(string tag, bool wall)
    {
        Scene(6f, tag, wall);
        // At 6 units the distance alone would allow a chase, so a return to patrol must come from
        // the tag or the wall.
        StartChasing();
        host.StepFrames(2);
        Assert.True(Patrolling);
    }

    [Fact]
    public void A_ray_that_hits_nothing_keeps_either_mode()
    {
        Scene(5f, seeChildLayer: false);
        host.StepFrames(3);
        Assert.True(Patrolling);
        StartChasing();
        host.StepFrames(3);
        Assert.True(Chasing);
    }

    [Fact]
    public void The_eye_turns_to_a_point_one_unit_above_the_child()
    {
        Scene(6f);
        // During loading the child stood along +x, so the eye has to turn a quarter circle to +z.
        // From y = 1.6 to the target at y = 1 the expected direction is about (0, -0.1, 0.995).
        child.Transform.Position = new Vector3(0, 0, 6);
        host.StepFrame();
        var eye = sight.eyeSightObject!.Transform;
        var expected = Vector3.Normalize(new Vector3(0, 1, 6) - eye.Position);
        Assert.True(Vector3.Distance(expected, eye.Forward) < 1e-3f, $"{eye.Forward}");
    }

    [Fact]
    public void Each_entry_of_the_child_raises_the_catch_and_a_hidden_child_raises_none()
    {
        Scene(5f);
        // The radii are 0.4 and 0.3, so the bodies overlap below 0.7 units: 0.2 is inside and 5 is
        // well outside. The child has to leave before it can enter again.
        child.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Advance(0.1f);
        Assert.Equal(1, catches);
        child.Transform.Position = new Vector3(5, 0, 0);
        host.Advance(0.1f);
        child.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Advance(0.1f);
        Assert.Equal(2, catches);

        child.Transform.Position = new Vector3(5, 0, 0);
        host.Advance(0.1f);
        // Retagged while outside, so the next move is a real new entry and only the tag can keep
        // the count at 2.
        child.Tag = "invisible";
        child.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Advance(0.1f);
        Assert.Equal(2, catches);
    }

    [Fact]
    public void The_enemy_camera_is_switched_on_and_follows_at_its_world_offset()
    {
        Scene(5f);
        host.StepFrame();
        Assert.True(enemyCamera.ActiveSelf);
        enemy.Transform.Position = new Vector3(3, 0, -2);
        enemy.Transform.Rotation = Quat.Euler(0, 90, 0);
        host.StepFrame();
        // The offset is (0.4, 1.5, -2), added to (3, 0, -2) without the adult's rotation. Turned
        // along with the adult by 90 degrees, it would have put the camera at (1, 1.5, -2.4).
        Assert.True(Vector3.Distance(new Vector3(3.4f, 1.5f, -4f), enemyCamera.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, enemyCamera.Transform.Rotation);
    }
}
