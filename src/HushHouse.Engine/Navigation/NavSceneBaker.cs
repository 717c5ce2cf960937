using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Gathers the navigation bake input from a scene's colliders: colliders marked <see cref="Collider.Walkable"/> are
/// walked on (their top face), every other solid static collider is an obstacle. Triggers, colliders that move
/// (rigid bodies, character controllers, anything on an agent) and colliders under a <see cref="NavDoor"/> are left out.
/// Boxes keep their rotation; spheres and capsules count as the box around them.
/// </summary>
public static class NavSceneBaker
{
    public static NavBakeInput Gather(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var input = new NavBakeInput();
        scene.Visit(go =>
        {
            if (!go.ActiveInHierarchy) return;
            foreach (var c in go.GetComponents<Collider>())
            {
                if (!c.Enabled || c.IsDestroyed || c.IsTrigger || c is CharacterController) continue;
                if (c.AttachedRigidbody is not null || go.GetComponentInParent<NavMeshAgent>() is not null) continue;
                if (go.GetComponentInParent<NavDoor>() is not null) continue;
                if (!TryBox(c, out var box)) continue;
                if (c.Walkable) input.AddWalkable(box); else input.AddObstacle(box);
            }
        });
        return input;
    }

    static bool TryBox(Collider c, out NavBox box)
    {
        if (c is BoxCollider b)
        {
            box = new NavBox(b.WorldCenter, b.WorldHalfExtents, b.WorldRotation);
            return b.WorldHalfExtents.X > 0 && b.WorldHalfExtents.Y > 0 && b.WorldHalfExtents.Z > 0;
        }
        var s = Vector3.Abs(c.Transform.LossyScale);
        if (c is SphereCollider sphere)
        {
            float r = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            box = new NavBox(c.WorldCenter, new Vector3(r), Quaternion.Identity);
            return r > 0;
        }
        if (c is CapsuleCollider capsule)
        {
            // The shape's rotation turns its local up onto the capsule's axis.
            (float along, float across) = capsule.Direction switch
            {
                0 => (s.X, MathF.Max(s.Y, s.Z)),
                2 => (s.Z, MathF.Max(s.X, s.Y)),
                _ => (s.Y, MathF.Max(s.X, s.Z)),
            };
            float r = capsule.Radius * across;
            float half = MathF.Max(capsule.Height * along * 0.5f, r);
            box = new NavBox(c.WorldCenter, new Vector3(r, half, r), c.WorldRotation);
            return r > 0;
        }
        var bounds = c.Bounds;
        box = new NavBox(bounds.Center, bounds.Extents, Quaternion.Identity);
        return bounds.Extents.X > 0 && bounds.Extents.Y > 0 && bounds.Extents.Z > 0;
    }

    /// <summary>Bakes the scene's mesh and makes it the active one.</summary>
    public static NavMeshData Bake(Scene scene, NavBakeSettings? settings = null) => NavMesh.Bake(Gather(scene), settings);
}
