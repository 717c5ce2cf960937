/*
 * Builds each shape as a MeshData of vertices and triangles, and keeps finished meshes so that
 * later requests share one instance. Get serves the plain shapes through Build; ForLighting picks
 * cell counts from the scale and either falls back to Get or assembles a finer mesh from GridFace
 * patches. Flat faces pass their normal to AddTriangle to settle the winding, while the round
 * builders lay rows of vertices that AddGridTriangles stitches using the vertex normals. Both
 * caches are filled under one lock, and their meshes stay at unit scale, so the caller still
 * applies its own.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Generates the geometry of the built-in shapes, sized like the usual component engines' primitives:
/// box 1 x 1 x 1, sphere of diameter 1, cylinder and capsule of diameter 1 and height 2 along Y,
/// plane 10 x 10 on XZ facing +Y, quad 1 x 1 on XY facing -Z. Cached: callers must not change the returned data.
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Dictionary<PrimitiveShape, MeshData> cache = new();
    /// <summary>
    /// Held across lookup, build and store for both dictionaries, so two threads asking for the
    /// same missing shape end up with one shared mesh.
    /// </summary>
    static readonly Lock gate = new();

    public static MeshData Get(PrimitiveShape shape)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(shape, out var mesh))
            {
                // Build throws for an unknown shape before anything is stored, so a failed request
                // leaves no entry behind.
                mesh = Build(shape);
                cache[shape] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Largest cell, in world units, of the faces of merged static geometry (lit per vertex).</summary>
    public const float LightingCell = 1.0f;
    /// <summary>
    /// Cap per axis, which bounds the vertex count: a box at 24 cells each way has 6 x 25 x 25 =
    /// 3750 vertices, well under the 16-bit limit. Past 24 units the cells grow instead, so an
    /// extent of 48 gets cells of 2.
    /// </summary>
    const int MaxCells = 24;

    /// <summary>
    /// Keyed by cell counts rather than scale, so boxes 3.2 and 3.9 wide share a mesh if their
    /// other counts agree.
    /// </summary>
    static readonly Dictionary<(PrimitiveShape, int, int, int), MeshData> grids = new();

    /// <summary>
    /// The shape with its flat faces cut into cells no larger than <see cref="LightingCell"/> once scaled by
    /// <paramref name="scale"/>, so per-vertex light falls off smoothly across big walls and floors.
    /// Round shapes are returned as they are.
    /// </summary>
    public static MeshData ForLighting(PrimitiveShape shape, Vector3 scale)
    {
        // The small subtraction stops rounding noise from adding a cell: 3.0005 gives ceil(2.9995)
        // = 3, while 3.5 gives 4. Abs accepts mirrored scales, and the clamp turns a zero extent
        // into 1 cell.
        static int Cells(float extent) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(extent) / LightingCell - 1e-3f), 1, MaxCells);
        (int, int, int) key = shape switch
        {
            PrimitiveShape.Box => (Cells(scale.X), Cells(scale.Y), Cells(scale.Z)),
            PrimitiveShape.Plane => (Cells(scale.X * 10), 1, Cells(scale.Z * 10)),
            PrimitiveShape.Quad => (Cells(scale.X), Cells(scale.Y), 1),
            _ => (0, 0, 0),
        };
        // All zeros marks a shape that is not subdivided, and all ones means one cell per axis;
        // both use the plain mesh. This runs before the lock because Get takes it itself.
        if (key == (0, 0, 0) || key == (1, 1, 1)) return Get(shape);
        lock (gate)
        {
            if (grids.TryGetValue((shape, key.Item1, key.Item2, key.Item3), out var m)) return m;
            m = shape switch
            {
                PrimitiveShape.Box => GridBox(key.Item1, key.Item2, key.Item3),
                PrimitiveShape.Plane => GridFace(new Vector3(0, 0, 0), Vector3.UnitX * 10, Vector3.UnitZ * 10, Vector3.UnitY, key.Item1, key.Item3, new MeshData()),
                _ => GridFace(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, key.Item1, key.Item2, new MeshData()),
            };
            grids[(shape, key.Item1, key.Item2, key.Item3)] = m;
            return m;
        }
    }

    /// <summary>
    /// Each face must receive the counts of the axes it spans, in u, v order: the X faces run along
    /// Z and Y, hence nz, ny. Faces do not share vertices, since their normals differ along the
    /// edges.
    /// </summary>
    static MeshData GridBox(int nx, int ny, int nz)
    {
        var m = new MeshData();
        GridFace(new Vector3(0.5f, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, nz, ny, m);
        GridFace(new Vector3(-0.5f, 0, 0), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, nz, ny, m);
        GridFace(new Vector3(0, 0.5f, 0), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, nx, nz, m);
        GridFace(new Vector3(0, -0.5f, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, nx, nz, m);
        GridFace(new Vector3(0, 0, 0.5f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, nx, ny, m);
        GridFace(new Vector3(0, 0, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, nx, ny, m);
        return m;
    }

    /// <summary>A face centred on <paramref name="centre"/> spanning <paramref name="u"/> by <paramref name="v"/>, cut into nu x nv cells.</summary>
    static MeshData GridFace(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, int nu, int nv, MeshData m)
    {
        // Faces are appended to a mesh that may already hold others, so indices are offset by the
        // vertices present beforehand.
        int start = m.VertexCount;
        for (int j = 0; j <= nv; j++)
        {
            for (int i = 0; i <= nu; i++)
            {
                float a = i / (float)nu, b = j / (float)nv;
                m.AddVertex(centre + u * (a - 0.5f) + v * (b - 0.5f), normal, new Vector2(a, 1 - b));
            }
        }

        // A row has one more vertex than cells. With nu = 2 the row is 3, so the first cell's
        // corners are start, start + 1, start + 4 and start + 3.
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int p = start + j * row + i;
                m.AddTriangle(p, p + 1, p + row + 1, normal);
                m.AddTriangle(p, p + row + 1, p + row, normal);
            }
        }

        return m;
    }

    /// <summary>
    /// Makes a new mesh on each call, bypassing the cache; Get is the route to the shared one.
    /// </summary>
    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(0.5f, 10, 16),
        PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, 16),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f, 12, 3),
        PrimitiveShape.Plane => Plane(10f, 10),
        PrimitiveShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    static MeshData Box()
    {
        var m = new MeshData();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // two axes spanning the face
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Since v is n x u, u x v points back along n, and the corners below already run in
            // outward order. For n = +X, u is Y and v is Z.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            m.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return m;
    }

    static MeshData Plane(float size, int cells)
    {
        var m = new MeshData();
        float h = size / 2, step = size / cells;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
                m.AddVertex(new Vector3(-h + x * step, 0, -h + z * step), Vector3.UnitY, new Vector2(x / (float)cells, 1 - z / (float)cells));
        }

        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row + 1, d = a + row;
                // X x Z points to -Y, so this corner order faces down; AddTriangle sees the
                // negative dot product with UnitY and swaps two corners.
                m.AddTriangle(a, b, c, Vector3.UnitY);
                m.AddTriangle(a, c, d, Vector3.UnitY);
            }
        }

        return m;
    }

    static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        m.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), n,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        return m;
    }

    /// <summary>A unit-diameter sphere of few faces, for parts a few centimetres across (eyes, knuckles, joints).</summary>
    public static readonly MeshData SmallSphere = Sphere(0.5f, 6, 10);

    static MeshData Sphere(float r, int rings, int segments)
    {
        var m = new MeshData();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings; // 0 at the top
            // The last column repeats the first one's position with texture coordinate 1 instead
            // of 0, so the texture does not run backwards across the seam.
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * r, n, new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        AddGridTriangles(m, 0, rings, segments);
        return m;
    }

    static MeshData Cylinder(float r, float height, int segments)
    {
        var m = new MeshData();
        float h = height / 2;
        int start = m.VertexCount;
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                m.AddVertex(new Vector3(n.X * r, i == 0 ? h : -h, n.Z * r), n, new Vector2(j / (float)segments, i));
            }
        }

        AddGridTriangles(m, start, 1, segments);
        // The caps get their own rim vertices because their normals point along Y, whereas the
        // side's point outwards. Each cap is a fan around its centre vertex.
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = m.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                float c = MathF.Cos(theta), s = MathF.Sin(theta);
                m.AddVertex(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (int j = 0; j < segments; j++) m.AddTriangle(centre, first + j, first + j + 1, n);
        }
        return m;
    }

    static MeshData Capsule(float r, float height, int segments, int capRings)
    {
        var m = new MeshData();
        // Half the length of the straight part: 2 / 2 - 0.5 = 0.5 for the built-in capsule. It
        // stops at 0 when the height is no more than the diameter.
        float half = Math.Max(0, height / 2 - r);
        // rings from the top pole to the bottom pole; the cylinder part joins the two hemispheres
        int rows = 0;
        for (int i = 0; i <= capRings * 2 + 1; i++)
        {
            bool top = i <= capRings;
            // The equator is laid twice, once per hemisphere. With capRings = 3, rows 3 and 4 both
            // have k = 3 (phi = 90 degrees) but sit at +half and -half, so the band between them
            // is the cylinder wall.
            int k = top ? i : i - 1;
            float phi = MathF.PI * k / (capRings * 2);
            float yOffset = top ? half : -half;
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * r + new Vector3(0, yOffset, 0);
                // The second texture coordinate follows height, not ring number: 0 at the top
                // pole, 1 at the bottom, so the wall takes its proportionate share.
                m.AddVertex(p, n, new Vector2(j / (float)segments, 0.5f - p.Y / height));
            }
            rows++;
        }
        // Eight rows of vertices make seven bands, hence rows - 1.
        AddGridTriangles(m, 0, rows - 1, segments);
        return m;
    }

    /// <summary>Triangles between rows of <paramref name="segments"/> + 1 vertices, skipping degenerate ones at poles.</summary>
    static void AddGridTriangles(MeshData m, int start, int rows, int segments)
    {
        int row = segments + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * row + j, b = a + 1, c = a + row + 1, d = a + row;
                // At the top pole a and b coincide, and at the bottom c and d do, so one triangle
                // of the pair has no area and is left out. The 10 x 16 sphere thus has 320 - 32 =
                // 288 triangles.
                if (Vector3.Distance(m.Positions[a], m.Positions[b]) > 1e-6f) m.AddTriangle(a, d, b);
                if (Vector3.Distance(m.Positions[c], m.Positions[d]) > 1e-6f) m.AddTriangle(b, d, c);
            }
        }
    }
}
