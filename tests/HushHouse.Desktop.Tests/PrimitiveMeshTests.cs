/*
 * Checks the geometry of the built-in shapes: their extents, the direction of their triangles and
 * normals, and the finer grids made for lighting. The first class examines freshly built meshes in
 * their own unscaled space. The second compares the mesh from ForLighting with the plain one from
 * Get, applying the scale itself because the grid's positions are still unscaled. Facing is tested
 * the same way throughout: the cross product of two triangle edges must point to the expected
 * side.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, -5f, 0f, -5f, 5f, 0f, 5f)]
    [InlineData(PrimitiveShape.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Shapes_have_the_usual_engine_sizes(PrimitiveShape shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // Bounds come from the vertices, so a round shape needs vertices exactly at its extremes
        // to reach 0.5. The capsule's height of 2 includes its caps.
        var (min, max) = PrimitiveMeshes.Build(shape).Bounds();
        AssertClose(new Vector3(x0, y0, z0), min);
        AssertClose(new Vector3(x1, y1, z1), max);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    public void Closed_shapes_face_outwards_everywhere(PrimitiveShape shape)
    {
        var m = PrimitiveMeshes.Build(shape);
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. Near zero the triangle has
            // no direction, and the facing test below would mean nothing.
            Assert.True(cross.Length() > 1e-9f, $"degenerate triangle {i / 3} in {shape}");
            var centroid = (a + b + c) / 3;
            // These shapes are convex and centred on the origin, so the vector from the origin to
            // a triangle's centroid points outwards.
            Assert.True(Vector3.Dot(cross, centroid) > 0, $"triangle {i / 3} of {shape} faces inwards");
        }
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Normals must have unit length, within a thousandth for rounding.
            Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
            // every normal leans away from the centre (the cylinder's cap rims sit on the edge: allow zero)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) >= -1e-6f, $"normal {i} of {shape} points inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveShape shape, float nx, float ny, float nz)
    {
        var m = PrimitiveMeshes.Build(shape);
        var expected = new Vector3(nx, ny, nz);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // Winding and stored normals are separate data, so both are checked against the same
            // side.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), expected) > 0);
        }
        Assert.All(m.Normals, n => AssertClose(expected, n));
    }

    /// <summary>
    /// Compares by distance, since rounding in curved shapes rules out exact equality.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class LightingGridTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 5f, 3f, 0.2f)]
    [InlineData(PrimitiveShape.Plane, 2f, 1f, 2f)]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f, 0.5f)]
    public void Big_faces_are_cut_into_metre_cells_and_keep_their_shape(PrimitiveShape shape, float sx, float sy, float sz)
    {
        var scale = new System.Numerics.Vector3(sx, sy, sz);
        var grid = PrimitiveMeshes.ForLighting(shape, scale);
        var plain = PrimitiveMeshes.Get(shape);
        // Cutting may add vertices only inside the faces, so the extents must match exactly.
        Assert.Equal(plain.Bounds(), grid.Bounds());
        // every triangle still faces outwards, and no edge is longer than a cell once scaled
        for (int i = 0; i < grid.Indices.Count; i += 3)
        {
            // Cells are measured after scaling: a plane is 10 units wide, so at scale 2 it covers
            // 20 and needs far more cuts than its scale suggests.
            var a = grid.Positions[grid.Indices[i]] * scale;
            var b = grid.Positions[grid.Indices[i + 1]] * scale;
            var c = grid.Positions[grid.Indices[i + 2]] * scale;
            var n = grid.Normals[grid.Indices[i]];
            // The scales are positive and the normals lie along the axes, so multiplying by the
            // scale changes a normal's length but not its direction.
            Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(b - a, c - a), n * scale) > 0);
            float longest = MathF.Max((b - a).Length(), MathF.Max((c - b).Length(), (a - c).Length()));
            // The longest edge of a triangle in a square cell is the diagonal, 1.414 times the
            // side; 1.42 and the small addend leave room for rounding. A mesh returned uncut is
            // exempt.
            Assert.True(longest <= PrimitiveMeshes.LightingCell * 1.42f + 1e-3f || ReferenceEquals(grid, plain), $"edge of {longest}");
        }
        // A box no larger than 1 on each side needs no cuts, and the shared plain mesh itself
        // comes back instead of a copy.
        if (sx <= 1 && sy <= 1 && sz <= 1 && shape == PrimitiveShape.Box) Assert.Same(plain, grid);
        else Assert.True(grid.VertexCount > plain.VertexCount);
    }
}
