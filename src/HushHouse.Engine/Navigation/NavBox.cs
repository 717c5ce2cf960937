using System.Numerics;

namespace HushHouse.Engine;

/// <summary>An oriented box given to the navigation baker: a centre, half extents along its own axes and a rotation.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    public NavBox(Vector3 center, Vector3 halfExtents) : this(center, halfExtents, Quaternion.Identity) { }

    /// <summary>An axis-aligned box from its two opposite corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) =>
        new((min + max) * 0.5f, Vector3.Abs(max - min) * 0.5f, Quaternion.Identity);

    internal Vector3 Axis(int k) => Vector3.Transform(k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }, Rotation);

    internal float Half(int k) => k switch { 0 => HalfExtents.X, 1 => HalfExtents.Y, _ => HalfExtents.Z };

    /// <summary>World-space bounds of the box.</summary>
    internal (Vector3 Min, Vector3 Max) Bounds()
    {
        var ext = Vector3.Zero;
        for (int k = 0; k < 3; k++) ext += Vector3.Abs(Axis(k)) * Half(k);
        return (Center - ext, Center + ext);
    }
}
