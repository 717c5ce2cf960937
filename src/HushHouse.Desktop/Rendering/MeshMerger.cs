using System.Numerics;

namespace HushHouse.Desktop.Rendering;

/// <summary>One placed copy of a mesh: its world matrix (row-vector convention) and its colour.</summary>
public readonly record struct MeshInstance(MeshData Mesh, Matrix4x4 World, uint Rgba);

/// <summary>Bakes placed meshes into world-space meshes, each under the 16-bit index limit.</summary>
public static class MeshMerger
{
    /// <summary>Splits <paramref name="items"/> into consecutive runs that fit one mesh each; returns the run lengths.</summary>
    public static List<int> PlanChunks(IReadOnlyList<MeshInstance> items, int maxVertices = MeshData.MaxVertices)
    {
        var runs = new List<int>();
        int count = 0, vertices = 0;
        foreach (var item in items)
        {
            int n = item.Mesh.VertexCount;
            if (n > maxVertices) throw new ArgumentException($"a single mesh of {n} vertices exceeds the limit of {maxVertices}");
            if (vertices + n > maxVertices)
            {
                runs.Add(count);
                count = 0;
                vertices = 0;
            }
            count++;
            vertices += n;
        }
        if (count > 0) runs.Add(count);
        return runs;
    }

    /// <summary>Bakes a run of instances into one mesh (the caller keeps the run under the vertex limit).</summary>
    public static MeshData Bake(IReadOnlyList<MeshInstance> items, int start, int count)
    {
        var merged = new MeshData();
        BakeInto(merged, items, start, count);
        return merged;
    }

    /// <summary>Appends the items to <paramref name="merged"/> as <see cref="Bake"/> does (a mesh kept for reuse).</summary>
    public static void BakeInto(MeshData merged, IReadOnlyList<MeshInstance> items, int start, int count)
    {
        for (int k = start; k < start + count; k++)
        {
            var (mesh, world, rgba) = items[k];
            Append(merged, mesh, world, rgba);
        }
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="world"/> and tinted by <paramref name="rgba"/> to <paramref name="into"/>; false (nothing added) when it would pass the vertex limit.</summary>
    public static bool Append(MeshData into, MeshData mesh, Matrix4x4 world, uint rgba)
    {
        if (into.VertexCount + mesh.VertexCount > MeshData.MaxVertices) return false;
        Matrix4x4 normalMatrix = NormalMatrix(world);
        bool mirrored = world.GetDeterminant() < 0;
        int baseIndex = into.VertexCount;
        for (int i = 0; i < mesh.VertexCount; i++) AddPlacedVertex(into, mesh, i, world, normalMatrix, rgba);
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Count; i += 3)
            AddTriangle(into, baseIndex + indices[i], baseIndex + indices[i + 1], baseIndex + indices[i + 2], mirrored);
        return true;
    }

    static Matrix4x4 NormalMatrix(Matrix4x4 world) => Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;

    static void AddPlacedVertex(MeshData into, MeshData mesh, int i, in Matrix4x4 world, in Matrix4x4 normalMatrix, uint rgba)
    {
        var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        into.AddVertex(Vector3.Transform(mesh.Positions[i], world), n, mesh.TexCoords[i], Multiply(mesh.Colors[i], rgba));
    }

    static void AddTriangle(MeshData into, int a, int b, int c, bool mirrored)
    {
        // a mirroring matrix turns the winding inside out: swap to keep faces pointing outwards
        if (mirrored) (b, c) = (c, b);
        into.Indices.Add((ushort)a); into.Indices.Add((ushort)b); into.Indices.Add((ushort)c);
    }

    /// <summary>Part of a mesh: the vertices it uses (in its own order) and its triangles as indices into that list.</summary>
    public sealed record Subset(int[] Vertices, int[] Indices)
    {
        /// <summary>The listed triangles of <paramref name="mesh"/>, with the vertices in the order they are first used.</summary>
        public static Subset Of(MeshData mesh, IEnumerable<int> triangles)
        {
            var slot = new Dictionary<int, int>();
            var vertices = new List<int>();
            var indices = new List<int>();
            foreach (int t in triangles)
            {
                for (int k = 0; k < 3; k++)
                {
                    int source = mesh.Indices[3 * t + k];
                    if (!slot.TryGetValue(source, out int local))
                    {
                        slot[source] = local = vertices.Count;
                        vertices.Add(source);
                    }
                    indices.Add(local);
                }
            }
            return new Subset(vertices.ToArray(), indices.ToArray());
        }
    }

    /// <summary>Adds only <paramref name="part"/> of <paramref name="mesh"/>, placed and tinted as the whole mesh would be; false (nothing added) when it would pass the vertex limit.</summary>
    public static bool Append(MeshData into, MeshData mesh, Matrix4x4 world, uint rgba, Subset part)
    {
        if (into.VertexCount + part.Vertices.Length > MeshData.MaxVertices) return false;
        Matrix4x4 normalMatrix = NormalMatrix(world);
        bool mirrored = world.GetDeterminant() < 0;
        int baseIndex = into.VertexCount;
        foreach (int i in part.Vertices) AddPlacedVertex(into, mesh, i, world, normalMatrix, rgba);
        var idx = part.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            AddTriangle(into, baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2], mirrored);
        return true;
    }

    public static List<MeshData> Merge(IReadOnlyList<MeshInstance> items, int maxVertices = MeshData.MaxVertices)
    {
        var result = new List<MeshData>();
        int start = 0;
        foreach (int run in PlanChunks(items, maxVertices))
        {
            result.Add(Bake(items, start, run));
            start += run;
        }
        return result;
    }

    static uint Multiply(uint x, uint y)
    {
        uint r = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint a = (x >> shift) & 0xFF, b = (y >> shift) & 0xFF;
            r |= ((a * b + 127) / 255) << shift;
        }
        return r;
    }
}
