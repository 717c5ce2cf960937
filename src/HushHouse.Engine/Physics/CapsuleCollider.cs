using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A capsule collider along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>Full height including both caps; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override PhysicsShape BuildShape(Vector3 s)
    {
        (float along, float across) = direction switch
        {
            0 => (MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            2 => (MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        float r = radius * across;
        return PhysicsShape.Capsule(r, MathF.Max(0f, height * along * 0.5f - r));
    }

    internal override Quaternion ShapeRotation(Quaternion objectRotation) => direction switch
    {
        0 => objectRotation * YToX,
        2 => objectRotation * YToZ,
        _ => objectRotation,
    };
}
