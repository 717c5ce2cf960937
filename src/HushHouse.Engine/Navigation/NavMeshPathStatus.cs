namespace HushHouse.Engine;

/// <summary>Outcome of a path query.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested destination (or the mesh point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: no mesh, or the start is not on it.</summary>
    Invalid,
}
