/*
 * Tests CharacterController as a component on game objects: its movement, the messages it sends,
 * and how rays and other controllers meet it. Box and Child build the scene, EveryStep runs a
 * movement callback in FixedUpdate, and HitLog records hit and trigger messages. Most tests set up
 * a scene, let the host advance time and then read the position and flags; a few call Move
 * directly and expect the result at once.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

public sealed class CharacterControllerTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Size is the full edge length, so a floor one unit high centred at -0.5 has its top at 0.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A child-sized controller with its pivot at the feet.</summary>
    static CharacterController Child(Vector3 feet)
    {
        var go = new GameObject("child") { Tag = "Player" };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.2f;
        cc.Height = 0.8f;
        // Raising the centre by half the height puts the bottom of the capsule at the object's
        // position. Standing still, the object therefore rests one skin width up, at y = 0.01.
        cc.Center = new Vector3(0, 0.4f, 0);
        cc.SkinWidth = 0.01f;
        return cc;
    }

    /// <summary>Runs an action in every physics step, as the game's movement components do.</summary>
    sealed class EveryStep : Behaviour
    {
        /// <summary>
        /// The callback may be replaced or left null; tests usually let it capture a local
        /// variable, so that changing the variable steers later steps.
        /// </summary>
        public Action? Step;
        protected override void FixedUpdate() => Step?.Invoke();
    }

    /// <summary>
    /// Hits are stored for every report, so a wall that is pushed against appears many times, while
    /// triggers are stored as text in the order they arrive.
    /// </summary>
    sealed class HitLog : Behaviour
    {
        public readonly List<ControllerColliderHit> Hits = new();
        public readonly List<string> Triggers = new();
        protected override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
        protected override void OnTriggerEnter(Collider other) => Triggers.Add("enter " + other.Name);
    }

    [Fact]
    public void Simple_move_falls_onto_the_floor_then_walks_at_the_given_speed()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = Child(new Vector3(0, 2, 0));
        bool grounded = false;
        var speed = Vector3.Zero;
        // The lambda reads the variable speed anew in each step, so assigning it below starts the
        // walk without touching the component.
        cc.GameObject.AddComponent<EveryStep>().Step = () => grounded = cc.SimpleMove(speed);
        host.Advance(1.5f);
        Assert.True(grounded);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0.01f, cc.Transform.Position.Y, 0.005f);
        speed = new Vector3(1, 5, 0);   // the vertical part is ignored
        host.Advance(1f);
        Assert.Equal(1f, cc.Transform.Position.X, 0.03f);
        Assert.Equal(0.01f, cc.Transform.Position.Y, 0.005f);
        Assert.Equal(1f, cc.Velocity.X, 0.05f);
        Assert.True(grounded);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void Simple_move_speed_is_per_second_of_game_time_at_any_time_scale(float timeScale)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = Child(new Vector3(0, 0.01f, 0));
        var speed = Vector3.Zero;
        cc.GameObject.AddComponent<EveryStep>().Step = () => cc.SimpleMove(speed);
        // Lets the controller settle on the floor before the walk is measured.
        host.Advance(0.2f);
        speed = new Vector3(0, 0, 2);
        Time.TimeScale = timeScale;
        // At a scale of 0.1 this runs ten seconds of host time for one game second, so the
        // distance must be 2 units in every row.
        host.Advance(1f / timeScale);                                     // one second of game time
        Assert.Equal(2f, cc.Transform.Position.Z, 0.05f);
        Assert.Equal(2f, cc.Velocity.Z, 0.05f);
    }

    [Fact]
    public void A_fall_speed_that_grows_every_step_never_sinks_through_the_floor_and_walking_off_a_ledge_drops_at_once()
    {
        // The child's own fall: vertical speed loses 0.75 per step and is never reset while it stands.
        Box("landing", new Vector3(0, 2.9f, 0), new Vector3(4, 0.2f, 4));     // top at y = 3
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = Child(new Vector3(0, 3.5f, 0));
        float vy = 0f;
        var walk = Vector3.Zero;
        cc.GameObject.AddComponent<EveryStep>().Step = () =>
        {
            // The walk and the fall are two moves, so the ground contact left by the second is
            // what IsGrounded shows after the step.
            cc.Move(walk * Time.DeltaTime);
            vy -= 0.75f;
            cc.Move(new Vector3(0, vy, 0) * Time.DeltaTime);
        };
        // A single step now asks for about 7.5 units downward, far more than the landing's 0.2
        // thickness, so only a sweep along the path keeps the child on top.
        host.Advance(10f);                                                  // vy is now about -375 per second
        Assert.Equal(3.01f, cc.Transform.Position.Y, 0.01f);
        Assert.True(cc.IsGrounded);
        // The landing ends at x = 2, so the capsule is clear of it from x = 2.2. With the stored
        // fall speed the 3 units down take a single step.
        walk = new Vector3(3, 0, 0);
        host.Advance(1f);
        Assert.Equal(0.01f, cc.Transform.Position.Y, 0.01f);
        Assert.True(cc.Transform.Position.X > 2.2f);
    }

    [Fact]
    public void Walls_are_reported_to_the_controllers_object_and_triggers_let_it_through_with_enter_on_both_sides()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("volume", new Vector3(2, 0.6f, 0), new Vector3(1, 1, 1), trigger: true).GameObject.AddComponent<HitLog>();
        Box("wall", new Vector3(5, 1, 0), new Vector3(0.1f, 2, 10));
        var cc = Child(new Vector3(0, 0.01f, 0));
        var log = cc.GameObject.AddComponent<HitLog>();
        cc.GameObject.AddComponent<EveryStep>().Step = () => cc.SimpleMove(new Vector3(3, 0, 0));
        // Three seconds at speed 3 ask for 9 units, so the controller passes the volume at x 1.5
        // to 2.5 and spends the remaining time pushing against the wall.
        host.Advance(3f);
        // Wall centre 5, less half its thickness, the radius and the skin, gives 4.74.
        Assert.Equal(5 - 0.05f - 0.2f - 0.01f, cc.Transform.Position.X, 0.02f);
        // One entry although many steps are spent inside: entering is reported on crossing, not
        // for as long as the overlap lasts.
        Assert.Equal(new[] { "enter volume" }, log.Triggers, StringComparer.Ordinal);
        Assert.Equal(new[] { "enter child" }, GameObject.Find("volume")!.GetComponent<HitLog>()!.Triggers, StringComparer.Ordinal);
        var wallHit = log.Hits.Last(h => h.Collider.Name == "wall");
        // The normal points from the wall back towards the controller, against its direction of
        // travel.
        Assert.Equal(-Vector3.UnitX, wallHit.Normal, new Vec3Comparer(1e-3f));
        Assert.Same(cc, wallHit.Controller);
        Assert.Contains(log.Hits, h => h.Collider.Name == "floor" && h.Normal.Y > 0.99f);
        Assert.DoesNotContain(log.Hits, h => h.Collider.Name == "volume");
        // The final step touches both surfaces, and SimpleMove has to keep the floor contact and
        // the wall contact together in the flags.
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, cc.CollisionFlags);
    }

    [Fact]
    public void Rays_see_the_controller_as_a_solid_capsule_tagged_like_its_object()
    {
        var cc = Child(new Vector3(5, 0, 0));
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(cc, hit.Collider);
        Assert.Equal("Player", hit.Collider.Tag);
        // The ray at height 0.5 meets the straight part of the capsule, which runs from 0.2 to
        // 0.6, so the distance is 5 less the full radius of 0.2.
        Assert.Equal(4.8f, hit.Distance, 1e-3f);
        cc.Move(new Vector3(0, 0, 3));                                      // no floor: it simply moves
        // No step runs between the move and this ray, so the shape that rays see must follow the
        // move immediately.
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitX, 10f));
    }

    [Fact]
    public void Two_controllers_block_each_other_and_an_inactive_one_does_not_move()
    {
        var a = Child(Vector3.Zero);
        var b = Child(new Vector3(2, 0, 0));
        b.Name = "other";
        a.Move(new Vector3(5, 0, 0));
        // Two radii of 0.2 and one skin width remain between the centres, which stops the first
        // controller at 1.59.
        Assert.Equal(2 - 0.4f - 0.01f, a.Transform.Position.X, 0.02f);
        Assert.Equal(CollisionFlags.Sides, a.CollisionFlags);
        // Deactivating takes the capsule out of the way at once, so the same move now covers all 5
        // units, from 1.59 to about 6.6.
        b.GameObject.SetActive(false);
        a.Move(new Vector3(5, 0, 0));
        Assert.Equal(6.6f, a.Transform.Position.X, 0.03f);
        var before = b.Transform.Position;
        // Moving an inactive controller is allowed and does nothing: it reports no contact and
        // leaves the position as it was.
        Assert.Equal(CollisionFlags.None, b.Move(new Vector3(1, 0, 0)));
        Assert.Equal(before, b.Transform.Position);
    }

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 120f)]
    public void Walking_up_the_house_stairs_works_at_any_frame_rate(float fixedStep)
    {
        Time.FixedDeltaTime = fixedStep;
        // Frame and physics step get the same length, so one frame runs one step and the row
        // changes only how finely the climb is divided.
        host.FrameTime = fixedStep;
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        for (int k = 0; k < 16; k++)
        {
            // A tread is a block standing on the ground, so its full height is its number times
            // 0.1875; the sixteenth reaches 3.
            float h = (k + 1) * 0.1875f;
            Box("tread" + k, new Vector3(5.5f, h / 2, 3.5f + k * 0.28f + 0.14f), new Vector3(1, h, 0.28f));
        }
        Box("upstairs", new Vector3(5.5f, 1.5f, 10f), new Vector3(1, 3, 3.04f));   // z 8.48 .. 11.52, top y 3
        var cc = Child(new Vector3(5.5f, 0.01f, 2.5f));
        cc.GameObject.AddComponent<EveryStep>().Step = () => cc.SimpleMove(new Vector3(0, 0, 1.5f));
        // 6.5 units at speed 1.5 take about 4.3 s, so the 10 s limit ends the test only when the
        // controller is stuck or badly slowed.
        Assert.True(host.AdvanceUntil(() => cc.Transform.Position.Z > 9f, 10f), $"stuck at {cc.Transform.Position}");
        Assert.Equal(3.01f, cc.Transform.Position.Y, 0.02f);
    }
}
