using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A collision shape on a scene object. It is in the physics world while it is enabled and its object is active;
/// it follows its object's transform (an object that moves makes its colliders moving bodies). Its layer is its
/// object's layer. A trigger volume blocks nothing and reports enter, stay and exit to the behaviours of both sides.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    Vector3 center;
    internal bool shapeDirty;
    internal int syncedVersion;
    internal Transform? transformCache;
    internal GameObject? objectCache;
    Transform? parentCache;
    Rigidbody? attachedRigidbody;

    internal PhysicsBody? body;
    internal PhysicsSystem? system;
    internal int systemIndex = -1;

    /// <summary>A trigger volume: reports overlaps, never blocks rays that ignore triggers, controllers or sweeps.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (body is not null) body.World.SetFlags(body, body.Layer, value);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; shapeDirty = true; }
    }

    /// <summary>A static surface the navigation mesh is built on (floors, stairs, furniture tops).</summary>
    public bool Walkable { get; set; }

    /// <summary>The rigid body this collider belongs to (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => body is not null ? attachedRigidbody : IsDestroyed ? null : GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsRegistered => body is not null;

    /// <summary>The world-space box around the shape (also while the collider is not in the physics world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (IsDestroyed) return default;
            if (body is null)
            {
                var t = Transform;
                return BuildShape(t.LossyScale).WorldBounds(t.TransformPoint(center), ShapeRotation(t.Rotation));
            }
            SyncPose();
            var box = body.Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The shape's rotation in world space.</summary>
    public Quaternion WorldRotation => ShapeRotation(Transform.Rotation);

    /// <summary>True when this collider has moved since it entered the physics world (or belongs to a controller or rigid body).</summary>
    public bool IsMoving => body?.IsMoving ?? false;

    internal abstract PhysicsShape BuildShape(Vector3 lossyScale);
    internal virtual Quaternion ShapeRotation(Quaternion objectRotation) => objectRotation;
    internal virtual bool AlwaysMoving => attachedRigidbody is not null;

    /// <summary>Shape settings changed: the physics world takes the new shape at the next sync.</summary>
    internal void MarkShapeDirty() => shapeDirty = true;

    protected sealed override void OnEnable() => Register();
    protected sealed override void OnDisable() => Unregister();
    protected sealed override void OnDestroy() => Unregister();

    void Register()
    {
        if (body is not null || IsDestroyed) return;
        var sys = PhysicsSystem.Get(create: true)!;
        var t = Transform;
        transformCache = t;
        objectCache = GameObject;
        parentCache = t.Parent;
        attachedRigidbody = FindRigidbody();
        body = sys.World.Add(this, BuildShape(t.LossyScale), t.TransformPoint(center), ShapeRotation(t.Rotation), GameObject.Layer, isTrigger,
            isMoving: AlwaysMoving, group: (object?)attachedRigidbody ?? GameObject);
        syncedVersion = t.Version;
        shapeDirty = false;
        system = sys;
        sys.Register(this);
    }

    void Unregister()
    {
        if (body is null) return;
        body.World.Remove(body);
        body = null;
        system?.Unregister(this);
        system = null;
        attachedRigidbody = null;
    }

    Rigidbody? FindRigidbody()
    {
        var rb = GameObject.GetComponentInParent<Rigidbody>();
        return rb is not null && rb.IsActiveAndEnabled ? rb : null;
    }

    /// <summary>Takes the rigid body this collider now belongs to (one was enabled, disabled or the object was re-parented).</summary>
    internal void RefreshAttachment()
    {
        var b = body;
        if (b is null) return;
        parentCache = transformCache!.Parent;
        var rb = FindRigidbody();
        if (rb == attachedRigidbody) return;
        attachedRigidbody = rb;
        b.World.SetGrouping(b, (object?)rb ?? GameObject, AlwaysMoving);
    }

    /// <summary>Brings the physics body up to date with the transform, layer and shape settings.</summary>
    internal void SyncPose()
    {
        var b = body;
        if (b is null) return;
        var t = transformCache!;
        int layer = objectCache!.Layer & 31;
        if (layer != b.Layer) b.World.SetFlags(b, layer, isTrigger);
        if (t.Version == syncedVersion && !shapeDirty) return;
        if (t.Parent != parentCache) RefreshAttachment();
        syncedVersion = t.Version;
        shapeDirty = false;
        b.World.SetShape(b, BuildShape(t.LossyScale));
        b.World.SetPose(b, t.TransformPoint(center), ShapeRotation(t.Rotation));
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
