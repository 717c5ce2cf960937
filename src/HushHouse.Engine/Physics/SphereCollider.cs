using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override PhysicsShape BuildShape(Vector3 s) => PhysicsShape.Sphere(radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
}
