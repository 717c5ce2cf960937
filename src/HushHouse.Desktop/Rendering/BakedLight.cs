using System.Numerics;
using System.Text.Json;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The house's baked light (made by tools/LightBake into assets/lighting/): per vertex of a grid over each face
/// of each static piece, its occlusion, moon, sky and one value per lamp that reaches it. Pieces are found by
/// their object path from the scene root ("/House/Walls/Wall_0x0_0"; a repeated name gets "#1", "#2", ...).
/// </summary>
public sealed class BakedLight
{
    public const int BaseChannels = 3;

    public sealed record Entry(string Shape, int[] Cells, int[] Lamps, byte[] Data)
    {
        public int Stride => BaseChannels + Lamps.Length;
        public int VertexCount => BakeGrid.VertexCount(Cells);
    }

    readonly Dictionary<string, Entry> pieces;
    public IReadOnlyList<string> Lamps { get; }
    /// <summary>The direction the moon's light travels in the bake (the moving things are lit from it too).</summary>
    public Vector3 MoonDirection { get; }
    public float LightScale { get; }
    public int Count => pieces.Count;

    BakedLight(Dictionary<string, Entry> pieces, IReadOnlyList<string> lamps, Vector3 moon, float scale)
    {
        this.pieces = pieces;
        Lamps = lamps;
        MoonDirection = moon;
        LightScale = scale;
    }

    public Entry? Find(string path) => pieces.TryGetValue(path, out var e) ? e : null;

    // a bake read on a worker while the window opens (see Prefetch)
    static (string Path, long Length, DateTime Written, Task<(BakedLight? Bake, string? Problem)> Read)? prefetched;
    static readonly Lock prefetchGate = new();

    /// <summary>
    /// Starts reading the bake at <paramref name="path"/> on a worker; the next load of that file takes the result when
    /// the file is unchanged since (the menu's first frame reads it, and the file is large).
    /// </summary>
    public static void Prefetch(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return;
        var task = Task.Run(() => (Read(path, out string? problem), problem));
        lock (prefetchGate) prefetched = (Path.GetFullPath(path), file.Length, file.LastWriteTimeUtc, task);
    }

    /// <summary>Reads a bake; a missing, corrupt or inconsistent file gives null and the reason (the house is then lit live).</summary>
    public static BakedLight? Load(string path, out string? problem)
    {
        (string Path, long Length, DateTime Written, Task<(BakedLight? Bake, string? Problem)> Read)? held;
        lock (prefetchGate)
        {
            held = prefetched;
            prefetched = null;
        }
        var file = new FileInfo(path);
        if (held is { } p && string.Equals(p.Path, Path.GetFullPath(path), StringComparison.Ordinal)
            && file.Exists && file.Length == p.Length && file.LastWriteTimeUtc == p.Written)
        {
            (var bake, problem) = p.Read.GetAwaiter().GetResult();
            return bake;
        }
        return Read(path, out problem);
    }

    static BakedLight? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(path)) { problem = $"{path}: no baked light"; return null; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.GetProperty("format").GetInt32() != 1) { problem = $"{path}: unknown format"; return null; }
            var lamps = root.GetProperty("lamps").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
            var md = root.GetProperty("moonDirection").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            var moon = md.Length == 3 ? Vector3.Normalize(new Vector3(md[0], md[1], md[2])) : new Vector3(0, -1, 0);
            float scale = root.GetProperty("lightScale").GetSingle();
            var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("pieces").EnumerateArray())
            {
                var cells = p.GetProperty("cells").EnumerateArray().Select(c => c.GetInt32()).ToArray();
                var used = p.GetProperty("lamps").EnumerateArray().Select(c => c.GetInt32()).ToArray();
                var e = new Entry(p.GetProperty("shape").GetString() ?? "Box", cells, used, Convert.FromBase64String(p.GetProperty("data").GetString() ?? ""));
                if (cells.Length != 12 || cells.Any(c => c is < 1 or > 64) || used.Any(l => l < 0 || l >= lamps.Count)
                    || e.Data.Length != e.VertexCount * e.Stride)
                {
                    problem = $"{path}: piece {p.GetProperty("path").GetString()} does not match its grid";
                    return null;
                }
                map[p.GetProperty("path").GetString() ?? ""] = e;
            }
            return new BakedLight(map, lamps, moon, scale);
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>An object's path from its scene root, as the bake names it.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            string name = t.GameObject.Name;
            var parent = t.Parent;
            if (parent != null)
            {
                int k = 0;
                for (int i = 0; i < parent.ChildCount; i++)
                {
                    var sibling = parent.GetChild(i);
                    if (ReferenceEquals(sibling, t)) break;
                    if (sibling.GameObject.Name == name) k++;
                }
                if (k > 0) name += "#" + k;
            }
            names.Add(name);
        }
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
