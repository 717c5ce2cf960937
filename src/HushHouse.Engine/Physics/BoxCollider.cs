using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A box collider: <see cref="Size"/> in the object's local space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    /// <summary>Half the box's size along its own axes in world units (scale applied).</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * Transform.LossyScale) * 0.5f;

    internal override PhysicsShape BuildShape(Vector3 lossyScale) => PhysicsShape.Box(Vector3.Abs(size * lossyScale) * 0.5f);
}
