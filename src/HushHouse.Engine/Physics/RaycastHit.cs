using System.Numerics;

namespace HushHouse.Engine;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    /// <summary>Where the surface was hit, in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>The surface normal at the hit, pointing away from the hit collider.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>How far the ray (or the sphere's centre) travelled to the hit.</summary>
    public float Distance { get; internal set; }

    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    internal static RaycastHit From(in BodyHit hit) => new()
    {
        Collider = (Collider)hit.Body.Owner!,
        Point = hit.Point,
        Normal = hit.Normal,
        Distance = hit.Distance,
    };
}
