/*
 * Turns a camera matrix into six inward-facing planes and rejects a sphere or box only when it
 * lies wholly behind one of them, so false means out of view, while true can also come back for a
 * shape just past a corner.
 */
using System.Numerics;

namespace HushHouse.Desktop.Rendering;

/// <summary>The six planes of a view volume, for skipping what the camera cannot see.</summary>
public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a view-projection matrix in the row-vector convention (clip = v * M, OpenGL depth -1..1).</summary>
    public Frustum(Matrix4x4 m)
    {
        // Clip x is the point's dot product with column 0, so -w <= x <= w means c3 + c0 and c3 -
        // c0 both give at least 0.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c3 + c0); p1 = Norm(c3 - c0);
        p2 = Norm(c3 + c1); p3 = Norm(c3 - c1);
        p4 = Norm(c3 + c2); p5 = Norm(c3 - c2);
    }

    static Vector4 Norm(Vector4 p)
    {
        // Dividing W too makes the plane equation yield world-unit distances, which the radius
        // comparisons need.
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    static bool Outside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    public bool IntersectsSphere(Vector3 centre, float radius)
        => !(Outside(p0, centre, radius) || Outside(p1, centre, radius) || Outside(p2, centre, radius)
          || Outside(p3, centre, radius) || Outside(p4, centre, radius) || Outside(p5, centre, radius));

    public bool IntersectsBox(Vector3 min, Vector3 max)
    {
        var c = (min + max) / 2;
        var e = (max - min) / 2;
        return Test(p0, c, e) && Test(p1, c, e) && Test(p2, c, e) && Test(p3, c, e) && Test(p4, c, e) && Test(p5, c, e);
    }

    static bool Test(Vector4 p, Vector3 c, Vector3 e)
    {
        // The box's half width along the normal: normal (0.6, 0, 0.8) with half extents (1, 2, 1)
        // gives 1.4.
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;
    }

    /// <summary>Radius of the sphere around a unit primitive placed by <paramref name="world"/>.</summary>
    public static float BoundingRadius(HushHouse.Engine.PrimitiveShape shape, Matrix4x4 world)
    {
        // Row lengths are the axis scales; a cylinder scaled (1, 2, 1) has half extents (0.5, 2,
        // 0.5), so radius about 2.12.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var half = shape switch
        {
            HushHouse.Engine.PrimitiveShape.Plane => new Vector3(5, 0, 5),
            HushHouse.Engine.PrimitiveShape.Cylinder or HushHouse.Engine.PrimitiveShape.Capsule => new Vector3(0.5f, 1, 0.5f),
            HushHouse.Engine.PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0),
            _ => new Vector3(0.5f),
        };
        return (half * new Vector3(sx, sy, sz)).Length();
    }
}
