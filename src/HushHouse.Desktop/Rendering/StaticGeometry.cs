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
        public readonly List<int> Pieces = new();
        public Mesh Mesh;
        public bool HasMesh;
        public bool Dirty = true;
        public Vector3 Min, Max;
    }

    readonly List<Piece> pieces = new();
    readonly List<bool> visible = new();
    readonly List<Chunk> chunks = new();
    readonly Dictionary<object, (int Piece, Chunk Chunk)> byOwner = new(ReferenceEqualityComparer.Instance);

    public int ChunkCount => chunks.Count;
    public int PieceCount => pieces.Count;
    /// <summary>How many chunk meshes were baked since construction (tests watch rebuilds).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Pieces are chunked by material and by square cells of this size (metres) on the floor plan, so that
    /// the camera can skip the chunks it does not see.</summary>
    public const float CellSize = 12f;

    static (int, int) CellOf(Piece p)
    {
        var t = p.Instance.World.Translation;
        return ((int)MathF.Floor(t.X / CellSize), (int)MathF.Floor(t.Z / CellSize));
    }

    public StaticGeometry(IEnumerable<Piece> source)
    {
        foreach (var group in source.GroupBy(p => (p.Texture, p.Emissive, p.Surface, p.Baked, CellOf(p))))
        {
            var list = group.ToList();
            var instances = list.Select(p => p.Instance).ToList();
            int start = 0;
            foreach (int run in MeshMerger.PlanChunks(instances))
            {
                var chunk = new Chunk { Texture = group.Key.Texture, Emissive = group.Key.Emissive, Surface = group.Key.Surface, Baked = group.Key.Baked };
                for (int k = start; k < start + run; k++)
                {
                    int index = pieces.Count;
                    pieces.Add(list[k]);
                    visible.Add(true);
                    chunk.Pieces.Add(index);
                    byOwner[list[k].Owner] = (index, chunk);
                }
                chunks.Add(chunk);
                start += run;
            }
        }
    }

    public bool Contains(object owner) => byOwner.ContainsKey(owner);

    public bool IsVisible(object owner) => byOwner.TryGetValue(owner, out var e) && visible[e.Piece];

    public void SetVisible(object owner, bool show)
    {
        if (!byOwner.TryGetValue(owner, out var e) || visible[e.Piece] == show) return;
        visible[e.Piece] = show;
        e.Chunk.Dirty = true;
    }

    /// <summary>The merged CPU meshes as they would be drawn now (one per non-empty chunk).</summary>
    /// <summary>The pieces of the chunks the last <see cref="Draw"/> drew, visible ones only (for benchmarks).</summary>
    public IEnumerable<Piece> PiecesDrawn(Frustum? frustum)
    {
        foreach (var c in chunks)
        {
            if (!c.HasMesh || (frustum is { } f && !f.IntersectsBox(c.Min, c.Max))) continue;
            foreach (int i in c.Pieces) if (visible[i]) yield return pieces[i];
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

    MeshData Bake(Chunk c) => Bake(c, new MeshData(), new List<MeshInstance>(c.Pieces.Count));

    // a chunk made again in play (a piece shown or hidden) is merged into these, which the first frame's bake of
    // every chunk grew to the largest chunk: remaking one allocates nothing
    readonly MeshData scratch = new();
    readonly List<MeshInstance> shownScratch = new();

    MeshData Bake(Chunk c, MeshData into, List<MeshInstance> shown)
    {
        shown.Clear();
        foreach (int i in c.Pieces) if (visible[i]) shown.Add(pieces[i].Instance);
        Rebuilds++;
        into.Clear();
        MeshMerger.BakeInto(into, shown, 0, shown.Count);
        return into;
    }

    /// <summary>Chunks drawn by the last <see cref="Draw"/> (the others were outside the view).</summary>
    public int ChunksDrawn { get; private set; }

    public void Draw(Renderer3D renderer, Frustum? frustum = null)
    {
        ChunksDrawn = 0;
        foreach (var c in chunks)
        {
            if (c.Dirty)
            {
                if (c.HasMesh) Raylib.UnloadMesh(c.Mesh);
                c.HasMesh = false;
                var data = Bake(c, scratch, shownScratch);
                if (data.VertexCount > 0)
                {
                    c.Mesh = GpuMesh.Upload(data);
                    c.HasMesh = true;
                    (c.Min, c.Max) = data.Bounds();
                }
                c.Dirty = false;
            }
            if (!c.HasMesh) continue;
            if (frustum is { } f && !f.IntersectsBox(c.Min, c.Max)) continue;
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
