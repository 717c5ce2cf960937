using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The grid baked light is stored on: each of a shape's six local box faces, in a fixed order, cut into
/// nu x nv cells whose (nu + 1) x (nv + 1) corners are the vertices, row by row. The bake tool and the renderer
/// both lay it out from here, so their vertices are the same.
/// </summary>
public static class BakeGrid
{
    /// <summary>The six faces: outward normal and the two axes that span the face.</summary>
    public static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    public const int MaxCells = 48;

    /// <summary>Half the size of a shape's local box (unit cylinders and capsules are 2 tall).</summary>
    public static Vector3 HalfSize(PrimitiveShape shape) => shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);

    /// <summary>The local position of corner (i, j) of face <paramref name="face"/> cut into nu x nv cells.</summary>
    public static Vector3 Point(Vector3 half, int face, int i, int j, int nu, int nv)
    {
        var (n, u, v) = Faces[face];
        float a = 2f * i / nu - 1f, b = 2f * j / nv - 1f;
        return n * half + u * half * a + v * half * b;
    }

    /// <summary>Cells along a face edge of world length <paramref name="length"/>.</summary>
    public static int CellsFor(float length, float cellSize) => Math.Clamp((int)MathF.Ceiling(length / cellSize - 1e-3f), 1, MaxCells);

    /// <summary>Vertices of a grid with these 12 cell counts (nu, nv per face).</summary>
    public static int VertexCount(IReadOnlyList<int> cells)
    {
        int n = 0;
        for (int f = 0; f < 6; f++) n += (cells[2 * f] + 1) * (cells[2 * f + 1] + 1);
        return n;
    }
}
