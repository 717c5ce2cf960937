using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The navigation mesh of the running scene and the queries on it. The scene loader bakes a new mesh from the
/// scene's static colliders when a scene loads; agents move onto the new mesh when it becomes active.
/// </summary>
public static class NavMesh
{
    static readonly RunLocal<NavMeshData?> activeDataOfRun = new();
    static readonly RunLocal<EngineRuntime?> ownerOfRun = new();

    /// <summary>The mesh of the running engine that agents walk on and queries run against; null before any bake.</summary>
    public static NavMeshData? Active => ReferenceEquals(ownerOfRun.Value, EngineRuntime.Current) ? activeDataOfRun.Value : null;

    /// <summary>Raised after the active mesh changed.</summary>
    static readonly RunLocal<Action<NavMeshData?>?> activeChangedHandlers = new();
    public static event Action<NavMeshData?>? ActiveChanged
    {
        add => activeChangedHandlers.Ref += value;
        remove => activeChangedHandlers.Ref -= value;
    }

    public static void SetActive(NavMeshData? data)
    {
        bool same = ReferenceEquals(Active, data);
        // A mesh belongs to the engine run that made it active; a later run starts without one.
        ownerOfRun.Value = EngineRuntime.Current;
        activeDataOfRun.Value = data;
        if (!same) activeChangedHandlers.Value?.Invoke(data);
    }

    /// <summary>Bakes a mesh from <paramref name="input"/> and makes it the active one.</summary>
    public static NavMeshData Bake(NavBakeInput input, NavBakeSettings? settings = null)
    {
        var data = NavMeshBuilder.Build(input, settings);
        SetActive(data);
        return data;
    }

    /// <summary>Finds a path on the active mesh; false (and an invalid path) when there is no mesh or the start is off it.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var active = Active;
        if (active is null) { path.ClearCorners(); return false; }
        return active.CalculatePath(sourcePosition, targetPosition, path);
    }

    /// <summary>Nearest point of the active mesh within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var active = Active;
        return active is not null && active.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>Traces a line over the active mesh; true when the mesh border stops it before the target.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        var active = Active;
        if (active is null) { hit = new NavMeshHit { Position = sourcePosition, Hit = true }; return true; }
        return active.Raycast(sourcePosition, targetPosition, out hit);
    }
}
