using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Analytic two-bone IK (shoulder-elbow-hand, hip-knee-foot).</summary>
public static class TwoBoneIk
{
    /// <summary>
    /// Rotations (in the space of the given points) to apply on top of the upper and lower bones' current rotations so that
    /// the end <paramref name="c"/> reaches <paramref name="target"/> (or points at it when out of reach) and the middle joint
    /// bends towards <paramref name="pole"/>. Apply them as: upperWorld' = upper * upperWorld, lowerWorld' = lower * lowerWorld.
    /// </summary>
    public static (Quaternion Upper, Quaternion Lower) Solve(Vector3 a, Vector3 b, Vector3 c, Vector3 target, Vector3 pole)
    {
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < 1e-6f || lbc < 1e-6f) return (Quaternion.Identity, Quaternion.Identity);
        const float eps = 1e-4f;
        float lat = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lbc) + eps, lab + lbc - eps);

        // 1. bend the middle joint so that the limb spans the distance to the target
        Vector3 u = a - b, v = c - b;
        float current = AnimMath.Angle(u, v);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - lat * lat) / (2 * lab * lbc), -1f, 1f));
        Vector3 axis = Vector3.Cross(v, u);
        if (axis.LengthSquared() < 1e-10f)
        {
            // a straight limb has no bend plane: bend it towards the pole, the twist below settles the plane
            axis = Vector3.Cross(v, pole - b);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(v, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(v, Vector3.UnitZ);
        }
        var bend = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), current - wanted);
        Vector3 c1 = b + Vector3.Transform(v, bend);

        // 2. swing the whole limb about the root so the end lies on the line to the target
        var swing = AnimMath.FromTo(c1 - a, target - a);
        Vector3 b2 = a + Vector3.Transform(b - a, swing);

        // 3. twist about the root-target line so the middle joint faces the pole
        var twist = Quaternion.Identity;
        Vector3 w = target - a;
        if (w.LengthSquared() > 1e-10f)
        {
            w = Vector3.Normalize(w);
            Vector3 mid = b2 - a, toPole = pole - a;
            mid -= w * Vector3.Dot(mid, w);
            toPole -= w * Vector3.Dot(toPole, w);
            if (mid.LengthSquared() > 1e-10f && toPole.LengthSquared() > 1e-10f)
            {
                float angle = AnimMath.Angle(mid, toPole);
                float sign = Vector3.Dot(Vector3.Cross(mid, toPole), w) < 0 ? -1f : 1f;
                twist = Quaternion.CreateFromAxisAngle(w, sign * angle);
            }
        }
        var upper = Quaternion.Normalize(twist * swing);
        var lower = Quaternion.Normalize(twist * swing * bend);
        return (upper, lower);
    }
}
