/*
 * Checks how input becomes a camera view, on a small scene built by hand. InputControl turns the
 * host's axes into look amounts, SmoothMouseLook adds them up into a wrapped yaw and a limited
 * pitch and eases the camera towards them, and smoothFollowPosition keeps the camera behind the
 * child. The constructor wires these together and runs one frame; the tests then set axes, step
 * frames and read the component fields and the camera's transform. The angle and dead zone sums
 * are tested as plain functions, and the look-at component gets its own pair of objects.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class PlayerCameraTests : LevelFixture
{
    readonly GameObject rig, cam, child;
    readonly InputControl input;
    readonly SmoothMouseLook look;
    readonly smoothFollowPosition follow;

    /// <summary>
    /// A frame lasts 0.02 s here, so advancing one second runs 50 frames.
    /// </summary>
    public PlayerCameraTests() : base(1f / 50f)
    {
        rig = Obj("CameraRig");
        cam = Obj("MainCamera", rig.Transform, tag: Tags.MainCamera);
        cam.AddComponent<Camera>();
        input = cam.AddComponent<InputControl>();
        look = cam.AddComponent<SmoothMouseLook>();
        follow = cam.AddComponent<smoothFollowPosition>();
        child = Obj("Child");
        child.Transform.Position = new Vector3(3, 1, 4);
        // With the child at (3, 1, 4), a distance of 2 and a height of 0.5, the camera belongs at
        // X 3, Z 4 - 2 = 2 and, once eased, Y 1.5.
        follow.target = child.Transform;
        follow.distance = 2f;
        follow.height = 0.5f;
        // The components get their first frame only after the target and offsets are set.
        host.StepFrame();
    }

    /// <summary>
    /// Wrapping comes before clamping and may take more than one turn: 725 - 360 - 360 = 5. An
    /// angle already within a turn is only clamped, so 100 becomes 85 and -30 stays.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(100f, -85f, 85f, 85f)]
    [InlineData(-100f, -85f, 85f, -85f)]
    [InlineData(445f, -85f, 85f, 85f)]
    [InlineData(-30f, -85f, 85f, -30f)]
    public void ClampAngle_wraps_by_360_keeping_the_sign_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, SmoothMouseLook.ClampAngle(angle, min, max), 3);
    }

    /// <summary>
    /// What lies past the zone is stretched back over the full range: a length of 0.6 with a zone
    /// of 0.2 gives (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.2f, 0f)]
    [InlineData(0.2f, 0f, 0.2f, 0f)]      // exactly the dead zone: passes and becomes length 0
    [InlineData(0.1f, 0.1f, 0.2f, 0f)]    // below
    [InlineData(0.6f, 0f, 0.2f, 0.5f)]
    [InlineData(0f, -1f, 0.2f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]          // no zone and no movement: zero, not NaN
    [InlineData(0.5f, 0f, 1f, 0f)]        // a zone of 1 lets nothing through
    public void The_dead_zone_cuts_small_look_vectors_and_rescales_the_rest(float x, float y, float zone, float length)
    {
        var v = InputControl.DeadZone(new Vector2(x, y), zone);
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y));
        Assert.Equal(length, v.Length(), 4);
        // A positive dot product shows that rescaling did not flip the direction. A zero vector
        // has no direction, so it is left out.
        if (length > 0) Assert.True(Vector2.Dot(v, new Vector2(x, y)) > 0);
    }

    [Fact]
    public void Without_touch_or_mouse_the_look_amounts_are_0_and_the_view_settles()
    {
        // The first second lets the starting view ease to rest; only the second one is tested for
        // drift.
        host.Advance(1f);
        Assert.Equal((0f, 0f), (input.lookX, input.lookY));
        var settled = cam.Transform.Rotation;
        host.Advance(1f);
        Assert.True(Quat.Angle(settled, cam.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Mobile_mode_adds_the_linear_touch_term_so_slow_drags_still_turn()
    {
        input.mobileInput = true;
        host.Input.SetAxis(input.lookStringX, 0.05f);
        host.StepFrames(2);
        // For a smoothed frame time of 0.02 s this is 0.05 * 0.02 * 600 = 0.6, so even a small
        // drag gives a usable turn.
        Assert.Equal(0.05f * Time.SmoothDeltaTime * 600f, input.lookX, 3);
        Assert.Equal(0f, input.lookY);
    }

    [Fact]
    public void Desktop_mode_adds_the_mouse_axes()
    {
        host.Input.SetAxis("Mouse X", 0.7f);
        host.Input.SetAxis("Mouse Y", -0.2f);
        host.StepFrames(2);
        // The comparison is exact: the mouse axes must arrive unscaled, with no frame time mixed
        // in.
        Assert.Equal((0.7f, -0.2f), (input.lookX, input.lookY));
    }

    /// <summary>
    /// Inverting flips the sign of the input and not the limits, so the same upward drag ends at
    /// -85 instead of 85.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 85f)]
    [InlineData(-1f, false, -85f)]
    [InlineData(1f, true, -85f)]
    public void Vertical_dragging_stops_at_the_pitch_limits(float mouseY, bool invert, float pitch)
    {
        look.invertVerticalLook = invert;
        host.Input.SetAxis("Mouse Y", mouseY);
        host.Advance(2f);
        Assert.Equal(pitch, look.rotationY, 3);
        host.Input.SetAxis("Mouse Y", 0f);
        // The field reaches its limit before the eased view does, hence the extra second without
        // input. For 85 degrees the forward vector then rises by about 0.996.
        host.Advance(1f);
        // positive pitch looks up: the camera's forward rises
        Assert.Equal(MathF.Sin(pitch * MathUtil.Deg2Rad), cam.Transform.Forward.Y, 2);
    }

    [Fact]
    public void Horizontal_dragging_never_stops_and_wraps_without_a_jump()
    {
        host.Input.SetAxis("Mouse X", 1f); // 4 degrees a frame
        float previousYaw = cam.Transform.EulerAngles.Y;
        float maxStep = 0f;
        // 200 frames at 4 degrees make 800 degrees, so the yaw passes a full turn twice.
        for (int i = 0; i < 200; i++)
        {
            host.StepFrame();
            float yaw = cam.Transform.EulerAngles.Y;
            // DeltaAngle takes the short way round, so going from 359 to 1 counts as 2 degrees and
            // not 358. A view that unwound backwards after a wrap would show up as a large step.
            maxStep = MathF.Max(maxStep, MathF.Abs(MathUtil.DeltaAngle(previousYaw, yaw)));
            previousYaw = yaw;
        }
        Assert.InRange(look.rotationX, -360f, 360f);
        Assert.True(maxStep < 10f, $"largest turn in one frame {maxStep}");
        // The range check above accepts 360 itself; this one does not, so a full turn must already
        // have wrapped.
        Assert.True(MathF.Abs(look.rotationX) < 360f);
    }

    [Fact]
    public void A_huge_smooth_speed_snaps_to_the_target_and_pause_freezes_the_view()
    {
        look.smoothSpeed = 1000f;
        host.Input.SetAxis("Mouse X", 5f);
        host.StepFrames(3);
        host.Input.SetAxis("Mouse X", 0f);
        host.StepFrames(2);
        // The component's yaw can be negative while the transform's angle is read from 0 to 360,
        // so it is brought into that range first.
        Assert.Equal(MathUtil.Repeat360(look.rotationX), cam.Transform.EulerAngles.Y, 1);
        var before = cam.Transform.Rotation;
        float yawBefore = look.rotationX;
        Time.TimeScale = 0f;
        host.Input.SetAxis("Mouse X", 5f);
        host.StepFrames(10);
        // Exact equality, because a paused frame must add nothing at all, even with the mouse axis
        // at 5.
        Assert.Equal(yawBefore, look.rotationX);
        Assert.Equal(before, cam.Transform.Rotation);
    }

    [Fact]
    public void The_first_look_of_a_level_starts_along_the_childs_facing()
    {
        child.Transform.Rotation = Quat.Euler(0, 120, 0);
        // Called after the child has turned, since the look takes its yaw from the child's facing.
        look.SetCameraFirstLook();
        host.Advance(1f);
        Assert.Equal(120f, cam.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_camera_keeps_its_world_offset_behind_the_child_and_eases_its_height()
    {
        float startHeight = cam.Transform.Position.Y;
        host.StepFrame();
        Assert.Equal(new Vector2(3, 2), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z));
        Assert.Equal(startHeight, cam.Transform.Position.Y, 4); // no damping: the height stays
        follow.heightDamping = 3f;
        host.Advance(3f);
        Assert.Equal(1.5f, cam.Transform.Position.Y, 2);
        // a step up (the stairs) is eased
        child.Transform.Position = new Vector3(3, 1.5f, 3.6f);
        host.StepFrame();
        Assert.Equal(1.6f, cam.Transform.Position.Z, 4);
        // The goal height is 1.5 + 0.5 = 2 and the camera was at 1.5, so after one eased frame it
        // must lie strictly between the two.
        Assert.InRange(cam.Transform.Position.Y, 1.51f, 1.99f);
        // a child put elsewhere (a level's start, a vent) is followed at once: the view never sinks through a floor
        child.Transform.Position = new Vector3(-1, 4, 0);
        host.StepFrame();
        Assert.Equal(new Vector2(-1, -2), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z));
        // 4 + 0.5 = 4.5 is reached in a single frame although the damping of 3 is still set.
        Assert.Equal(4.5f, cam.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The target lies along +X, so a finished turn reads 90. The type t1 depends on speed and
    /// stays put at 0, def turns even at speed 0, and t2 does not turn even at 100.
    /// </summary>
    [Theory]
    [InlineData(lookAtTargetZ.t.t1, 0f, 0f)]
    [InlineData(lookAtTargetZ.t.t1, 100f, 90f)]
    [InlineData(lookAtTargetZ.t.def, 0f, 90f)]
    [InlineData(lookAtTargetZ.t.t2, 100f, 0f)]
    public void Look_at_turns_at_once_eased_or_not_at_all(lookAtTargetZ.t type, float speed, float yaw)
    {
        var target = Obj("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        var turner = Obj("Turner");
        var c = turner.AddComponent<lookAtTargetZ>();
        c.type = type;
        c.speed = speed;
        c.target = target.Transform;
        host.StepFrames(3);
        Assert.Equal(yaw, turner.Transform.EulerAngles.Y, 1);
    }
}
