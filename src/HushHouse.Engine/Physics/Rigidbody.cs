using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Marks an object (and the colliders on it and its children) as one moving body. Bodies are not simulated: they
/// move with their transform, as kinematic bodies do, and nothing turns them, so frozen rotations always hold. The
/// colliders of a body never report triggers among themselves, and a trigger on a body meets other triggers.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    RigidbodyConstraints constraints;

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; the only kind of body this engine moves.</summary>
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set => constraints = value;
    }

    /// <summary>All rotation axes frozen.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Velocity as last set; kept for the game to read, not integrated.</summary>
    [NonSerializedProperty]
    public Vector3 Velocity { get; set; }

    [NonSerializedProperty]
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The object's world position (runtime state, not a setting).</summary>
    [NonSerializedProperty]
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [NonSerializedProperty]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body (kinematic movement); triggers see the new place at the next physics step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = ApplyPositionConstraints(position);

    /// <summary>Turns the body unless its rotation is frozen.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.None) return;
        Transform.Rotation = rotation;
    }

    Vector3 ApplyPositionConstraints(Vector3 p)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.None) return p;
        var current = Transform.Position;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != RigidbodyConstraints.None) p.X = current.X;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != RigidbodyConstraints.None) p.Y = current.Y;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != RigidbodyConstraints.None) p.Z = current.Z;
        return p;
    }

    protected sealed override void OnEnable() => RefreshColliders();
    protected sealed override void OnDisable() => RefreshColliders();

    void RefreshColliders()
    {
        foreach (var c in GameObject.GetComponentsInChildren<Collider>()) c.RefreshAttachment();
    }
}
