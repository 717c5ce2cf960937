using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Result of a mesh sample or ray: the point on the mesh and how far it is from the query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
