using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A collider that a character controller touched during a move.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; }
    /// <summary>The direction the controller was moving when it touched.</summary>
    public Vector3 MoveDirection { get; }
    /// <summary>How far the controller travelled in that direction before touching.</summary>
    public float MoveLength { get; }
}
