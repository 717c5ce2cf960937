using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// One character drawn as a single mesh: its posed parts are put together in world space every frame and the
/// vertex buffers updated in place, so a figure of many parts (face, hands, joints, shadow) costs one draw call.
/// The buffers are made again only when the list of parts changes shape (a head hidden in first person).
/// </summary>
public sealed unsafe class CharacterMesh : IDisposable
{
    Mesh mesh;
    bool uploaded;
    int vertices, indices;

    public Mesh Mesh => mesh;
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    /// <summary>How often the buffers were made anew (tests and the bench watch that it stays rare).</summary>
    public int Uploads { get; private set; }

    public static MeshData MeshOf(in RigPart p) => p.Custom ?? PrimitiveMeshes.Get(p.Shape);

    /// <summary>Puts <paramref name="count"/> parts from <paramref name="start"/> into the mesh.</summary>
    public void Fill(List<RigPart> parts, int start, int count)
    {
        int nv = 0, ni = 0;
        for (int k = start; k < start + count; k++)
        {
            var m = MeshOf(parts[k]);
            nv += m.VertexCount;
            ni += m.Indices.Count;
        }
        if (nv > MeshData.MaxVertices) count = Fit(parts, start, count, out nv, out ni);
        bool fresh = !uploaded || nv != vertices || ni != indices;
        if (fresh)
        {
            if (uploaded) Raylib.UnloadMesh(mesh);
            mesh = new Mesh(nv, ni / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            var uv = mesh.TexCoordsAs<Vector2>();
            int vBase = 0, iAt = 0;
            for (int k = start; k < start + count; k++)
            {
                var m = MeshOf(parts[k]);
                for (int i = 0; i < m.VertexCount; i++) uv[vBase + i] = m.TexCoords[i];
                // front faces swapped for the mirrored view, as GpuMesh does
                for (int i = 0; i < m.Indices.Count; i += 3)
                {
                    idx[iAt++] = (ushort)(vBase + m.Indices[i]);
                    idx[iAt++] = (ushort)(vBase + m.Indices[i + 2]);
                    idx[iAt++] = (ushort)(vBase + m.Indices[i + 1]);
                }
                vBase += m.VertexCount;
            }
            vertices = nv;
            indices = ni;
        }
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<uint>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int at = 0;
        for (int k = start; k < start + count; k++)
        {
            var p = parts[k];
            var m = MeshOf(p);
            var world = p.World;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            uint rgba = MeshData.PackColor(p.Color);
            for (int i = 0; i < m.VertexCount; i++, at++)
            {
                var v = Vector3.Transform(m.Positions[i], world);
                pos[at] = v;
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                float len = n.Length();
                nrm[at] = len > 1e-12f ? n / len : Vector3.UnitY;
                col[at] = Multiply(m.Colors[i], rgba);
            }
        }
        Min = min;
        Max = max;
        if (fresh)
        {
            Raylib.UploadMesh(ref mesh, true);
            uploaded = true;
            Uploads++;
        }
        else
        {
            // raylib's buffers: 0 positions, 2 normals, 3 colours
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, nv * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, nv * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, nv * 4, 0);
        }
    }

    static int Fit(List<RigPart> parts, int start, int count, out int nv, out int ni)
    {
        nv = 0;
        ni = 0;
        for (int k = start; k < start + count; k++)
        {
            var m = MeshOf(parts[k]);
            if (nv + m.VertexCount > MeshData.MaxVertices) return k - start;
            nv += m.VertexCount;
            ni += m.Indices.Count;
        }
        return count;
    }

    static uint Multiply(uint x, uint y)
    {
        if (x == 0xFFFFFFFF) return y;
        uint r = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint a = (x >> shift) & 0xFF, b = (y >> shift) & 0xFF;
            r |= ((a * b + 127) / 255) << shift;
        }
        return r;
    }

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        uploaded = false;
    }
}
