using System.Numerics;
using HushHouse.Engine;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The mesh renderers that are not static (doors, markers, pick-ups, traps; a second set for the see-through ones), merged each frame per look
/// (texture or surface pattern, glow) and per small cell of the house into world-space meshes, one draw each.
/// A batch is filled again only on frames when one of its pieces moved, changed colour or shape, or came or
/// went; the others are drawn as they are. Lit per pixel like single pieces, by the lights that reach the batch.
/// </summary>
public sealed class DynamicBatches : IDisposable
{
    /// <summary>Side of the cubic cells batches are cut by (metres): small, so that a batch's lights stay its own.</summary>
    public const float CellSize = 4f;

    /// <summary>Frames a batch with no pieces is kept before its GPU buffers are let go (a marker that blinks keeps its batch).</summary>
    const int IdleFrames = 600;

    readonly record struct Key(HushHouse.Engine.Texture2D? Texture, string Surface, EColor Emissive, int X, int Y, int Z);

    readonly record struct Entry(MeshRenderer Renderer, Matrix4x4 World, uint Rgba, PrimitiveShape Shape);

    sealed class Batch : IDisposable
    {
        public Key Key;
        public List<Entry> Now = new(), Before = new();
        public readonly DynamicMesh Mesh = new();
        public int LastUsed;

        public void Dispose() => Mesh.Dispose();
    }

    readonly Dictionary<Key, Batch> batches = new();
    readonly List<Batch> order = new();
    readonly List<Batch> idle = new();
    readonly List<MeshRenderer> overflow = new();
    // batches let go are kept, buffers and lists grown, for the next cell that needs one (a trail laid again
    // through other cells then allocates nothing); past this many their buffers are let go
    readonly Stack<Batch> spare = new();
    const int MaxSpare = 64;
    int frame;

    /// <summary>Batches drawn by the last <see cref="Draw"/>, and batches filled again in it.</summary>
    public int BatchesDrawn { get; private set; }
    public int Refills { get; private set; }
    public int BatchCount => batches.Count;
    /// <summary>Pieces that did not fit their batch's vertex limit: drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Overflow => overflow;

    /// <summary>Starts gathering one frame's pieces.</summary>
    public void Begin()
    {
        frame++;
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            (b.Before, b.Now) = (b.Now, b.Before);
            b.Now.Clear();
        }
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
            if (spare.TryPop(out var kept))
            {
                b = kept;
                b.Key = key;
                b.Now.Clear();
                b.Before.Clear();
            }
            else
            {
                b = new Batch { Key = key };
            }
            batches[key] = b;
            order.Add(b);
        }
        b.LastUsed = frame;
        b.Now.Add(new Entry(mr, world, MeshData.PackColor(m.Color), mr.Shape));
    }

    /// <summary>Fills the batches that changed and draws those in view.</summary>
    public void Draw(Renderer3D renderer, Frustum frustum)
    {
        BatchesDrawn = 0;
        Refills = 0;
        idle.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (b.Now.Count == 0)
            {
                if (frame - b.LastUsed > IdleFrames) idle.Add(b);
                continue;
            }
            if (!Same(b.Now, b.Before) || b.Mesh.IsEmpty) Refill(b);
            if (b.Mesh.IsEmpty || !frustum.IntersectsBox(b.Mesh.Min, b.Mesh.Max)) continue;
            var k = b.Key;
            Raylib_cs.Texture2D? tex = k.Texture != null ? renderer.Textures.Get(k.Texture) : renderer.Surface(k.Surface);
            renderer.DrawLitWorldMesh(b.Mesh.Mesh, b.Mesh.Min, b.Mesh.Max, tex, k.Emissive);
            BatchesDrawn++;
        }
        foreach (var b in idle)
        {
            batches.Remove(b.Key);
            order.Remove(b);
            if (spare.Count < MaxSpare)
            {
                spare.Push(b);
            }
            else
            {
                b.Mesh.Dispose();
            }
        }
    }

    static bool Same(List<Entry> a, List<Entry> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (!ReferenceEquals(x.Renderer, y.Renderer) || x.Rgba != y.Rgba || x.Shape != y.Shape || x.World != y.World) return false;
        }
        return true;
    }

    void Refill(Batch b)
    {
        Refills++;
        var data = b.Mesh.Data;
        data.Clear();
        foreach (var e in b.Now)
            if (!MeshMerger.Append(data, PrimitiveMeshes.Get(e.Shape), e.World, e.Rgba)) overflow.Add(e.Renderer);
        b.Mesh.Upload();
    }

    /// <summary>Every piece of the batches in view, as gathered this frame (benchmarks capture them).</summary>
    public IEnumerable<(MeshRenderer Renderer, Matrix4x4 World)> PiecesIn(Frustum frustum)
    {
        foreach (var b in order)
        {
            if (b.Mesh.IsEmpty || b.Now.Count == 0 || !frustum.IntersectsBox(b.Mesh.Min, b.Mesh.Max)) continue;
            foreach (var e in b.Now) yield return (e.Renderer, e.World);
        }
    }

    public void Dispose()
    {
        foreach (var b in order) b.Mesh.Dispose();
        foreach (var b in spare) b.Mesh.Dispose();
        spare.Clear();
        order.Clear();
        batches.Clear();
    }
}
