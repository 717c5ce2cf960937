using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace HushHouse.Engine;

internal enum PhysicsShapeKind { Box, Sphere, Capsule }

/// <summary>A collision shape in world units, centred on its body's position; capsules run along their local Y.</summary>
internal readonly record struct PhysicsShape(PhysicsShapeKind Kind, Vector3 HalfExtents, float Radius, float HalfLength)
{
    const float MinSize = 1e-4f;

    public static PhysicsShape Box(Vector3 halfExtents) => new(PhysicsShapeKind.Box, halfExtents, 0f, 0f);
    public static PhysicsShape Sphere(float radius) => new(PhysicsShapeKind.Sphere, Vector3.Zero, radius, 0f);
    public static PhysicsShape Capsule(float radius, float halfLength) => new(PhysicsShapeKind.Capsule, Vector3.Zero, radius, halfLength);

    internal RigidBodyShape Create()
    {
        switch (Kind)
        {
            case PhysicsShapeKind.Box:
                return new BoxShape(Size(HalfExtents.X * 2f), Size(HalfExtents.Y * 2f), Size(HalfExtents.Z * 2f));
            case PhysicsShapeKind.Sphere:
                return new SphereShape(Size(Radius));
            default:
                // A capsule with no cylinder part is a sphere.
                if (HalfLength * 2f < MinSize) return new SphereShape(Size(Radius));
                return new CapsuleShape(Size(Radius), HalfLength * 2f);
        }
    }

    /// <summary>The axis-aligned box around this shape placed at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    internal Bounds WorldBounds(Vector3 position, Quaternion rotation)
    {
        Vector3 ext;
        switch (Kind)
        {
            case PhysicsShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                var h = Vector3.Abs(HalfExtents);
                ext = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
            }
            case PhysicsShapeKind.Sphere:
                ext = new Vector3(MathF.Abs(Radius));
                break;
            default:
            {
                var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * MathF.Max(HalfLength, 0f);
                ext = axis + new Vector3(MathF.Abs(Radius));
                break;
            }
        }
        return new Bounds(position, ext * 2f);
    }

    static float Size(float v) => float.IsFinite(v) && MathF.Abs(v) >= MinSize ? MathF.Abs(v) : MinSize;
}

/// <summary>
/// One shape registered in a <see cref="PhysicsWorld"/>: a static or moving query target with a layer, a trigger
/// flag and the object that owns it (a collider component).
/// </summary>
internal sealed class PhysicsBody
{
    internal PhysicsBody(PhysicsWorld world, int id, object? owner)
    {
        World = world;
        Id = id;
        Owner = owner;
    }

    internal readonly PhysicsWorld World;
    /// <summary>Never reused within a world, so trigger pairs keyed by ids stay unambiguous.</summary>
    internal readonly int Id;
    internal readonly object? Owner;

    internal RigidBody Rigid = null!;
    internal RigidBodyShape Shape = null!;
    internal PhysicsShape ShapeDesc;
    internal Vector3 Position;
    internal Quaternion Orientation = Quaternion.Identity;

    internal int Layer;
    internal bool IsTrigger;
    /// <summary>Moves (was moved since it registered, or belongs to a controller or a rigid body): trigger/trigger pairs need one such side.</summary>
    internal bool IsMoving;
    /// <summary>Bodies with the same non-null group never form trigger pairs (colliders of one object or one rigid body).</summary>
    internal object? Group;

    internal bool Registered;
    /// <summary>Pose or shape changed (or newly registered) since the last trigger pass.</summary>
    internal bool TriggerDirty;
    internal int ListIndex = -1;
    internal int TestedStep;

    public override string ToString() => Owner?.ToString() ?? $"body {Id}";
}

/// <summary>A query hit against a <see cref="PhysicsBody"/>.</summary>
internal struct BodyHit
{
    public PhysicsBody Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

internal enum TriggerEventKind { Enter, Stay, Exit }

internal readonly record struct TriggerEvent(TriggerEventKind Kind, PhysicsBody A, PhysicsBody B);
