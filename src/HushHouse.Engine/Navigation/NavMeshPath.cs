using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A path over the navigation mesh: its status and the corners to walk through, start first. Reused without allocating.</summary>
public sealed class NavMeshPath
{
    readonly List<Vector3> corners = new(32);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The corners, from the start to the end. Empty when the path is invalid.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>Copies the corners into <paramref name="results"/> and returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, corners.Count);
        for (int i = 0; i < n; i++) results[i] = corners[i];
        return n;
    }

    /// <summary>Length of the whole path along its corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void ClearCorners() { corners.Clear(); Status = NavMeshPathStatus.Invalid; }

    internal void AddCorner(Vector3 p) => corners.Add(p);
    internal void SetCorner(int i, Vector3 p) => corners[i] = p;
    internal void CopyFrom(NavMeshPath other)
    {
        corners.Clear();
        for (int i = 0; i < other.corners.Count; i++) corners.Add(other.corners[i]);
        Status = other.Status;
    }
}
