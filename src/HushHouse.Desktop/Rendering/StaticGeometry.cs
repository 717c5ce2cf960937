using System.Numerics;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Geometry that does not move, merged into a few large meshes per material (texture and emissive colour),
/// each under the 16-bit index limit. Hiding or showing one piece rebuilds only the chunk that holds it.
/// </summary>
public sealed class StaticGeometry : IDisposable
{
    /// <summary>A placed piece; <paramref name="Surface"/> names its pattern, <paramref name="Baked"/> says its vertex colours hold its light.</summary>
    public readonly record struct Piece(object Owner, MeshInstance Instance, HushHouse.Engine.Texture2D? Texture, EColor Emissive, string Surface = "", bool Baked = false);

    sealed class Chunk
    {
        public HushHouse.Engine.Texture2D? Texture;
        public EColor Emissive;
        public string Surface = "";
        public bool Baked;
        /// <summary>The pieces in this chunk, each whole (null) or by the triangles of it that lie in the chunk's cells.</summary>
        public readonly List<(int Piece, MeshMerger.Subset? Triangles)> Parts = new();
        /// <summary>The cells of <see cref="CellVisibility"/> its triangles lie in.</summary>
        public ulong Cells = ulong.MaxValue;
        public Mesh Mesh;
        public bool HasMesh;
        public bool Dirty = true;
        public Vector3 Min, Max;
    }

    readonly List<Piece> pieces = new();
    readonly List<bool> visible = new();
    readonly List<Chunk> chunks = new();
    readonly Dictionary<object, int> byOwner = new(ReferenceEqualityComparer.Instance);
    readonly List<List<Chunk>> chunksOf = new();
    readonly CellVisibility? cells;

    public int ChunkCount => chunks.Count;
    public int PieceCount => pieces.Count;
    /// <summary>How many chunk meshes were baked since construction (tests watch rebuilds).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Pieces are chunked by material and by square cells of this size (metres) on the floor plan, so that
    /// the camera can skip the chunks it does not see (without cells to cut the house by).</summary>
    public const float CellSize = 12f;

    /// <summary>How far in front of a triangle its cell is looked for (metres): walls' faces lie closer than this to no room's side.</summary>
    const float FaceOffset = 0.02f;

    static (int, int) CellOf(Piece p)
    {
        var t = p.Instance.World.Translation;
        return ((int)MathF.Floor(t.X / CellSize), (int)MathF.Floor(t.Z / CellSize));
    }

    /// <summary>
    /// Merges <paramref name="source"/>; with <paramref name="cells"/>, each piece's triangles go to the chunks of
    /// the cells they face into, so a room the camera cannot see into is not drawn.
    /// </summary>
    public StaticGeometry(IEnumerable<Piece> source, CellVisibility? cells = null)
    {
        this.cells = cells;
        var all = source.ToList();
        foreach (var p in all)
        {
            byOwner[p.Owner] = pieces.Count;
            pieces.Add(p);
            visible.Add(true);
            chunksOf.Add(new List<Chunk>(1));
        }
        // (piece, its triangles or null for all, the cells they lie in, vertices they use)
        var parts = new List<(int Piece, MeshMerger.Subset? Triangles, ulong Cells, int Vertices)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var inst = pieces[i].Instance;
            if (cells is null)
            {
                parts.Add((i, null, ulong.MaxValue, inst.Mesh.VertexCount));
                continue;
            }
            foreach (var (mask, triangles) in SplitByCells(inst, cells))
            {
                if (triangles.Count == inst.Mesh.TriangleCount)
                {
                    parts.Add((i, null, mask, inst.Mesh.VertexCount));
                    continue;
                }
                var subset = MeshMerger.Subset.Of(inst.Mesh, triangles);
                parts.Add((i, subset, mask, subset.Vertices.Length));
            }
        }
        foreach (var group in parts.GroupBy(x =>
        {
            var p = pieces[x.Piece];
            // one chunk per look and pair of rooms: a face that reaches into other rooms (a long wall, a doorway's
            // strip) joins the chunk of the first, which is drawn when any of them is seen (a chunk per set of rooms
            // would draw far more often; a chunk per room still drew 105 a frame from level 13's porch, pairs 82
            // with about as many triangles drawn)
            return (p.Texture, p.Emissive, p.Surface, p.Baked, cells is null ? CellOf(p) : (0, 0), FirstCell(x.Cells) >> 1);
        }))
        {
            Chunk? chunk = null;
            int vertices = 0;
            foreach (var part in group)
            {
                if (part.Vertices > MeshData.MaxVertices) throw new ArgumentException($"a single mesh of {part.Vertices} vertices exceeds the limit of {MeshData.MaxVertices}");
                if (chunk is null || vertices + part.Vertices > MeshData.MaxVertices)
                {
                    chunk = new Chunk { Texture = group.Key.Texture, Emissive = group.Key.Emissive, Surface = group.Key.Surface, Baked = group.Key.Baked, Cells = 0 };
                    chunks.Add(chunk);
                    vertices = 0;
                }
                chunk.Parts.Add((part.Piece, part.Triangles));
                chunk.Cells |= part.Cells;
                vertices += part.Vertices;
                if (!chunksOf[part.Piece].Contains(chunk)) chunksOf[part.Piece].Add(chunk);
            }
        }
    }

    static int FirstCell(ulong mask) => mask == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    // the triangles of a placed mesh by the cells each faces into: its box, moved a little out along its face
    static IEnumerable<(ulong Cells, List<int> Triangles)> SplitByCells(MeshInstance inst, CellVisibility cells)
    {
        var mesh = inst.Mesh;
        var world = new Vector3[mesh.VertexCount];
        for (int v = 0; v < world.Length; v++) world[v] = Vector3.Transform(mesh.Positions[v], inst.World);
        // a mirroring placement turns the winding over when merged (see MeshMerger), so the face still points out
        float outward = inst.World.GetDeterminant() < 0 ? -1f : 1f;
        var byMask = new Dictionary<ulong, List<int>>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Count / 3; t++)
        {
            Vector3 a = world[idx[3 * t]], b = world[idx[3 * t + 1]], c = world[idx[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a) * outward;
            float len = n.Length();
            var shift = len > 1e-9f ? n / len * FaceOffset : Vector3.Zero;
            var min = Vector3.Min(a, Vector3.Min(b, c)) + shift;
            var max = Vector3.Max(a, Vector3.Max(b, c)) + shift;
            ulong mask = cells.MaskOf(min, max);
            if (!byMask.TryGetValue(mask, out var list)) byMask[mask] = list = new List<int>();
            list.Add(t);
        }
        return byMask.Select(kv => (kv.Key, kv.Value));
    }

    public bool Contains(object owner) => byOwner.ContainsKey(owner);

    public bool IsVisible(object owner) => byOwner.TryGetValue(owner, out var i) && visible[i];

    public void SetVisible(object owner, bool show)
    {
        if (!byOwner.TryGetValue(owner, out var i) || visible[i] == show) return;
        visible[i] = show;
        foreach (var c in chunksOf[i]) c.Dirty = true;
    }

    /// <summary>The pieces of the chunks the last <see cref="Draw"/> drew, visible ones only (for benchmarks).</summary>
    public IEnumerable<Piece> PiecesDrawn(Frustum? frustum)
    {
        var seen = new HashSet<int>();
        foreach (var c in chunks)
        {
            if (!c.HasMesh || (frustum is { } f && !f.IntersectsBox(c.Min, c.Max)) || cells is { } v && !v.Sees(c.Cells, c.Min, c.Max)) continue;
            foreach (var (i, _) in c.Parts) if (visible[i] && seen.Add(i)) yield return pieces[i];
        }
    }

    public List<MeshData> BakeAll()
    {
        var result = new List<MeshData>();
        foreach (var c in chunks)
        {
            var m = Bake(c);
            if (m.VertexCount > 0) result.Add(m);
        }
        return result;
    }

    MeshData Bake(Chunk c) => Bake(c, new MeshData());

    // a chunk made again in play (a piece shown or hidden) is merged into this, which the first frame's bake of
    // every chunk grew to the largest chunk: remaking one allocates nothing
    readonly MeshData scratch = new();

    MeshData Bake(Chunk c, MeshData into)
    {
        Rebuilds++;
        into.Clear();
        foreach (var (i, triangles) in c.Parts)
        {
            if (!visible[i]) continue;
            var inst = pieces[i].Instance;
            if (triangles is null) MeshMerger.Append(into, inst.Mesh, inst.World, inst.Rgba);
            else MeshMerger.Append(into, inst.Mesh, inst.World, inst.Rgba, triangles);
        }
        return into;
    }

    /// <summary>Chunks drawn by the last <see cref="Draw"/> (the others were outside the view).</summary>
    public int ChunksDrawn { get; private set; }

    readonly record struct Ordered(float Distance, int Index);

    // one delegate kept: a sort given an IComparer wraps it in a new delegate on every call (64 B a frame)
    static readonly Comparison<Ordered> NearestFirst = (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index);

    Ordered[] order = Array.Empty<Ordered>();

    /// <summary>
    /// Draws the chunks in view, nearest to <paramref name="eye"/> first (given one), so that what lies behind the
    /// room the camera stands in fails the depth test before its pixels are shaded.
    /// </summary>
    public void Draw(Renderer3D renderer, Frustum? frustum = null, Vector3? eye = null)
    {
        ChunksDrawn = 0;
        if (order.Length < chunks.Count) order = new Ordered[chunks.Count];
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Dirty)
            {
                if (c.HasMesh) Raylib.UnloadMesh(c.Mesh);
                c.HasMesh = false;
                var data = Bake(c, scratch);
                if (data.VertexCount > 0)
                {
                    c.Mesh = GpuMesh.Upload(data);
                    c.HasMesh = true;
                    (c.Min, c.Max) = data.Bounds();
                }
                c.Dirty = false;
                // its surface is made with it, so a room that comes into view makes nothing
                _ = c.Texture != null ? renderer.Textures.Get(c.Texture) : renderer.Surface(c.Surface);
            }
            if (!c.HasMesh) continue;
            if (frustum is { } f && !f.IntersectsBox(c.Min, c.Max)) continue;
            if (cells is { } v && !v.Sees(c.Cells, c.Min, c.Max)) continue;
            order[n++] = new Ordered(eye is { } e ? Vector3.DistanceSquared(Vector3.Clamp(e, c.Min, c.Max), e) : 0, i);
        }
        if (eye is not null) order.AsSpan(0, n).Sort(NearestFirst);
        for (int k = 0; k < n; k++)
        {
            var c = chunks[order[k].Index];
            ChunksDrawn++;
            Raylib_cs.Texture2D? tex = c.Texture != null ? renderer.Textures.Get(c.Texture) : renderer.Surface(c.Surface);
            if (c.Baked) renderer.DrawBakedMesh(c.Mesh, tex, c.Emissive);
            else renderer.DrawWorldMesh(c.Mesh, c.Min, c.Max, tex, c.Emissive);
        }
    }

    public void Dispose()
    {
        foreach (var c in chunks)
            if (c.HasMesh) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
    }
}
