/*
 * Drives CharacterMotor directly against a PhysicsWorld, without game objects or a frame loop. A
 * test adds boxes, then calls Move with a capsule centre passed by reference, which the motor
 * updates, and reads the returned flags for what was touched. Walking tests feed the Below flag
 * into the next call as the grounded state, so a wrong flag in one move affects the following
 * ones. The constructor's floor and capsule sizes are shared, and the expected positions are
 * worked out from them.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>Collide-and-slide on a bare collision world: floors, walls, steps, at any speed.</summary>
public sealed class CharacterControllerMotorTests : IDisposable
{
    readonly PhysicsWorld world = new();
    readonly CharacterMotor motor;

    public CharacterControllerMotorTests()
    {
        // Half the height plus the skin gives the resting centre of 0.61 that StandY repeats, so a
        // change of Height or SkinWidth here must be made there too.
        motor = new CharacterMotor(world) { Radius = 0.3f, Height = 1.2f, SkinWidth = 0.01f, StepOffset = 0.3f, SlopeLimit = 45f };
        // Floor: top at y = 0.
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sizes are half extents around the centre: the floor's centre of -0.5 plus its half height of
    /// 0.5 puts its top at 0. The null means the body has no owning collider.
    /// </summary>
    PhysicsBody AddBox(Vector3 center, Vector3 halfExtents, bool trigger = false) =>
        world.Add(null, PhysicsShape.Box(halfExtents), center, Quaternion.Identity, 0, trigger);

    // Capsule centre standing on the floor.
    const float StandY = 0.6f + 0.01f;

    [Theory]
    [InlineData(1 / 60f, 2f)]
    [InlineData(1 / 10f, 2f)]
    [InlineData(1 / 60f, 300f)]
    [InlineData(0.5f, 80f)]
    [InlineData(2f, 1000f)]   // one frame with a huge displacement
    public void A_thin_wall_is_never_crossed_at_any_frame_time_or_speed(float frameTime, float speed)
    {
        // Wall 0.1 thick across the whole floor at x = 3.
        AddBox(new Vector3(3, 1.5f, 0), new Vector3(0.05f, 1.5f, 50));
        var center = new Vector3(0, StandY, 0);
        bool grounded = true;
        // Allows enough moves to cover 4 units, past the wall at 3, with five spare and never
        // fewer than 20. At 0.2 units a move that is 20 + 5 = 25; at 2000 units a move the minimum
        // of 20 applies.
        int moves = Math.Max(20, (int)MathF.Ceiling(4f / (speed * frameTime)) + 5);
        for (int i = 0; i < moves; i++)
        {
            var flags = motor.Move(ref center, new Vector3(speed * frameTime, -0.1f, 0), grounded);
            grounded = (flags & CollisionFlags.Below) != CollisionFlags.None;
            // The wall's near face is at 2.95, so the centre may reach 2.65 plus a millimetre of
            // tolerance. Testing after every move catches a crossing that a later move would undo.
            Assert.True(center.X <= 3 - 0.05f - 0.3f + 1e-3f, $"crossed the wall: x = {center.X} after {i + 1} moves");
        }
        // Staying on the near side is not enough: the capsule must also have arrived at the wall
        // and still be standing on the floor.
        Assert.Equal(3 - 0.05f - 0.3f, center.X, 0.03f);
        Assert.Equal(StandY, center.Y, 0.02f);
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_motion_along_it()
    {
        AddBox(new Vector3(0, 1.5f, 2), new Vector3(50, 1.5f, 0.05f));   // wall along x at z = 2
        // Starts 0.011 short of touching, just over the skin width, so the z half of the diagonal
        // move is blocked almost at once and the x half has to come from sliding.
        var center = new Vector3(0, StandY, 2 - 0.05f - 0.3f - 0.011f);
        var flags = motor.Move(ref center, new Vector3(1f, 0, 1f), wasGrounded: false);
        Assert.True((flags & CollisionFlags.Sides) != CollisionFlags.None);
        Assert.Equal(1f, center.X, 0.02f);                       // the part along the wall survives
        Assert.True(center.Z < 2 - 0.05f - 0.3f, $"z = {center.Z}");
        Assert.Equal(StandY, center.Y, 1e-3f);
    }

    [Fact]
    public void Stands_on_the_floor_under_gravity_and_reports_below()
    {
        var center = new Vector3(0, 3f, 0);
        CollisionFlags flags = CollisionFlags.None;
        // 200 moves offer 40 units of fall for a drop of about 2.4, so most of them press on the
        // floor. The centre must not creep down, and the last move may report nothing but Below.
        for (int i = 0; i < 200; i++) flags = motor.Move(ref center, new Vector3(0, -0.2f, 0), false);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(StandY, center.Y, 0.005f);
    }

    [Theory]
    [InlineData(0.1875f, 0.3f, true)]    // a stair tread of the house
    [InlineData(0.29f, 0.3f, true)]
    [InlineData(0.1875f, 0.1f, false)]   // a lower step offset must not ratchet up the edge step by step
    [InlineData(0.6f, 0.3f, false)]      // higher than the step offset: a wall
    [InlineData(2f, 0.3f, false)]
    public void Walks_up_steps_up_to_the_step_offset(float stepHeight, float stepOffset, bool climbs)
    {
        motor.StepOffset = stepOffset;
        AddBox(new Vector3(5, stepHeight / 2, 0), new Vector3(3, stepHeight / 2, 3));   // block from x = 2 to 8
        var center = new Vector3(0, StandY, 0);
        bool grounded = true;
        // 120 moves of 0.05 are 6 units of walking, which ends near x = 6, still on top of the
        // block. Walking and falling are separate calls, and the falling one decides whether the
        // next walk counts as grounded.
        for (int i = 0; i < 120; i++)
        {
            grounded = (motor.Move(ref center, new Vector3(0.05f, 0, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
            grounded = (motor.Move(ref center, new Vector3(0, -0.05f, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
        }
        if (climbs)
        {
            Assert.True(center.X > 4f, $"x = {center.X}");
            Assert.Equal(stepHeight + StandY, center.Y, 0.02f);
        }
        else
        {
            // A refused step acts as a wall: the centre stops one radius before the block's face
            // at x = 2, with its height unchanged.
            Assert.Equal(2 - 0.3f, center.X, 0.03f);
            Assert.Equal(StandY, center.Y, 0.02f);
        }
        Assert.True(grounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_up_to_the_slope_limit(float degrees, bool climbs)
    {
        // A long ramp rising along +x from x = 2.
        float rad = degrees * MathF.PI / 180f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
        var half = new Vector3(4, 0.5f, 3);
        var lowEdge = new Vector3(2, 0, 0);
        // Places the box so that its upper low corner sits exactly on lowEdge, by rotating the
        // offset from that corner to the centre. At 30 degrees the offset (4, -0.5) becomes about
        // (3.71, 1.57), so the centre lies at (5.71, 1.57) and the ramp starts flush with the
        // floor.
        var center = lowEdge + Vector3.Transform(new Vector3(half.X, -half.Y, 0), rot);
        world.Add(null, PhysicsShape.Box(half), center, rot, 0, false);
        var c = new Vector3(0, StandY, 0);
        bool grounded = true;
        for (int i = 0; i < 150; i++)
        {
            grounded = (motor.Move(ref c, new Vector3(0.05f, 0, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
            grounded = (motor.Move(ref c, new Vector3(0, -0.05f, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
        }
        // Walking offers 7.5 units, ample for a rise of 1.5 on the gentle ramp. On the steep one
        // the capsule may nudge up against the foot, but not gain height by repeated small steps.
        if (climbs) Assert.True(c.Y > 1.5f, $"stayed low: {c}");
        else Assert.True(c.Y < StandY + 0.35f && c.X < 2.3f, $"climbed a steep slope: {c}");
    }

    [Fact]
    public void Climbs_a_flight_of_stairs_and_comes_back_down()
    {
        // 16 treads of 0.1875 x 0.28, rising along +z from z = 3.5.
        for (int k = 0; k < 16; k++)
            AddBox(new Vector3(0, (k + 1) * 0.1875f / 2, 3.5f + k * 0.28f + 0.14f), new Vector3(0.5f, (k + 1) * 0.1875f / 2, 0.14f));
        // The 16 treads end at z = 7.98 with the top one at 16 * 0.1875 = 3, so the landing
        // continues level from there to z = 11.98.
        AddBox(new Vector3(0, 1.5f, 3.5f + 16 * 0.28f + 2f), new Vector3(0.5f, 1.5f, 2f));   // landing, top at y = 3
        var center = new Vector3(0, StandY, 2f);
        bool grounded = true;
        // The way up is 7.5 units, or 150 moves at full speed, so the limit of 300 leaves room for
        // moves slowed by the risers.
        for (int i = 0; i < 300 && center.Z < 9.5f; i++)
        {
            grounded = (motor.Move(ref center, new Vector3(0, 0, 0.05f), grounded) & CollisionFlags.Below) != CollisionFlags.None;
            // Here contact from either call counts as grounded, so a landing found during the walk
            // is not lost when the downward move reports none.
            grounded |= (motor.Move(ref center, new Vector3(0, -0.1f, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
        }
        Assert.True(center.Z >= 9.5f, $"stuck at {center}");
        Assert.Equal(3f + StandY, center.Y, 0.02f);
        for (int i = 0; i < 300 && center.Z > 2f; i++)
        {
            grounded = (motor.Move(ref center, new Vector3(0, 0, -0.05f), grounded) & CollisionFlags.Below) != CollisionFlags.None;
            grounded |= (motor.Move(ref center, new Vector3(0, -0.1f, 0), grounded) & CollisionFlags.Below) != CollisionFlags.None;
        }
        // Coming down must end at the same resting height as at the start, neither hanging above
        // the floor nor sunk into it.
        Assert.Equal(StandY, center.Y, 0.02f);
    }

    [Fact]
    public void Triggers_and_its_own_body_never_block()
    {
        AddBox(new Vector3(2, 1, 0), new Vector3(0.5f, 1, 1), trigger: true);
        // This body fills the very space the motor starts in, with the same capsule size. Unless
        // Self were skipped, the move would begin inside an obstacle.
        motor.Self = world.Add(null, PhysicsShape.Capsule(0.3f, 0.3f), new Vector3(0, StandY, 0), Quaternion.Identity, 0, false, isMoving: true);
        var center = new Vector3(0, StandY, 0);
        var flags = motor.Move(ref center, new Vector3(4, 0, 0), false);
        Assert.Equal(CollisionFlags.None, flags);
        // The trigger spans x 1.5 to 2.5, right across the path, so the full 4 units prove that
        // neither body took anything off the move.
        Assert.Equal(4f, center.X, 1e-4f);
    }

    [Fact]
    public void A_capsule_started_inside_a_box_is_pushed_out_and_then_blocked()
    {
        AddBox(new Vector3(1, 1, 0), new Vector3(0.5f, 1, 5));   // x 0.5 .. 1.5
        var center = new Vector3(0.4f, StandY, 0);               // overlaps by 0.2
        // The requested move leads deeper into the box, so the overlap has to be resolved to the
        // near side first; otherwise the capsule could carry on through.
        motor.Move(ref center, new Vector3(0.5f, 0, 0), false);
        Assert.True(center.X <= 0.5f - 0.3f + 1e-3f, $"x = {center.X}");
    }

    [Fact]
    public void A_jump_into_a_ceiling_reports_above_and_stops_under_it()
    {
        AddBox(new Vector3(0, 2.5f, 0), new Vector3(5, 0.5f, 5));   // ceiling underside at y = 2
        var center = new Vector3(0, StandY, 0);
        // Unhindered, the jump would end at 5.61, above the ceiling's top at 3, so comparing only
        // start and end positions would miss it.
        var flags = motor.Move(ref center, new Vector3(0, 5, 0), true);
        Assert.True((flags & CollisionFlags.Above) != CollisionFlags.None);
        Assert.Equal(2f - 0.6f - 0.01f, center.Y, 0.02f);
    }

    [Fact]
    public void Random_moves_through_a_cluttered_room_never_end_inside_anything()
    {
        // A fixed seed repeats the same room and walk on every run, so the move number in a
        // failure message can be found again.
        var rng = new Random(12345);
        for (int i = 0; i < 150; i++)
        {
            var half = new Vector3(0.05f + (float)rng.NextDouble() * 0.6f, 0.1f + (float)rng.NextDouble() * 1.2f, 0.05f + (float)rng.NextDouble() * 0.6f);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            // Using half.Y as the centre height stands the box on the floor. Boxes reach at most
            // 2.6 high.
            world.Add(null, PhysicsShape.Box(half), new Vector3((float)rng.NextDouble() * 20 - 10, half.Y, (float)rng.NextDouble() * 20 - 10), rot, 0, false);
        }
        // Walls around the room.
        AddBox(new Vector3(0, 2, 11), new Vector3(12, 2, 0.05f));
        AddBox(new Vector3(0, 2, -11), new Vector3(12, 2, 0.05f));
        AddBox(new Vector3(11, 2, 0), new Vector3(0.05f, 2, 12));
        AddBox(new Vector3(-11, 2, 0), new Vector3(0.05f, 2, 12));
        var center = new Vector3(0, 5f, 0);
        // The capsule starts above the tallest box and is dropped, so it cannot begin inside one
        // wherever the random boxes fell.
        motor.Move(ref center, new Vector3(0, -10, 0), false);
        bool grounded = true;
        for (int i = 0; i < 3000; i++)
        {
            // Every 50th move is 30 units long, more than the width of the room, so it must be
            // stopped by something; the rest stay below 0.6.
            float len = i % 50 == 0 ? 30f : (float)rng.NextDouble() * 0.6f;
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            var move = new Vector3(MathF.Cos(a) * len, -0.2f, MathF.Sin(a) * len);
            grounded = (motor.Move(ref center, move, grounded) & CollisionFlags.Below) != CollisionFlags.None;
            var probe = center;
            // Overlap is tested on a copy whose radius is 5 mm smaller, so resting contact does
            // not count. Being inside something would push the probe away, which makes an
            // unchanged position the sign of a free spot.
            Assert.True(world.Depenetrate(ref probe, 0.3f - 0.005f, 0.3f, null, 0f, iterations: 1) && probe == center,
                $"move {i} ended inside something at {center}");
            Assert.InRange(center.X, -11f, 11f);
            Assert.InRange(center.Z, -11f, 11f);
            Assert.True(center.Y > 0.5f, $"move {i} sank to {center}");
        }
    }
}

