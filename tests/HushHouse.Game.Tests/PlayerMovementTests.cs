/*
 * Checks the child's movement on a flat floor: the heading asked for by the stick and the camera,
 * walking speed, turning, jumping, falling and posture. The constructor loads the animation assets
 * and project settings, builds the floor, camera and child, and runs frames until the child
 * stands. Tests then hold the stick axes or tap the jump button, step the host, and read the
 * controller, the animator and the transform. The heading sums and the wheel roll are plain
 * functions and are called directly.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class PlayerMovementTests : LevelFixture
{
    readonly GameObject child;
    readonly Character_Controller cc;
    readonly Animator animator;
    readonly GameObject camera;

    public PlayerMovementTests() : base(1f / 50f)
    {
        AnimationAssets.LoadAll(RepoPaths.Assets);
        // Both loads come before the objects are built, because the code below looks up layers and
        // the child's animator controller by name.
        HushHouse.Engine.SceneFiles.ProjectSettings.Load(Path.Combine(RepoPaths.Assets, "project.json"));
        var floor = Obj("Floor");
        floor.Layer = LayerMask.NameToLayer("Ground");
        // A box one unit high centred at -0.5 has its top at Y 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var rig = Obj("CameraRig");
        camera = Obj("MainCamera", rig.Transform, tag: Tags.MainCamera);
        camera.AddComponent<Camera>();

        child = Obj("Child", tag: "Player");
        child.Layer = LayerMask.NameToLayer("Player");
        animator = child.AddComponent<Animator>();
        animator.Controller = AnimationAssets.Controller("child");
        var body = child.AddComponent<CharacterController>();
        body.Radius = 0.2f;
        body.Height = 0.6f;
        // Half the body's height, so the capsule's bottom sits at the child's own origin and its Y
        // is the height of its feet.
        body.Center = new Vector3(0, 0.3f, 0);
        cc = child.AddComponent<Character_Controller>();
        // The child is on another layer, so its own body cannot count as ground.
        cc.ground = LayerMask.GetMask("Ground");
        cc.dist = 0.25f;
        child.AddComponent<cnController>();
        host.StepFrames(30); // settle on the floor
    }

    /// <summary>
    /// The axes stay where they are put, so the child keeps walking until this is called again with
    /// zeros.
    /// </summary>
    void Stick(float horizontal, float vertical)
    {
        host.Input.SetAxis("Horizontal", horizontal);
        host.Input.SetAxis("Vertical", vertical);
    }

    /// <summary>
    /// Sideways counts 90 degrees per unit. It is added when going forward, so (0.5, 1) gives 45,
    /// and taken from 180 when going back, so (0.5, -1) gives 180 - 45 = 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(1f, -1f, 90f)]   // back-right: 180 - 90
    [InlineData(0.5f, -1f, 135f)]
    [InlineData(0.5f, 1f, 45f)]
    public void The_stick_asks_for_a_heading_from_the_cameras_yaw(float rotate, float move, float offset)
    {
        Assert.Equal(30f + offset, Character_Controller.HeadingYaw(30f, move, rotate), 3);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(30f, 100f)]
    [InlineData(30f, -45f)]
    [InlineData(30f, 200f)]
    [InlineData(30f, 210f)]
    [InlineData(-170f, 170f)]
    [InlineData(0f, -135f)]
    [InlineData(90f, -90f)]
    public void The_stick_for_a_world_heading_asks_for_that_heading_with_one_unit_of_stick(float cameraYaw, float worldYaw)
    {
        var (move, rotate) = Character_Controller.StickFor(cameraYaw, worldYaw);
        // StickFor is the inverse of HeadingYaw. One unit in total matters because the walking
        // speed follows the sum of both axes.
        Assert.Equal(1f, MathF.Abs(move) + MathF.Abs(rotate), 4);
        float got = Character_Controller.HeadingYaw(cameraYaw, move, rotate);
        // Folds the difference into -180 to 180, so headings a full turn apart count as equal.
        // Adding 540 keeps the value positive, because % in C# keeps the sign: a difference of 360
        // becomes 0, then 540, 180 and finally 0.
        float diff = ((got - worldYaw) % 360f + 540f) % 360f - 180f;
        Assert.Equal(0f, diff, 3);
    }

    /// <summary>
    /// The rows fit twice the sum of both amounts, held at 1.99: 0.3 and 0.3 give 1.2, while a full
    /// push would give 2 and is cut.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.99f)]
    [InlineData(0f, -1f, 1.99f)]
    [InlineData(0f, 0.25f, 0.5f)]
    [InlineData(0.3f, 0.3f, 1.2f)]
    [InlineData(0f, 0f, 0f)]
    public void Speed_follows_the_stick_amount(float rotate, float move, float speed)
    {
        Stick(rotate, move);
        host.StepFrames(3);
        Assert.Equal(speed, animator.GetFloat("Speed"), 3);
        Assert.Equal(move != 0 || rotate != 0, cc.simM);
    }

    [Theory]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    public void The_child_turns_to_the_heading_and_walks_its_own_way_at_full_speed(float rotate, float move, float offset)
    {
        // The camera also looks down by 10 degrees; only its yaw of 40 may enter the heading.
        camera.Transform.LocalRotation = Quat.Euler(10, 40, 0);
        Stick(rotate, move);
        // Two seconds finish the turn, so that the distance measured afterwards is walked in a
        // straight line.
        host.Advance(2f);
        Assert.Equal(MathUtil.Repeat360(40 + offset), child.Transform.EulerAngles.Y, 0);
        var before = child.Transform.Position;
        host.Advance(1f);
        var moved = child.Transform.Position - before;
        moved.Y = 0;
        Assert.InRange(moved.Length(), 0.95f, 1.1f); // smoothMove 100: one unit per second
        // A dot product above 0.99 allows about 8 degrees between the walk and the child's facing.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), child.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Centred_the_child_neither_turns_nor_walks_but_still_falls()
    {
        child.Transform.Rotation = Quat.Euler(0, 70, 0);
        child.Transform.Position = new Vector3(0, 2, 0);
        Physics.SyncTransforms();
        host.StepFrames(5);
        Assert.True(child.Transform.Position.Y < 2f);
        Assert.True(cc.VerticalSpeed < 0f);
        Assert.Equal(70f, child.Transform.EulerAngles.Y, 1);
        Assert.False(cc.simM);
        // This displacement covers walking only: it stays zero although the child is falling.
        Assert.Equal(0f, cc.LastDisplacement.Length());
    }

    [Fact]
    public void Jump_lifts_the_child_only_from_the_ground()
    {
        Assert.True(cc.Grounded());
        float floorY = child.Transform.Position.Y;
        host.TapButton("Jump");
        // The tap has already run the frame that takes the jump, and the speed is still the full
        // jumpSpeed with no fall taken off.
        Assert.Equal(cc.jumpSpeed, cc.VerticalSpeed, 3);
        host.StepFrames(3);
        Assert.True(child.Transform.Position.Y > floorY + 0.2f);
        Assert.False(cc.Grounded());
        float speed = cc.VerticalSpeed;
        host.TapButton("Jump"); // in the air: only the fall goes on
        // A second jump would have set the speed back up to jumpSpeed, so a lower value proves the
        // tap was ignored.
        Assert.True(cc.VerticalSpeed < speed);
        Assert.True(host.AdvanceUntil(() => cc.Grounded(), 10f));
    }

    [Fact]
    public void Without_ground_layers_the_child_can_never_jump()
    {
        // An empty mask holds no layer, so the ground check finds nothing even though the child
        // stands on the floor.
        cc.ground = default;
        Assert.False(cc.Grounded());
        host.TapButton("Jump");
        Assert.True(cc.VerticalSpeed <= 0f);
    }

    [Fact]
    public void Standing_still_does_not_pile_up_fall_speed_for_the_next_ledge()
    {
        host.Advance(5f);
        // Five seconds are 250 frames of fall. Unless standing resets the speed it would go far
        // below this bound, and the child would shoot down from the next edge.
        Assert.InRange(cc.VerticalSpeed, -cc.downAccel * 2, 0f);
    }

    [Fact]
    public void The_posture_buttons_swap_with_the_posture()
    {
        var hud = Obj("HUD").AddComponent<GTGamePlayUIManager>();
        hud._jumpButton = Obj("Jump");
        hud._crawlButton = Obj("Crawl");
        // Starts hidden, to match a child that is standing.
        hud._standButton = Obj("Stand", active: false);
        cc.Standing(false);
        Assert.False(animator.GetBool("Stand"));
        Assert.Equal((false, false, true), (hud._jumpButton.ActiveSelf, hud._crawlButton.ActiveSelf, hud._standButton.ActiveSelf));
        cc.Standing(true);
        Assert.True(animator.GetBool("Stand"));
        Assert.Equal((true, true, false), (hud._jumpButton.ActiveSelf, hud._crawlButton.ActiveSelf, hud._standButton.ActiveSelf));
    }

    /// <summary>
    /// The roll is distance over radius in radians: 10 * 1 / 10 = 1, which is 57.29578 degrees. A
    /// radius of 0 must give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10f, 57.29578f)]
    [InlineData(0f, 1f, 10f, 0f)]
    [InlineData(5f, 1f, 0f, 0f)]
    public void Wheels_roll_at_the_rate_of_their_radius(float speed, float seconds, float radius, float degrees)
    {
        Assert.Equal(degrees, TricycleScript.RollDegrees(speed, seconds, radius), 3);
    }
}
