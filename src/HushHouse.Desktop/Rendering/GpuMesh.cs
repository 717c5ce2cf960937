using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>Uploads <see cref="MeshData"/> into raylib meshes (buffers allocated with raylib's allocator, freed by UnloadMesh).</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        if (data.VertexCount == 0) throw new ArgumentException("cannot upload an empty mesh");
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var c = mesh.ColorsAs<uint>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            t[i] = data.TexCoords[i];
            c[i] = data.Colors[i];
        }
        // The view mirrors z (the engine is left-handed, OpenGL right-handed), which turns the outward
        // winding of MeshData clockwise on screen; OpenGL's front faces are counter-clockwise, so each
        // triangle goes up with two corners swapped.
        for (int i = 0; i < data.Indices.Count; i += 3)
        {
            idx[i] = data.Indices[i];
            idx[i + 1] = data.Indices[i + 2];
            idx[i + 2] = data.Indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
