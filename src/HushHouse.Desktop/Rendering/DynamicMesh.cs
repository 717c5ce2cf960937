using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// A world-space mesh sent from CPU triangles (<see cref="Upload"/>) again into the same GPU buffers each time it
/// changes; the buffers grow (by half again) only when the content no longer fits. Steady refills allocate
/// nothing, and the triangles need not be kept: one scratch mesh can fill many. Needs an open window.
/// </summary>
public sealed unsafe class DynamicMesh : IDisposable
{
    Mesh mesh;
    bool uploaded;
    int vertexCapacity, indexCapacity, indexCount;

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public bool IsEmpty => !uploaded || indexCount == 0;
    public Mesh Mesh => mesh;
    /// <summary>Times new GPU buffers were made (tests and benchmarks watch it).</summary>
    public int Allocations { get; private set; }

    /// <summary>Sends <paramref name="data"/> to the GPU: what the mesh draws from now on.</summary>
    public void Upload(MeshData data)
    {
        int vertices = data.VertexCount, indices = data.Indices.Count;
        (Min, Max) = data.Bounds();
        indexCount = indices;
        if (vertices == 0 || indices == 0)
        {
            if (uploaded) mesh.TriangleCount = 0;
            return;
        }
        bool fits = uploaded && vertices <= vertexCapacity && indices <= indexCapacity;
        if (!fits)
        {
            if (uploaded) Raylib.UnloadMesh(mesh);
            vertexCapacity = Math.Min(MeshData.MaxVertices, Math.Max(vertices, vertexCapacity + vertexCapacity / 2));
            indexCapacity = Math.Max(indices, indexCapacity + indexCapacity / 2);
            mesh = new Mesh(vertexCapacity, indexCapacity / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
        }
        Fill(data);
        if (!fits)
        {
            Raylib.UploadMesh(ref mesh, true);
            uploaded = true;
            Allocations++;
        }
        else
        {
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, vertices * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, indices * sizeof(ushort), 0);
        }
        // the draw takes as many indices as the content has, whatever the buffers could hold
        mesh.TriangleCount = indices / 3;
    }

    void Fill(MeshData d)
    {
        var v = (Vector3*)mesh.Vertices;
        var n = (Vector3*)mesh.Normals;
        var t = (Vector2*)mesh.TexCoords;
        var c = (uint*)mesh.Colors;
        var idx = mesh.Indices;
        for (int i = 0; i < d.VertexCount; i++)
        {
            v[i] = d.Positions[i];
            n[i] = d.Normals[i];
            t[i] = d.TexCoords[i];
            c[i] = d.Colors[i];
        }
        // the same corner swap as GpuMesh: the mirrored view turns MeshData's winding round
        for (int i = 0; i < d.Indices.Count; i += 3)
        {
            idx[i] = d.Indices[i];
            idx[i + 1] = d.Indices[i + 2];
            idx[i + 2] = d.Indices[i + 1];
        }
    }

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        uploaded = false;
        vertexCapacity = indexCapacity = indexCount = 0;
    }
}
