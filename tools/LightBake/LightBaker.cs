/*
 * Turns a prefab's JSON into a text file of per-vertex light bytes. Bake reads the settings, then
 * Walk flattens the node tree into pieces, occluding boxes and lamps, and the order of those lists
 * fixes the indices used from there on. Vertices of the six face grids become a flat job list, and
 * a parallel loop shoots rays through Tracer from a point just off each surface. A second pass
 * goes through the pieces in the same order, packs their bytes and drops lamps that add nothing.
 * HouseLightBake wraps this with the house's paths, and either writes the result or compares it
 * with the file on disk.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using HushHouse.Engine;

namespace HushHouse.Tools.LightBake;

/// <summary>
/// Raised for input the bake refuses, such as a prefab without a root or a bad setting;
/// HouseLightBake.Run turns it into a printed message and exit code 1.
/// </summary>
public sealed class BakeException(string message) : Exception(message);

/// <summary>
/// Bakes the light of a prefab's static geometry, once, on the developer's machine: ambient occlusion, the sky
/// seen through windows and doorways, the moon's soft shadows and each point lamp's soft-shadowed light, per vertex
/// of a grid laid over every face (about one cell per <c>cellSize</c> metres). Lamps are kept apart so the game
/// can switch them; colours and strengths are the scenes' own and are applied when the game draws.
/// </summary>
public static class LightBaker
{
    /// <summary>Channels every vertex carries before its lamps' ones: occlusion, moon, sky.</summary>
    public const int BaseChannels = 3;
    /// <summary>A lamp channel stores light / this, so direct light plus its bounce fits a byte.</summary>
    public const float LightScale = 1.25f;

    /// <summary>
    /// A shape name the enum does not know is measured as a box, so an unfamiliar shape still gets
    /// a size instead of stopping the bake.
    /// </summary>
    static Vector3 HalfSize(string shape) => BakeGrid.HalfSize(Enum.TryParse<PrimitiveShape>(shape, out var s) ? s : PrimitiveShape.Box);

    /// <summary>
    /// Occluder is the index of the piece's own box in the occluder list, or -1 when the piece
    /// casts no shadow.
    /// </summary>
    sealed record Piece(string Path, Matrix4x4 World, string Shape, string Surface, int Occluder);

    /// <summary>
    /// A shape as the rays see it: a box of local half extents, whatever the shape's name. Inverse
    /// takes world points into the box's own space, while Min and Max bound it in world space for a
    /// cheap first test.
    /// </summary>
    sealed class Occluder
    {
        public Matrix4x4 Inverse;
        public Vector3 Half, Min, Max;
    }

    /// <summary>
    /// Position is in world space; at Range and beyond the lamp adds nothing to a vertex.
    /// </summary>
    sealed record Lamp(string Path, Vector3 Position, float Range);

    /// <summary>
    /// MoonDirection is the way the moonlight travels, so it points down, and it is kept at the
    /// length the file gives; users normalise it themselves.
    /// </summary>
    sealed record Settings(Vector3 MoonDirection, float CellSize, float LightRadius, float AoDistance);

    public static string Bake(string prefabJson, string settingsJson, string sourceLabel = "assets/prefabs/House.prefab.json")
    {
        var settings = ReadSettings(settingsJson);
        var rootNode = JsonNode.Parse(prefabJson)?["root"]?.AsObject() ?? throw new BakeException("the prefab has no \"root\" object");
        var pieces = new List<Piece>();
        var occluders = new List<Occluder>();
        var lamps = new List<Lamp>();
        // Paths start with a slash and the root's own name, and the depth-first order of this walk
        // decides the order of pieces and lamps in the output.
        Walk(rootNode, "/" + ((string?)rootNode["name"] ?? "Root"), Matrix4x4.Identity, pieces, occluders, lamps);
        var scene = new Tracer(occluders);

        // every vertex of every face of every piece, flattened so the work spreads over the cores
        var jobs = new List<(int Piece, Vector3 P, Vector3 N, Vector3 FaceCentre)>();
        // Twelve counts per piece: the cells along u and v for face 0, then face 1, and so on. The
        // packing pass works out vertex counts from these, so they must match the jobs added
        // below.
        var layouts = new List<int[]>();
        foreach (var (piece, index) in pieces.Select((p, i) => (p, i)))
        {
            var half = HalfSize(piece.Shape);
            // Normals go through the inverse transpose, because a piece scaled unevenly would
            // otherwise get normals that lean away from its faces.
            Matrix4x4.Invert(piece.World, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var cells = new int[12];
            for (int f = 0; f < 6; f++)
            {
                var (n, u, v) = BakeGrid.Faces[f];
                // The edge is measured after the world transform, so the grid follows the size in
                // metres and a stretched box gets more cells than its local size suggests.
                int nu = BakeGrid.CellsFor(Vector3.TransformNormal(u * half * 2, piece.World).Length(), settings.CellSize);
                int nv = BakeGrid.CellsFor(Vector3.TransformNormal(v * half * 2, piece.World).Length(), settings.CellSize);
                cells[2 * f] = nu;
                cells[2 * f + 1] = nv;
                var wn = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
                var centre = Vector3.Transform(n * half, piece.World);
                // Both loops include their upper bound since n cells have n + 1 vertices: 3 by 2
                // cells give 4 x 3 = 12 jobs. Rows run along v with u fastest, and the data bytes
                // keep this order.
                for (int j = 0; j <= nv; j++)
                {
                    for (int i = 0; i <= nu; i++)
                        jobs.Add((index, Vector3.Transform(BakeGrid.Point(half, f, i, j, nu, nv), piece.World), wn, centre));
                }
            }
            layouts.Add(cells);
        }

        var baseValues = new float[jobs.Count * BaseChannels];
        // Flat table with one row per vertex and one column per lamp: vertex k and lamp l sit at k
        // * lamps.Count + l.
        var lampValues = new float[jobs.Count * lamps.Count];
        var sky = SkyDirections(48);
        // An iteration writes just the slots of its own k and otherwise reads shared data, so no
        // lock is needed and the result does not depend on how the work is scheduled.
        Parallel.For(0, jobs.Count, k =>
        {
            var (pi, p, n, centre) = jobs[k];
            int own = pieces[pi].Occluder;
            var origin = scene.FreeOrigin(p, n, centre);
            // The arrays start at zero, so leaving early stores 0 for occlusion, moon, sky and the
            // lamps alike.
            if (origin is not { } q) return; // buried inside other geometry: nothing reaches it
            var (t, b) = Basis(n);
            float aoHits = 0, skySeen = 0;
            foreach (var d in sky)
            {
                var dir = t * d.X + b * d.Y + n * d.Z;
                // Nearest returns the limit itself when nothing is hit, so 40 or more below means
                // open sky. No box is skipped, so a piece can shade itself.
                float hit = scene.Nearest(q, dir, 40f, -1);
                // A hit counts 1 at contact and falls to 0.5 at the occlusion distance; with 0.7
                // m, a hit at 0.35 m counts 0.75.
                if (hit < settings.AoDistance) aoHits += 1f - hit / settings.AoDistance * 0.5f;
                if (hit >= 40f) skySeen++;
            }
            // Never falls below 0.15, even when all directions are blocked at once. If 12 of 48
            // rays hit at a weight of 0.75, the sum is 9 and the result is 1 - 0.85 * 9 / 48,
            // about 0.84.
            float ao = 1f - 0.85f * aoHits / sky.Length;
            var toMoon = -Vector3.Normalize(settings.MoonDirection);
            float moonCos = Vector3.Dot(n, toMoon), moon = 0;
            // Faces turned away from the moon keep 0 and skip the shadow rays.
            if (moonCos > 0)
            {
                var (mt, mb) = Basis(toMoon);
                int seen = 0;
                for (int s = 0; s < 5; s++)
                {
                    // Five rays in a cross: s = 0 goes straight to the moon, 1 and 3 lean either
                    // way along mb, 2 and 4 along mt. The 0.03 lean is nearly 2 degrees and gives
                    // the shadow its soft edge.
                    var jitter = s == 0 ? Vector3.Zero : (s % 2 == 0 ? mt : mb) * ((s < 3 ? 1 : -1) * 0.03f);
                    if (scene.Nearest(q, Vector3.Normalize(toMoon + jitter), 60f, -1) >= 60f) seen++;
                }
                // With a cosine of 0.8 and 3 of 5 rays free, the stored value is 0.48.
                moon = moonCos * seen / 5f;
            }
            baseValues[k * BaseChannels] = ao;
            baseValues[k * BaseChannels + 1] = moon;
            baseValues[k * BaseChannels + 2] = skySeen / sky.Length;
            for (int l = 0; l < lamps.Count; l++)
            {
                var lamp = lamps[l];
                var toLamp = lamp.Position - q;
                float d2 = toLamp.LengthSquared(), r2 = lamp.Range * lamp.Range;
                if (d2 >= r2) continue;
                // Squared falloff that reaches zero smoothly at the range: at half the range it is
                // (1 - 0.25) squared, or 0.5625.
                float fall = 1f - d2 / r2;
                fall *= fall;
                int seen = 0;
                foreach (var offset in LampSamples)
                {
                    var target = lamp.Position + offset * settings.LightRadius;
                    var ray = target - q;
                    float dist = ray.Length();
                    // The ray stops 2 cm short so that geometry right at the lamp does not block
                    // it. Under 2 cm the limit is negative, nothing can be hit and the sample
                    // counts as seen. The piece's own box is skipped here; the cosine below
                    // darkens faces turned away.
                    if (dist < 1e-4f || scene.Nearest(q, ray / dist, dist - 0.02f, own) >= dist - 0.02f) seen++;
                }
                float vis = seen / (float)LampSamples.Length;
                float direct = fall * MathF.Max(0, Vector3.Dot(n, Vector3.Normalize(toLamp))) * vis;
                // light bounced off the lit room: softer, it reaches faces turned away too, but not past walls. What
                // the lamp itself cannot see (a table's legs under its top, the stair's side, a wardrobe's flank) still
                // takes it from the lit floor and walls round the lamp it can see
                float room = vis;
                // A vertex that sees the whole lamp already has the full share, so the extra rays
                // are spent on partly or wholly shadowed ones.
                if (room < 1f)
                {
                    int roomSeen = 0;
                    foreach (var offset in RoomSamples)
                    {
                        // These offsets are metres along the world axes, not scaled by the light
                        // radius, and here the piece's own box does block.
                        var ray = lamp.Position + offset - q;
                        float dist = ray.Length();
                        if (dist < 1e-4f || scene.Nearest(q, ray / dist, dist - 0.02f, -1) >= dist - 0.02f) roomSeen++;
                    }
                    room = MathF.Max(room, roomSeen / (float)RoomSamples.Length);
                }
                // At most 0.25, while direct light is at most 1; their sum is the 1.25 of
                // LightScale, so raising this factor means raising that constant too.
                float bounce = 0.25f * fall * room * ao;
                lampValues[k * lamps.Count + l] = direct + bounce;
            }
        });

        // one record per piece: the lamps that reach it and its vertices' bytes
        var piecesJson = new JsonArray();
        // Index of the current piece's first job; it moves on by the piece's vertex count, which
        // works because pieces are visited in the order their jobs were added.
        int at = 0;
        for (int pi = 0; pi < pieces.Count; pi++)
        {
            int count = 0;
            var cells = layouts[pi];
            for (int f = 0; f < 6; f++) count += (cells[2 * f] + 1) * (cells[2 * f + 1] + 1);
            var used = new List<int>();
            for (int l = 0; l < lamps.Count; l++)
            {
                // Keeps a lamp if at least one vertex reaches half a byte step after scaling, a
                // light of about 0.00245. Fainter lamps would store nothing but zeros.
                for (int k = at; k < at + count; k++)
                    if (lampValues[k * lamps.Count + l] / LightScale >= 0.5f / 255f) { used.Add(l); break; }
            }

            // Bytes are interleaved by vertex. With two lamps used the stride is 5, so the second
            // lamp's byte for vertex 10 is at 10 * 5 + 3 + 1 = 54.
            int stride = BaseChannels + used.Count;
            var bytes = new byte[count * stride];
            for (int k = 0; k < count; k++)
            {
                for (int c = 0; c < BaseChannels; c++) bytes[k * stride + c] = Byte(baseValues[(at + k) * BaseChannels + c]);
                for (int u = 0; u < used.Count; u++) bytes[k * stride + BaseChannels + u] = Byte(lampValues[(at + k) * lamps.Count + used[u]] / LightScale);
            }
            at += count;
            var faces = new JsonArray();
            foreach (int c in cells) faces.Add(c);
            var lampsUsed = new JsonArray();
            // These numbers index the document's top-level list of lamp paths, and their order is
            // the order of the lamp bytes in the data.
            foreach (int l in used) lampsUsed.Add(l);
            piecesJson.Add(new JsonObject
            {
                ["path"] = pieces[pi].Path,
                ["shape"] = pieces[pi].Shape,
                ["cells"] = faces,
                ["lamps"] = lampsUsed,
                ["data"] = Convert.ToBase64String(bytes),
            });
        }
        var lampsJson = new JsonArray();
        foreach (var l in lamps) lampsJson.Add(l.Path);
        var m = Vector3.Normalize(settings.MoonDirection);
        var doc = new JsonObject
        {
            ["format"] = 1,
            ["comment"] = $"Made by tools/LightBake from {sourceLabel} and assets/lighting/bake-settings.json: run the tool, not an editor. " +
                "Per vertex of each face grid: occlusion, moon, sky, then one byte per listed lamp (times lightScale).",
            ["moonDirection"] = new JsonArray(R(m.X), R(m.Y), R(m.Z)),
            ["lightScale"] = LightScale,
            ["lamps"] = lampsJson,
            ["pieces"] = piecesJson,
        };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Rounding in double drops the float's conversion noise, so 0.1f is written as 0.1 and not as
    /// 0.10000000149.
    /// </summary>
    static double R(float v) => Math.Round(v, 4);

    /// <summary>
    /// Maps 0 to 1 onto 0 to 255 and clamps what lies outside, so 1.2 is stored as 255.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The moon's direction is required; the other settings fall back to the defaults given here
    /// when their key is absent.
    /// </summary>
    static Settings ReadSettings(string json)
    {
        var o = JsonNode.Parse(json)?.AsObject() ?? throw new BakeException("the bake settings must be a JSON object");
        float Num(string key, float fallback) => o[key] is JsonNode n ? (float)(double)n : fallback;
        var md = o["moonDirection"]?.AsArray() ?? throw new BakeException("the bake settings need \"moonDirection\"");
        var moon = new Vector3((float)(double)md[0]!, (float)(double)md[1]!, (float)(double)md[2]!);
        // A near-zero vector cannot be normalised, and one level or rising would put the moon at
        // or below the horizon.
        if (moon.LengthSquared() < 1e-6f || moon.Y >= 0) throw new BakeException("\"moonDirection\" must point downwards");
        float cell = Num("cellSize", 0.35f);
        if (cell is < 0.05f or > 5f) throw new BakeException("\"cellSize\" must be between 0.05 and 5 metres");
        return new Settings(moon, cell, Num("lightRadius", 0.12f), Num("aoDistance", 0.7f));
    }

    // ---- reading the prefab ----

    static void Walk(JsonObject node, string path, Matrix4x4 parent, List<Piece> pieces, List<Occluder> occluders, List<Lamp> lamps)
    {
        // System.Numerics multiplies row vectors from the left, so the node's own transform comes
        // first and its parent's after it.
        var world = Local(node) * parent;
        foreach (var c in node["components"]?.AsArray() ?? new JsonArray())
        {
            var comp = c!.AsObject();
            switch ((string?)comp["type"])
            {
                // A renderer without a Static flag, or with it false, is left out entirely: it
                // receives no baked light and casts no baked shadow.
                case "MeshRenderer" when (bool?)comp["Static"] == true:
                {
                    string shape = (string?)comp["Shape"] ?? "Box";
                    string surface = (string?)comp["Material"]?["Surface"] ?? "";
                    int occluder = -1;
                    // glass lets the moon through
                    if (surface is not ("window" or "glass"))
                    {
                        // Glass pieces never get here, so they keep -1 and block no ray, yet are
                        // still baked as receivers below.
                        Matrix4x4.Invert(world, out var inv);
                        var half = HalfSize(shape);
                        var (min, max) = WorldBounds(world, half);
                        occluders.Add(new Occluder { Inverse = inv, Half = half, Min = min, Max = max });
                        occluder = occluders.Count - 1;
                    }
                    pieces.Add(new Piece(path, world, shape, surface, occluder));
                    break;
                }
                // A light without a Type counts as a point light, and one without a Range gets 10
                // metres; other light types are ignored.
                case "Light" when ((string?)comp["Type"] ?? "Point") == "Point":
                    lamps.Add(new Lamp(path, world.Translation, (float)((double?)comp["Range"] ?? 10.0)));
                    break;
            }
        }
        // Tells apart siblings of the same name: three children called Chair become Chair, Chair#1
        // and Chair#2. Counting restarts under each parent, so reordering such siblings changes
        // which bake belongs to which.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var child in node["children"]?.AsArray() ?? new JsonArray())
        {
            var o = child!.AsObject();
            string name = (string?)o["name"] ?? "GameObject";
            int k = seen.GetValueOrDefault(name);
            seen[name] = k + 1;
            Walk(o, path + "/" + (k == 0 ? name : $"{name}#{k}"), world, pieces, occluders, lamps);
        }
    }

    /// <summary>
    /// A missing vector, or an array without exactly three entries, gives the default: origin, no
    /// rotation, unit scale. Scale applies first, then rotation, then translation.
    /// </summary>
    static Matrix4x4 Local(JsonObject node)
    {
        Vector3 Read(string key, Vector3 fallback)
        {
            if (node[key] is not JsonArray a || a.Count != 3) return fallback;
            return new Vector3((float)(double)a[0]!, (float)(double)a[1]!, (float)(double)a[2]!);
        }
        var p = Read("position", Vector3.Zero);
        var r = Read("rotation", Vector3.Zero);
        var s = Read("scale", Vector3.One);
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Quat.Euler(r)) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>
    /// The three low bits of c pick the signs of a corner: c = 5 is +X, -Y, +Z. For a turned box
    /// the result is larger than the box itself, which suits a first rejection test but not an
    /// exact one.
    /// </summary>
    static (Vector3, Vector3) WorldBounds(Matrix4x4 world, Vector3 half)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    // ---- sampling ----

    static readonly Vector3[] LampSamples = BuildLampSamples();

    /// <summary>Points of the lit room below and round a ceiling lamp, whose light the room bounces.</summary>
    static readonly Vector3[] RoomSamples =
    [
        new(1f, -1f, 0), new(-1f, -1f, 0), new(0, -1f, 1f), new(0, -1f, -1f),
        new(0.7f, -1.9f, 0.7f), new(-0.7f, -1.9f, 0.7f), new(0.7f, -1.9f, -0.7f), new(-0.7f, -1.9f, -0.7f),
    ];

    /// <summary>
    /// Eight offsets on a unit scale, the centre and seven on the sphere around it; Bake multiplies
    /// them by the light radius. Heights are evenly spaced, from 6/7 for i = 0 through 0 for i = 3
    /// to -6/7.
    /// </summary>
    static Vector3[] BuildLampSamples()
    {
        var list = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 7; i++)
        {
            // points on a sphere by the golden angle
            float y = 1f - 2f * (i + 0.5f) / 7f, r = MathF.Sqrt(1 - y * y), a = i * 2.39996f;
            list.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }
        return list.ToArray();
    }

    /// <summary>Cosine-weighted directions over the hemisphere around +Z (Hammersley points), so a plain average weighs them right.</summary>
    static Vector3[] SkyDirections(int count)
    {
        var dirs = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float u = (i + 0.5f) / count;
            uint bits = (uint)i;
            // These five steps reverse the 32 bits of i, which spreads successive angles apart: i
            // = 1, 2, 3 give v = 0.5, 0.25, 0.75.
            bits = (bits << 16) | (bits >> 16);
            bits = ((bits & 0x55555555u) << 1) | ((bits & 0xAAAAAAAAu) >> 1);
            bits = ((bits & 0x33333333u) << 2) | ((bits & 0xCCCCCCCCu) >> 2);
            bits = ((bits & 0x0F0F0F0Fu) << 4) | ((bits & 0xF0F0F0F0u) >> 4);
            bits = ((bits & 0x00FF00FFu) << 8) | ((bits & 0xFF00FF00u) >> 8);
            // The factor is 2 to the power -32, which brings the reversed integer into the range 0
            // to 1.
            float v = bits * 2.3283064e-10f;
            float r = MathF.Sqrt(u), phi = 2 * MathF.PI * v;
            // The point is spread evenly over the unit disc and lifted to the sphere: r squared is
            // u and z squared is 1 - u, so the length is 1.
            dirs[i] = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), MathF.Sqrt(MathF.Max(0, 1 - u)));
        }
        return dirs;
    }

    /// <summary>
    /// Two unit vectors square to the unit vector n and to each other. The helper axis changes when
    /// n is close to vertical, where the cross product with Y would shrink towards zero.
    /// </summary>
    static (Vector3, Vector3) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, n));
        return (t, Vector3.Cross(n, t));
    }

    // ---- rays ----

    sealed class Tracer(List<Occluder> boxes)
    {
        /// <summary>The nearest hit along the unit direction within <paramref name="maxT"/> (maxT when nothing is hit), skipping box <paramref name="skip"/>.</summary>
        public float Nearest(Vector3 o, Vector3 d, float maxT, int skip)
        {
            // Also serves as the limit for later boxes, so once a near hit is found, farther boxes
            // are rejected early.
            float best = maxT;
            var inv = new Vector3(1f / NonZero(d.X), 1f / NonZero(d.Y), 1f / NonZero(d.Z));
            for (int i = 0; i < boxes.Count; i++)
            {
                if (i == skip) continue;
                var b = boxes[i];
                // The world bounds are tested first, which spares most distant boxes the transform
                // into local space. A ray that starts inside a box reports a hit at 0.
                if (!Slab(o, inv, b.Min, b.Max, best, out _)) continue;
                var lo = Vector3.Transform(o, b.Inverse);
                var ld = Vector3.TransformNormal(d, b.Inverse);
                var linv = new Vector3(1f / NonZero(ld.X), 1f / NonZero(ld.Y), 1f / NonZero(ld.Z));
                // the local direction's length scales t: world t = local t for this parametrisation
                if (Slab(lo, linv, -b.Half, b.Half, best, out float t) && t < best) best = t;
            }
            return best;
        }

        /// <summary>
        /// Strict comparisons: a point exactly on a surface is outside. The absolute value covers
        /// both sides at once because the box is centred on its local origin.
        /// </summary>
        public bool Inside(Vector3 p)
        {
            foreach (var b in boxes)
            {
                if (p.X <= b.Min.X || p.Y <= b.Min.Y || p.Z <= b.Min.Z || p.X >= b.Max.X || p.Y >= b.Max.Y || p.Z >= b.Max.Z) continue;
                var l = Vector3.Abs(Vector3.Transform(p, b.Inverse));
                if (l.X < b.Half.X && l.Y < b.Half.Y && l.Z < b.Half.Z) return true;
            }
            return false;
        }

        /// <summary>A point just off the surface that is not inside other geometry (a floor's edge runs under the walls).</summary>
        public Vector3? FreeOrigin(Vector3 p, Vector3 n, Vector3 faceCentre)
        {
            // Lifted 1.5 cm along the normal so that rays do not start on the face they belong to.
            var q = p + n * 0.015f;
            if (!Inside(q)) return q;
            var toCentre = faceCentre - p;
            // Takes out the part along the normal, so the slide towards the centre keeps its
            // height above the face.
            toCentre -= n * Vector3.Dot(toCentre, n);
            float len = toCentre.Length();
            if (len < 1e-5f) return null;
            toCentre /= len;
            foreach (float step in new[] { 0.04f, 0.08f, 0.14f, 0.22f, 0.32f })
            {
                // Never slides past the face's centre: at 0.2 m from it, 0.04, 0.08 and 0.14 are
                // tried and 0.22 ends the search. The null that follows makes Bake leave the
                // vertex dark.
                if (step > len) break;
                var moved = q + toCentre * step;
                if (!Inside(moved)) return moved;
            }
            return null;
        }

        /// <summary>
        /// Keeps the reciprocal finite and its sign intact; a true zero could give zero times
        /// infinity in Slab, and that NaN would spoil the comparisons.
        /// </summary>
        static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? (v < 0 ? -1e-12f : 1e-12f) : v;

        /// <summary>
        /// Intersects the ray's spans between the three pairs of box planes: it enters at the
        /// latest entry and leaves at the earliest exit. For planes at 2 and 3 straight ahead tNear
        /// is 2, a hit if maxT is above 2. A box behind the origin has a negative tFar and fails
        /// once tNear is raised to 0.
        /// </summary>
        static bool Slab(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT, out float tNear)
        {
            var t0 = (min - o) * inv;
            var t1 = (max - o) * inv;
            var tmin = Vector3.Min(t0, t1);
            var tmax = Vector3.Max(t0, t1);
            tNear = MathF.Max(MathF.Max(tmin.X, tmin.Y), tmin.Z);
            float tFar = MathF.Min(MathF.Min(tmax.X, tmax.Y), tmax.Z);
            if (tNear < 0) tNear = 0;
            return tFar >= tNear && tNear < maxT;
        }
    }
}

/// <summary>The house's bake with its usual paths, for this tool and for the generators that rewrite the house.</summary>
public static class HouseLightBake
{
    /// <summary>
    /// These three paths hang off the repository root the caller passes in; nothing here checks
    /// that they exist.
    /// </summary>
    public static string PrefabPath(string root) => Path.Combine(root, "assets", "prefabs", "House.prefab.json");
    public static string SettingsPath(string root) => Path.Combine(root, "assets", "lighting", "bake-settings.json");
    public static string OutputPath(string root) => Path.Combine(root, "assets", "lighting", "House.bake.json");

    /// <summary>The bake the committed prefab and settings give.</summary>
    public static string Expected(string root) => LightBaker.Bake(File.ReadAllText(PrefabPath(root)), File.ReadAllText(SettingsPath(root)));

    /// <summary>Writes the bake, or with <paramref name="check"/> only compares it; returns the exit code (1: stale or failed).</summary>
    public static int Run(string root, bool check, TextWriter output)
    {
        try
        {
            // The bake is finished before the output is touched, so a failure in it leaves the
            // existing file as it was.
            string text = Expected(root);
            string outPath = OutputPath(root);
            if (check)
            {
                // A missing file counts as stale, and the comparison is on the exact text, so
                // changed formatting or a lost final newline fails as well.
                bool same = File.Exists(outPath) && File.ReadAllText(outPath) == text;
                output.WriteLine(same ? "House light bake is up to date" : $"{outPath} is stale: run `dotnet run --project tools/LightBake`");
                return same ? 0 : 1;
            }
            File.WriteAllText(outPath, text);
            output.WriteLine($"wrote {outPath}");
            return 0;
        }
        catch (Exception e) when (e is BakeException or IOException or JsonException or InvalidOperationException)
        {
            // Covers refused input, unreadable files, malformed JSON and values of the wrong JSON
            // kind; other exceptions pass on to the caller.
            output.WriteLine($"light bake failed: {e.Message}");
            return 1;
        }
    }
}
