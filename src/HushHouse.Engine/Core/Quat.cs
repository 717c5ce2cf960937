/*
 * Builds, reads back and blends System.Numerics quaternions, with angles in degrees outside and
 * radians inside. ToEuler reverses Euler up to rounding and the choice among equivalent angles.
 * RotateTowards relies on Angle to turn a limit in degrees into a blend fraction. The methods are
 * static and keep no state.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Quaternion helpers with the component-engine conventions: Euler angles in degrees, applied Z, then X, then Y.</summary>
public static class Quat
{
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>
    /// The library takes yaw (Y), pitch (X), roll (Z), so x and y change places here.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, x * MathUtil.Deg2Rad, z * MathUtil.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(Vec.Normalized(axis), degrees * MathUtil.Deg2Rad);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Vec.Forward, q);
        Vector3 u = Vector3.Transform(Vec.Up, q);
        Vector3 r = Vector3.Transform(Vec.Right, q);
        // Forward's Y is minus the sine of the pitch; rounding can push it past 1, where Asin
        // gives NaN.
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sinPitch);
        float y, z;
        // Within about 0.26 degrees of vertical the Atan2 inputs shrink towards zero and give no
        // steady angle. Euler(90, 30, 10) therefore reads back as about (90, 20, 0).
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Clean(x), Clean(y), Clean(z));
    }

    /// <summary>
    /// A pitch of -30 degrees comes out as 330, and 44.99996 rounds to 45.
    /// </summary>
    static float Clean(float radians)
    {
        float d = MathUtil.Repeat360(radians * MathUtil.Rad2Deg);
        // Values a hair under 360 read back as 0, like editors show them.
        return d > 359.9995f ? 0f : MathF.Round(d * 10000f) / 10000f;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        Vector3 upv = up ?? Vec.Up;
        Vector3 z = Vec.Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        Vector3 x = Vector3.Cross(upv, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // forward parallel to up: pick any perpendicular right
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vec.Up : Vec.Forward, z);
        }
        x = Vector3.Normalize(x);
        // Up is rebuilt from the other two axes, so the given up need not be perpendicular to
        // forward.
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec.Normalized(from), b = Vec.Normalized(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite directions leave the formula below nothing to normalize; any perpendicular
            // axis serves for the half turn.
            Vector3 axis = Vector3.Cross(Vec.Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vec.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Normalizing (axis * sin, 1 + cos) halves the angle, as a quaternion needs. X to Y gives
        // (0, 0, 1, 1), a 90 degree turn about Z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped; the cap keeps Acos in range.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathUtil.Clamp01(t));
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, MathUtil.Clamp01(t)));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 below about 0.16 degrees, so this snaps to the target and avoids
        // dividing by zero. With 90 degrees to go and a limit of 30, the fraction is 1/3.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
