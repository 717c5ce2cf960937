using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Scene queries against the colliders of the running engine: rays, line tests, sphere casts and sphere overlaps,
/// filtered by layer mask and trigger choice. A query sees every transform change made before it. A ray or sphere
/// that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast" (2): the default of ray and sphere casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit trigger volumes (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The acceleration <see cref="CharacterController.SimpleMove"/> falls with.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    static bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    static PhysicsWorld? ReadyWorld()
    {
        var sys = PhysicsSystem.Get(create: false);
        if (sys is null) return null;
        sys.SyncAll();
        return sys.World;
    }

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var world = ReadyWorld();
        if (world is null || !world.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var hit))
            return false;
        hitInfo = RaycastHit.From(hit);
        return true;
    }

    /// <summary>Whether any collider lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (!(len > 0f)) { hitInfo = default; return false; }
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first. Allocates the array; see <see cref="RaycastNonAlloc"/>.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = ReadyWorld();
        if (world is null) return Array.Empty<RaycastHit>();
        var hits = new List<BodyHit>();
        world.RaycastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), hits);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var result = new RaycastHit[hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = RaycastHit.From(hits[i]);
        return result;
    }

    [ThreadStatic] static List<BodyHit>? scratchHits;
    [ThreadStatic] static List<PhysicsBody>? scratchBodies;

    /// <summary>Fills <paramref name="results"/> with the nearest hits along the ray; returns how many were stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = ReadyWorld();
        if (world is null) return 0;
        var hits = scratchHits ??= new List<BodyHit>(16);
        hits.Clear();
        world.RaycastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), hits);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = RaycastHit.From(hits[i]);
        hits.Clear();
        return n;
    }

    // ---------------------------------------------------------------- spheres

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> and reports the first collider it meets.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var world = ReadyWorld();
        if (world is null || !world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var hit))
            return false;
        hitInfo = RaycastHit.From(hit);
        return true;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(origin, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The colliders touching or inside the sphere. Allocates the array; see <see cref="OverlapSphereNonAlloc"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = ReadyWorld();
        if (world is null) return Array.Empty<Collider>();
        var bodies = new List<PhysicsBody>();
        world.OverlapSphere(position, radius, layerMask, HitTriggers(queryTriggerInteraction), bodies);
        var result = new Collider[bodies.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (Collider)bodies[i].Owner!;
        return result;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = ReadyWorld();
        if (world is null) return 0;
        var bodies = scratchBodies ??= new List<PhysicsBody>(16);
        bodies.Clear();
        world.OverlapSphere(position, radius, layerMask, HitTriggers(queryTriggerInteraction), bodies);
        int n = Math.Min(bodies.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = (Collider)bodies[i].Owner!;
        bodies.Clear();
        return n;
    }

    /// <summary>Whether any collider touches or lies inside the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = checkBuffer ??= new Collider[1];
        bool any = OverlapSphereNonAlloc(position, radius, buffer, layerMask, queryTriggerInteraction) > 0;
        // the collider found is not kept: it would keep its scene alive once that scene is gone
        buffer[0] = null!;
        return any;
    }

    [ThreadStatic] static Collider[]? checkBuffer;

    // ---------------------------------------------------------------- world

    /// <summary>Brings the physics world up to date with every transform now (queries and physics steps do this themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.Get(create: false)?.SyncAll();

    /// <summary>Every collider in the physics world (enabled, on an active object), in no particular order.</summary>
    public static IReadOnlyList<Collider> Colliders => (IReadOnlyList<Collider>?)PhysicsSystem.Get(create: false)?.Colliders ?? Array.Empty<Collider>();

    /// <summary>
    /// The solid colliders that have not moved since they entered the physics world and belong to no rigid body or
    /// controller: walls, floors, furniture. Navigation builds its mesh from the <see cref="Collider.Walkable"/> ones.
    /// </summary>
    public static Collider[] GetStaticColliders()
    {
        var sys = PhysicsSystem.Get(create: false);
        if (sys is null) return Array.Empty<Collider>();
        sys.SyncAll();
        var list = new List<Collider>();
        foreach (var c in sys.Colliders)
            if (!c.IsTrigger && !c.IsMoving) list.Add(c);
        return list.ToArray();
    }
}
