using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A contact made during one character move.</summary>
internal struct MotorHit
{
    public BodyHit Hit;
    public Vector3 MoveDirection;
    public float MoveLength;
}

/// <summary>
/// Collide-and-slide for an upright capsule: an up pass (jump and step lift), a side pass that slides along what it
/// meets, and a down pass (fall and step settle). Every pass sweeps its whole displacement, so nothing is crossed at
/// any speed; what cannot be swept safely is dropped.
/// </summary>
internal sealed class CharacterMotor
{
    const int MaxSweeps = 4;
    const float MinMove = 1e-6f;
    /// <summary>A contact normal with more upward part than this counts as ground or slope, with less downward as a ceiling.</summary>
    const float FlatEpsilon = 0.01f;

    readonly PhysicsWorld world;

    public CharacterMotor(PhysicsWorld world) => this.world = world;

    public float Radius = 0.5f;
    public float Height = 2f;
    public float SkinWidth = 0.01f;
    public float StepOffset = 0.3f;
    public float SlopeLimit = 45f;
    /// <summary>The controller's own body, never hit by its sweeps.</summary>
    public PhysicsBody? Self;
    public readonly List<MotorHit> Hits = new();

    float HalfLength => MathF.Max(0f, Height * 0.5f - Radius);
    float Skin => MathF.Max(SkinWidth, 1e-4f);

    /// <summary>Moves the capsule centred at <paramref name="center"/> by <paramref name="displacement"/>.</summary>
    public CollisionFlags Move(ref Vector3 center, Vector3 displacement, bool wasGrounded)
    {
        Hits.Clear();
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z)) return CollisionFlags.None;
        world.Depenetrate(ref center, Radius, HalfLength, Self, Skin);

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        bool stepping = StepOffset > 0f && wasGrounded && horizontal.LengthSquared() > MinMove * MinMove;
        if (stepping)
        {
            Vector3 start = center;
            var flags = Passes(ref center, displacement, StepOffset, out bool landed, out var ground);
            if (!landed || StepAccepted(start, ground)) return flags;
            // The step ended on something too high or too steep: move again as if there were no step offset.
            center = start;
            Hits.Clear();
        }
        return Passes(ref center, displacement, 0f, out _, out _);
    }

    CollisionFlags Passes(ref Vector3 center, Vector3 displacement, float stepLift, out bool landed, out BodyHit ground)
    {
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float rise = MathF.Max(displacement.Y, 0f);
        float fall = MathF.Max(-displacement.Y, 0f);
        landed = false;
        ground = default;

        float lifted = 0f;
        if (rise + stepLift > 0f)
        {
            float moved = SweepStraight(ref center, Vector3.UnitY, rise + stepLift, out bool blocked, out _);
            if (blocked && moved < rise) flags |= CollisionFlags.Above;
            lifted = MathF.Max(0f, moved - rise);
        }

        if (horizontal.LengthSquared() > MinMove * MinMove)
            flags |= Slide(ref center, horizontal, sidePass: true);

        // Straight down, without sliding: the capsule settles on step edges instead of slipping back off them. The
        // sweep looks a little further than it moves, so resting on an edge (where the kept gap is widest) is ground.
        float down = lifted + fall;
        if (down > 0f)
        {
            SweepStraight(ref center, -Vector3.UnitY, down, out landed, out ground, probe: Skin * 4f);
            if (landed) flags |= ground.Normal.Y < -FlatEpsilon ? CollisionFlags.Above : ground.Normal.Y > FlatEpsilon ? CollisionFlags.Below : CollisionFlags.Sides;
        }
        return flags;
    }

    /// <summary>
    /// A step is kept when what the capsule came to stand on is no higher than the step offset above its feet, and is
    /// walkable: flat enough itself, or the edge of a flat top (a stair tread) rather than a steep slope.
    /// </summary>
    bool StepAccepted(Vector3 start, in BodyHit ground)
    {
        float feet = start.Y - HalfLength - Radius;
        if (ground.Point.Y - feet > StepOffset + Skin) return false;
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        if (ground.Normal.Y >= cosSlope) return true;
        // An edge contact: look at the surface just beyond the contact, away from the capsule's axis.
        var away = new Vector3(ground.Point.X - start.X, 0f, ground.Point.Z - start.Z);
        if (away.LengthSquared() < 1e-10f) return false;
        away = Vector3.Normalize(away);
        var probeFrom = ground.Point + away * 0.02f + Vector3.UnitY * 0.05f;
        if (!world.Raycast(probeFrom, -Vector3.UnitY, 0.1f, ~0, false, Self, out var below)) return false;
        return below.Normal.Y >= cosSlope;
    }

    float SweepStraight(ref Vector3 center, Vector3 dir, float distance, out bool blocked, out BodyHit hit, float probe = 0f)
    {
        blocked = false;
        hit = default;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!world.SweepCapsule(Radius, HalfLength, center, dir, distance + Skin + probe, Self, out hit, out bool inside))
            {
                center += dir * distance;
                return distance;
            }
            if (inside)
            {
                if (!world.Depenetrate(ref center, Radius, HalfLength, Self, Skin)) break;
                continue;
            }
            blocked = true;
            float travel = Travel(hit, dir, distance);
            center += dir * travel;
            Record(hit, dir, travel);
            return travel;
        }
        blocked = true;
        return 0f;
    }

    /// <summary>How far to go towards a hit so that <see cref="Skin"/> stays between the surfaces.</summary>
    float Travel(in BodyHit hit, Vector3 dir, float wanted)
    {
        float facing = -Vector3.Dot(dir, hit.Normal);
        float back = Skin / MathF.Max(facing, 0.2f);
        return Math.Clamp(hit.Distance - back, 0f, wanted);
    }

    CollisionFlags Slide(ref Vector3 center, Vector3 motion, bool sidePass)
    {
        var flags = CollisionFlags.None;
        Vector3 remaining = motion;
        Vector3 previousPlane = Vector3.Zero;
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        for (int i = 0; i < MaxSweeps; i++)
        {
            float len = remaining.Length();
            if (len < MinMove) break;
            Vector3 dir = remaining / len;
            if (!world.SweepCapsule(Radius, HalfLength, center, dir, len + Skin, Self, out var hit, out bool inside))
            {
                center += remaining;
                return flags;
            }
            if (inside)
            {
                // Touching or overlapping at the start: push out, then try again with what is left.
                if (!world.Depenetrate(ref center, Radius, HalfLength, Self, Skin)) return flags;
                continue;
            }
            float travel = Travel(hit, dir, len);
            center += dir * travel;
            Record(hit, dir, travel);

            Vector3 n = hit.Normal;
            if (n.Y > FlatEpsilon) flags |= CollisionFlags.Below;
            else if (n.Y < -FlatEpsilon) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            Vector3 plane = n;
            if (sidePass && n.Y < cosSlope)
            {
                // Too steep to walk up: slide along it as along a wall, never upwards.
                var flat = new Vector3(n.X, 0f, n.Z);
                plane = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : n;
                if (n.Y > FlatEpsilon) flags = (flags & ~CollisionFlags.Below) | CollisionFlags.Sides;
            }

            remaining = dir * (len - travel);
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (i > 0 && Vector3.Dot(remaining, previousPlane) < 0f)
            {
                // In a crease between two planes: follow their common line.
                var crease = Vector3.Cross(previousPlane, plane);
                float cl = crease.Length();
                remaining = cl > 1e-5f ? crease / cl * Vector3.Dot(remaining, crease / cl) : Vector3.Zero;
            }
            if (sidePass && remaining.Y > 0f && n.Y < cosSlope) remaining.Y = 0f;
            previousPlane = plane;
        }
        return flags;
    }

    void Record(in BodyHit hit, Vector3 dir, float travel) =>
        Hits.Add(new MotorHit { Hit = hit, MoveDirection = dir, MoveLength = travel });
}
