/*
 * Checks how many small meshes are baked into few large ones whose vertices can still be reached
 * by 16-bit indices. The merger tests call Merge or Append on primitive shapes and inspect the
 * resulting positions, normals, colours and indices. The StaticGeometry tests go one level up:
 * pieces are grouped by floor cell and material, split again at the vertex limit, and baked
 * through BakeAll, which leaves out hidden pieces. Visibility is addressed by the owner object
 * given with each piece, so those tests keep their owners.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class MeshMergerTests
{
    static MeshInstance Box(Matrix4x4 world, uint rgba = 0xFFFFFFFF) => new(PrimitiveMeshes.Get(PrimitiveShape.Box), world, rgba);

    [Theory]
    [InlineData(PrimitiveShape.Box, 1)]
    [InlineData(PrimitiveShape.Box, 5000)]
    [InlineData(PrimitiveShape.Sphere, 300)]
    [InlineData(PrimitiveShape.Plane, 700)]
    public void Chunks_stay_under_the_16_bit_limit_and_keep_every_vertex(PrimitiveShape shape, int count)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        var items = Enumerable.Range(0, count).Select(i => new MeshInstance(mesh, Matrix4x4.CreateTranslation(i, 0, 0), 0xFFFFFFFF)).ToList();
        var merged = MeshMerger.Merge(items);
        Assert.All(merged, m => Assert.InRange(m.VertexCount, 1, MeshData.MaxVertices));
        Assert.Equal(count * mesh.VertexCount, merged.Sum(m => m.VertexCount));
        Assert.Equal(count * mesh.TriangleCount, merged.Sum(m => m.TriangleCount));
        // fewest chunks possible for equal pieces
        int perChunk = MeshData.MaxVertices / mesh.VertexCount;
        // Division rounded up, so a last chunk that is only partly filled still counts: one piece
        // gives (1 + perChunk - 1) / perChunk = 1.
        Assert.Equal((count + perChunk - 1) / perChunk, merged.Count);
        // Indices are local to their own chunk, so each must be below that chunk's vertex count
        // and not the total.
        Assert.All(merged, m => Assert.All(m.Indices, i => Assert.True(i < m.VertexCount)));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]   // mirrored on x
    [InlineData(3f, 0.5f, -2f)] // non-uniform and mirrored
    public void Baked_faces_keep_pointing_outwards(float sx, float sy, float sz)
    {
        // Row-vector order: scale acts first, then rotation, then translation. The box is centred
        // on its origin, so the transformed zero point lies inside it and serves as the reference
        // for "outward".
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(10, 2, -3);
        var centre = Vector3.Transform(Vector3.Zero, world);
        var m = MeshMerger.Merge(new[] { Box(world) }).Single();
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var outward = (a + b + c) / 3 - centre;
            // A scale with an odd number of negative factors mirrors the box and reverses its
            // winding. The bake has to swap the corner order back, or this product turns negative
            // for the -1 and -2 rows.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0);
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], outward) > 0);
        }
    }

    [Fact]
    public void Normals_follow_non_uniform_scale_as_surface_normals()
    {
        // a sphere squashed flat: its normals turn towards the flat axis, not away from it
        var world = Matrix4x4.CreateScale(4, 1, 4);
        var m = MeshMerger.Merge(new[] { new MeshInstance(PrimitiveMeshes.Get(PrimitiveShape.Sphere), world, 0xFFFFFFFF) }).Single();
        // Takes a vertex on the flank. At the pole or the equator the normal is the same whether
        // or not the scale is treated properly, so such a vertex would prove nothing.
        int i = Enumerable.Range(0, m.VertexCount).First(k => m.Positions[k].Y is > 0.2f and < 0.45f && MathF.Abs(m.Positions[k].X) > 0.5f);
        var p = m.Positions[i];
        // gradient of the ellipsoid x²/4² + y² + z²/4² = r²
        var expected = Vector3.Normalize(new Vector3(p.X / 16, p.Y, p.Z / 16));
        // A dot product of 0.98 allows about 11 degrees between the two directions.
        Assert.True(Vector3.Dot(expected, m.Normals[i]) > 0.98f);
    }

    [Fact]
    public void Vertex_colours_carry_the_instance_colour()
    {
        var red = MeshData.PackColor(new Color(1, 0, 0));
        var m = MeshMerger.Merge(new[] { Box(Matrix4x4.Identity, red) }).Single();
        Assert.All(m.Colors, c => Assert.Equal(red, c));
        Assert.Equal(0xFF0000FFu, red); // r in the lowest byte, alpha in the highest
    }

    [Fact]
    public void Hiding_a_piece_rebuilds_only_its_chunk_and_removes_its_vertices()
    {
        // 4000 boxes in one floor cell, each with a colour of its own
        var owners = Enumerable.Range(0, 4000).Select(_ => new object()).ToList();
        // The colour doubles as a name tag: the index sits in the low bits under full alpha, so a
        // vertex can be traced to its box after merging. Indices below 4000 never reach the alpha
        // byte.
        static uint Tag(int i) => (uint)i | 0xFF000000u;
        // A grid of 100 by 40 at 0.1 spacing spans only 9.9 by 3.9 units.
        var pieces = owners.Select((o, i) => new StaticGeometry.Piece(o, Box(Matrix4x4.CreateTranslation(i % 100 * 0.1f, 0, i / 100 * 0.1f), Tag(i)), null, default)).ToList();
        using var geometry = new StaticGeometry(pieces);
        // 4000 boxes of 24 vertices make 96,000, too many for one 16-bit chunk, so the split comes
        // from the limit and not from position.
        Assert.Equal(2, geometry.ChunkCount);
        int before = geometry.BakeAll().Sum(m => m.VertexCount);
        geometry.SetVisible(owners[10], false);
        Assert.False(geometry.IsVisible(owners[10]));
        var after = geometry.BakeAll();
        // A box has four vertices for each of its six faces, hence 24 fewer. The neighbour's tag
        // must survive, which shows that the right range was dropped.
        Assert.Equal(before - 24, after.Sum(m => m.VertexCount));
        Assert.DoesNotContain(Tag(10), after.SelectMany(m => m.Colors));
        Assert.Contains(Tag(11), after.SelectMany(m => m.Colors));
        geometry.SetVisible(owners[10], true);
        Assert.Equal(before, geometry.BakeAll().Sum(m => m.VertexCount));
    }

    [Fact]
    public void Pieces_far_apart_go_into_chunks_of_their_own_floor_cell()
    {
        // 0 and 1 share a cell, 30 and 31 share another, and -30 has its own: three chunks from
        // five pieces.
        var pieces = new[] { 0f, 1f, 30f, 31f, -30f }
            .Select(x => new StaticGeometry.Piece(new object(), Box(Matrix4x4.CreateTranslation(x, 0, 0)), null, default)).ToList();
        using var geometry = new StaticGeometry(pieces);
        Assert.Equal(3, geometry.ChunkCount);
    }

    [Fact]
    public void Pieces_of_different_materials_never_share_a_chunk()
    {
        var tex = new Texture2D(2, 2);
        // All four boxes stand in the same place, so only texture and colour can separate them.
        // The first and last agree in both and share a chunk, which leaves three.
        var pieces = new[]
        {
            new StaticGeometry.Piece(new object(), Box(Matrix4x4.Identity), null, default),
            new StaticGeometry.Piece(new object(), Box(Matrix4x4.Identity), tex, default),
            new StaticGeometry.Piece(new object(), Box(Matrix4x4.Identity), null, new Color(1, 1, 0)),
            new StaticGeometry.Piece(new object(), Box(Matrix4x4.Identity), null, default),
        };
        using var geometry = new StaticGeometry(pieces);
        Assert.Equal(3, geometry.ChunkCount);
    }

    [Fact]
    public void Appending_into_a_refilled_mesh_matches_a_fresh_bake_and_refuses_what_passes_the_limit()
    {
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateTranslation(4, 0, 1);
        var fresh = MeshMerger.Merge(new[] { Box(world, 0xFF00FF00) }).Single();
        var reused = new MeshData();
        // Filled with another shape first, so anything Clear left behind would show up in the
        // comparisons below.
        MeshMerger.Append(reused, PrimitiveMeshes.Get(PrimitiveShape.Sphere), Matrix4x4.Identity, 0xFFFFFFFF);
        reused.Clear();
        Assert.True(MeshMerger.Append(reused, PrimitiveMeshes.Get(PrimitiveShape.Box), world, 0xFF00FF00));
        Assert.Equal(fresh.Positions, reused.Positions);
        Assert.Equal(fresh.Indices, reused.Indices);
        Assert.Equal(fresh.Colors, reused.Colors);

        var sphere = PrimitiveMeshes.Get(PrimitiveShape.Sphere);
        var full = new MeshData();
        while (MeshMerger.Append(full, sphere, Matrix4x4.Identity, 0xFFFFFFFF)) { }
        int vertices = full.VertexCount;
        // Append refused one more sphere, so the room left is smaller than a sphere: the count
        // lies within sphere.VertexCount - 1 of the limit.
        Assert.InRange(vertices, MeshData.MaxVertices - sphere.VertexCount + 1, MeshData.MaxVertices);
        Assert.False(MeshMerger.Append(full, sphere, Matrix4x4.Identity, 0xFFFFFFFF));
        // A refused append must leave the mesh as it was, so a caller can go on to a new chunk
        // with this one intact.
        Assert.Equal(vertices, full.VertexCount);
    }
}
