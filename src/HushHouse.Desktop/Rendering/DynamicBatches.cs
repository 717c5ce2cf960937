using System.Numerics;
using HushHouse.Engine;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The mesh renderers that are not static (doors, markers, pick-ups, traps; a second set for the see-through ones), merged each frame per look
/// (texture or surface pattern, glow) and per small cell of the house into world-space meshes, one draw each.
/// A batch is filled again only on frames when one of its pieces moved, changed colour or shape, or came or
/// went; the others are drawn as they are. Lit per pixel like single pieces, by the lights that reach the batch.
/// A frame's pieces are kept in one array, grouped by batch, and a batch is merged into one scratch mesh before it
/// goes to its GPU buffers, so that with <see cref="Reserve"/> made as a scene loads, pieces coming on in play (a
/// trail of footprints) grow nothing on the managed heap.
/// </summary>
public sealed class DynamicBatches : IDisposable
{
    /// <summary>Side of the cubic cells batches are cut by (metres): small, so that a batch's lights stay its own.</summary>
    public const float CellSize = 4f;

    /// <summary>Frames a batch with no pieces is kept before its GPU buffers are let go (a marker that blinks keeps its batch).</summary>
    const int IdleFrames = 600;

    readonly record struct Key(HushHouse.Engine.Texture2D? Texture, string Surface, EColor Emissive, int X, int Y, int Z);

    readonly record struct Entry(MeshRenderer Renderer, Matrix4x4 World, uint Rgba, PrimitiveShape Shape, Batch Batch);

    sealed class Batch : IDisposable
    {
        public Key Key;
        // this frame's pieces: a run of the grouped array; last frame's: a run of the array before it
        public int Start, Count, BeforeStart, BeforeCount, Next;
        public readonly DynamicMesh Mesh = new();
        public int LastUsed;

        public void Dispose() => Mesh.Dispose();
    }

    readonly Dictionary<Key, Batch> batches = new();
    readonly List<Batch> order = new();
    readonly List<Batch> idle = new();
    readonly List<MeshRenderer> overflow = new();
    // the frame's pieces as added, then grouped by batch (this frame's and the last's, swapped each frame)
    readonly List<Entry> added = new();
    Entry[] grouped = Array.Empty<Entry>(), before = Array.Empty<Entry>();
    // one batch's merged triangles on their way to its GPU buffers
    readonly MeshData scratch = new();
    // batches let go are kept, buffers grown, for the next cell that needs one (a trail laid again through other
    // cells then makes no new GPU buffers); past this many their buffers are let go
    readonly Stack<Batch> spare = new(MaxSpare);
    const int MaxSpare = 64;
    int frame;

    /// <summary>Batches drawn by the last <see cref="Draw"/>, and batches filled again in it.</summary>
    public int BatchesDrawn { get; private set; }
    public int Refills { get; private set; }
    public int BatchCount => batches.Count;
    /// <summary>Pieces that did not fit their batch's vertex limit: drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Overflow => overflow;

    /// <summary>
    /// Makes room for <paramref name="pieces"/> pieces of <paramref name="vertices"/> vertices and
    /// <paramref name="indices"/> indices in all, hidden ones included, so that none of them coming on grows a list
    /// or makes a batch object in play. Only grows: a smaller call keeps what is there.
    /// </summary>
    public void Reserve(int pieces, int vertices, int indices)
    {
        if (pieces <= 0) return;
        added.EnsureCapacity(pieces);
        if (grouped.Length < pieces) grouped = new Entry[pieces];
        if (before.Length < pieces) before = new Entry[pieces];
        batches.EnsureCapacity(pieces);
        order.EnsureCapacity(pieces);
        idle.EnsureCapacity(pieces);
        overflow.EnsureCapacity(pieces);
        // a batch holds at most the vertex limit; the scratch then never grows either
        int v = Math.Min(vertices, MeshData.MaxVertices);
        scratch.Positions.EnsureCapacity(v);
        scratch.Normals.EnsureCapacity(v);
        scratch.TexCoords.EnsureCapacity(v);
        scratch.Colors.EnsureCapacity(v);
        scratch.Indices.EnsureCapacity(Math.Min(indices, MeshData.MaxVertices * 6));
        int wanted = Math.Min(pieces, MaxSpare);
#pragma warning disable CA2000 // the spares are disposed with the batches
        while (order.Count + spare.Count < wanted) spare.Push(new Batch());
#pragma warning restore CA2000
    }

    /// <summary>Starts gathering one frame's pieces.</summary>
    public void Begin()
    {
        frame++;
        (before, grouped) = (grouped, before);
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            b.BeforeStart = b.Start;
            b.BeforeCount = b.Count;
            b.Count = 0;
        }
        added.Clear();
        overflow.Clear();
    }

    /// <summary>Adds one opaque piece placed by <paramref name="world"/>.</summary>
    public void Add(MeshRenderer mr, Matrix4x4 world)
    {
        var m = mr.Material;
        var t = world.Translation;
        var key = new Key(m.MainTexture, m.MainTexture is null ? m.Surface ?? "" : "", m.Emissive,
            (int)MathF.Floor(t.X / CellSize), (int)MathF.Floor(t.Y / CellSize), (int)MathF.Floor(t.Z / CellSize));
        if (!batches.TryGetValue(key, out var b))
        {
            b = spare.TryPop(out var kept) ? kept : new Batch();
            b.Key = key;
            b.Start = b.Count = b.BeforeStart = b.BeforeCount = 0;
            batches[key] = b;
            order.Add(b);
        }
        b.LastUsed = frame;
        b.Count++;
        added.Add(new Entry(mr, world, MeshData.PackColor(m.Color), mr.Shape, b));
    }

    /// <summary>Fills the batches that changed and draws those in view.</summary>
    public void Draw(Renderer3D renderer, Frustum frustum, CellVisibility? cells = null)
    {
        Group();
        BatchesDrawn = 0;
        Refills = 0;
        idle.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (b.Count == 0)
            {
                if (frame - b.LastUsed > IdleFrames) idle.Add(b);
                continue;
            }
            if (!Same(b) || b.Mesh.IsEmpty) Refill(b);
            if (b.Mesh.IsEmpty || !frustum.IntersectsBox(b.Mesh.Min, b.Mesh.Max)) continue;
            if (cells is { } c && !c.Sees(c.MaskOf(b.Mesh.Min, b.Mesh.Max), b.Mesh.Min, b.Mesh.Max)) continue;
            var k = b.Key;
            Raylib_cs.Texture2D? tex = k.Texture != null ? renderer.Textures.Get(k.Texture) : renderer.Surface(k.Surface);
            renderer.DrawLitWorldMesh(b.Mesh.Mesh, b.Mesh.Min, b.Mesh.Max, tex, k.Emissive);
            BatchesDrawn++;
        }
        foreach (var b in idle)
        {
            batches.Remove(b.Key);
            // found by reference: List.Remove's equality comparer for batches was made at its first use, a batch
            // first let go in play (88 B)
            for (int i = order.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(order[i], b)) continue;
                order.RemoveAt(i);
                break;
            }
            if (spare.Count < MaxSpare)
            {
                spare.Push(b);
            }
            else
            {
                b.Dispose();
            }
        }
    }

    /// <summary>Puts the frame's pieces into runs by batch, each in the order it was added.</summary>
    void Group()
    {
        if (grouped.Length < added.Count) grouped = new Entry[Math.Max(added.Count, grouped.Length * 2)];
        int at = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            b.Start = b.Next = at;
            at += b.Count;
        }
        for (int i = 0; i < added.Count; i++)
        {
            var e = added[i];
            grouped[e.Batch.Next++] = e;
        }
    }

    bool Same(Batch b)
    {
        if (b.Count != b.BeforeCount) return false;
        for (int i = 0; i < b.Count; i++)
        {
            ref readonly var x = ref grouped[b.Start + i];
            ref readonly var y = ref before[b.BeforeStart + i];
            if (!ReferenceEquals(x.Renderer, y.Renderer) || x.Rgba != y.Rgba || x.Shape != y.Shape || x.World != y.World) return false;
        }
        return true;
    }

    void Refill(Batch b)
    {
        Refills++;
        scratch.Clear();
        for (int i = b.Start; i < b.Start + b.Count; i++)
        {
            ref readonly var e = ref grouped[i];
            if (!MeshMerger.Append(scratch, PrimitiveMeshes.Get(e.Shape), e.World, e.Rgba)) overflow.Add(e.Renderer);
        }
        b.Mesh.Upload(scratch);
    }

    /// <summary>Every piece of the batches in view, as gathered this frame (benchmarks capture them).</summary>
    public IEnumerable<(MeshRenderer Renderer, Matrix4x4 World)> PiecesIn(Frustum frustum)
    {
        foreach (var b in order)
        {
            if (b.Mesh.IsEmpty || b.Count == 0 || !frustum.IntersectsBox(b.Mesh.Min, b.Mesh.Max)) continue;
            for (int i = b.Start; i < b.Start + b.Count; i++) yield return (grouped[i].Renderer, grouped[i].World);
        }
    }

    public void Dispose()
    {
        foreach (var b in order) b.Dispose();
        foreach (var b in spare) b.Dispose();
        spare.Clear();
        order.Clear();
        batches.Clear();
    }
}
