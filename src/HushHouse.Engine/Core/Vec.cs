/*
 * Stateless vector arithmetic with +X as right, +Y as up and +Z as forward. Helpers that divide by
 * a length test it first and return a fallback, so a zero vector does not turn into NaN.
 * SignedAngle builds on Angle and Cross, while SmoothDamp hands its running state back to the
 * caller.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Vector helpers beyond System.Numerics.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // A step that would reach or pass the target lands on it: from 0 to 10 by 3 goes 3, 6, 9,
        // 10.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        // Dividing by the squared length lets the normal have any usable length: (3,4,0) against
        // (0,2,0) removes (0,4,0) and leaves (3,0,0).
        return sq < 1e-12f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from one direction to another about an axis (left-handed: clockwise seen from above is positive about +Y).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Forward to Right about Up crosses to +Y and gives 90, the reverse -90. Parallel or
        // opposite directions have no cross product to sign them and stay positive.
        float sign = MathF.Sign(Vector3.Dot(axis, Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    /// <summary>Cross product in the engine's left-handed convention (Right x Up = Forward... as component engines do: Cross(Up, Forward) = Right).</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// Each axis damps on its own. The caller must keep velocity between calls, since it carries
    /// the motion into the next step.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            MathUtil.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            MathUtil.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            MathUtil.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
