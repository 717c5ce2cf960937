/*
 * Paints small white icons from signed-distance formulas and hands them out by name as shared
 * sprites. A catalogue entry pairs a name with a pixel size and a formula; Build has Draw turn the
 * formula into a texture's alpha and wraps the texture in a Sprite. Sprites come into being either
 * on demand through Get or in advance on worker threads through BeginDrawing, and both ways store
 * them in one dictionary under one lock. Register waits for the workers if they were started,
 * draws what is still missing and fills the asset database. The formulas at the end hold no state,
 * so several threads can run them at once.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The built-in UI sprites, drawn here from simple shapes: white on transparent, so an image's colour tints
/// them. <see cref="Register"/> puts them (and their textures) in the asset database by name for scene files:
/// "white", "rounded_rect", "circle", "ring", "star", "star_outline", "lock", "arrow_left", "arrow_right",
/// "check", "close", "play", "pause", "home", "retry", "next", "sound_on", "sound_off", "music_on",
/// "music_off", "gear", "grid", "coin", "trap_noise", "trap_food", "trap_injury", "trap_spell",
/// "joystick_base", "joystick_knob".
/// </summary>
public static class Sprites
{
    /// <summary>
    /// Formulas work in fractions of the square, so another size changes only the resolution;
    /// "white" and "rounded_rect" carry sizes of their own.
    /// </summary>
    public const int IconSize = 96;

    /// <summary>
    /// Takes a point in the unit square and returns its distance to the outline in fractions of the
    /// side: negative inside, 0 on the edge. Draw relies on that scale for its one-pixel soft edge.
    /// </summary>
    delegate float Shape(Vector2 p);

    /// <summary>
    /// A null shape means fully opaque. C is declared further down and is still zero while this
    /// initializer runs; the entries work because their lambdas read C only when a sprite is drawn,
    /// so no shape may be evaluated here.
    /// </summary>
    static readonly (string Name, int Size, Shape? Shape)[] Catalogue =
    {
        ("white", 8, null),
        ("rounded_rect", 64, p => Box(p, C, new(0.47f, 0.47f), 0.2f)),
        ("circle", IconSize, p => Circle(p, C, 0.48f)),
        ("ring", IconSize, p => Ring(p, C, 0.42f, 0.05f)),
        ("star", IconSize, p => Star(p, 5, 0.48f, 0.2f)),
        ("star_outline", IconSize, p => MathF.Abs(Star(p, 5, 0.45f, 0.19f)) - 0.03f),
        ("lock", IconSize, Lock),
        ("arrow_left", IconSize, p => Union(Polygon(p, new(0.12f, 0.5f), new(0.5f, 0.18f), new(0.5f, 0.82f)), Box(p, new(0.66f, 0.5f), new(0.2f, 0.1f), 0.02f))),
        ("arrow_right", IconSize, p => Union(Polygon(p, new(0.88f, 0.5f), new(0.5f, 0.82f), new(0.5f, 0.18f)), Box(p, new(0.34f, 0.5f), new(0.2f, 0.1f), 0.02f))),
        ("check", IconSize, p => Union(Segment(p, new(0.18f, 0.55f), new(0.42f, 0.77f), 0.07f), Segment(p, new(0.42f, 0.77f), new(0.84f, 0.26f), 0.07f))),
        ("close", IconSize, p => Union(Segment(p, new(0.2f, 0.2f), new(0.8f, 0.8f), 0.08f), Segment(p, new(0.8f, 0.2f), new(0.2f, 0.8f), 0.08f))),
        ("play", IconSize, p => Polygon(p, new(0.28f, 0.18f), new(0.82f, 0.5f), new(0.28f, 0.82f))),
        ("pause", IconSize, p => Union(Box(p, new(0.34f, 0.5f), new(0.1f, 0.31f), 0.03f), Box(p, new(0.66f, 0.5f), new(0.1f, 0.31f), 0.03f))),
        ("home", IconSize, Home),
        ("retry", IconSize, Retry),
        ("next", IconSize, p => Union(Polygon(p, new(0.18f, 0.2f), new(0.64f, 0.5f), new(0.18f, 0.8f)), Box(p, new(0.75f, 0.5f), new(0.07f, 0.3f), 0.02f))),
        ("sound_on", IconSize, p => Union(Speaker(p), Union(Waves(p, 0.17f), Waves(p, 0.33f)))),
        ("sound_off", IconSize, p => Union(Speaker(p), Union(Segment(p, new(0.62f, 0.38f), new(0.86f, 0.62f), 0.05f), Segment(p, new(0.86f, 0.38f), new(0.62f, 0.62f), 0.05f)))),
        ("music_on", IconSize, Note),
        ("music_off", IconSize, p => Union(Subtract(Note(p), Segment(p, new(0.1f, 0.1f), new(0.9f, 0.9f), 0.1f)), Segment(p, new(0.1f, 0.1f), new(0.9f, 0.9f), 0.045f))),
        ("gear", IconSize, Gear),
        ("grid", IconSize, Grid),
        ("coin", IconSize, p => Subtract(Circle(p, C, 0.47f), Ring(p, C, 0.36f, 0.03f))),
        ("trap_noise", IconSize, Clock),
        ("trap_food", IconSize, p => Union(Ring(p, C, 0.42f, 0.045f), Circle(p, C, 0.27f))),
        ("trap_injury", IconSize, p => Subtract(Star(p, 10, 0.48f, 0.34f, centre: C), Circle(p, C, 0.27f))),
        ("trap_spell", IconSize, p => Union(Ring(p, C, 0.44f, 0.03f), MathF.Abs(Star(p, 5, 0.38f, 0.15f, centre: C)) - 0.028f)),
        ("joystick_base", IconSize, p => Ring(p, C, 0.44f, 0.04f)),
        ("joystick_knob", IconSize, p => Circle(p, C, 0.46f)),
    };

    /// <summary>
    /// Sprites made so far, by exact name. Read and written only under the gate; entries are added
    /// and never replaced, so callers asking for one name share one instance.
    /// </summary>
    static readonly Dictionary<string, Sprite> made = new(StringComparer.Ordinal);
    static readonly Lock gate = new();

    public static IEnumerable<string> Names => Catalogue.Select(c => c.Name);

    /// <summary>
    /// Compares case-sensitively and draws nothing, so a name can be tested before Get, which
    /// throws for an unknown one.
    /// </summary>
    public static bool Has(string name) => Array.FindIndex(Catalogue, c => c.Name == name) >= 0;

    /// <summary>The sprite of that name, drawn on first use and shared afterwards.</summary>
    public static Sprite Get(string name)
    {
        // Held while a missing sprite is drawn too, so two callers cannot both make it; the second
        // waits and finds it in the dictionary.
        lock (gate)
        {
            // the lookup of a sprite already made allocates nothing (the search's closure lives in Make)
            return made.TryGetValue(name, out var s) ? s : Make(name);
        }
    }

    // called under the gate
    static Sprite Make(string name)
    {
        int i = Array.FindIndex(Catalogue, c => c.Name == name);
        if (i < 0) throw new ArgumentException($"no built-in sprite \"{name}\"", nameof(name));
        var (n, size, shape) = Catalogue[i];
        var s = Build(n, size, shape);
        // Stored only after Build succeeds, so a failed drawing leaves no entry and the next Get
        // tries again.
        made[n] = s;
        return s;
    }

    /// <summary>
    /// Touches neither the dictionary nor the gate, which lets workers run it in parallel outside
    /// the lock.
    /// </summary>
    static Sprite Build(string name, int size, Shape? shape)
    {
        var texture = Draw(size, shape);
        texture.Name = name;
        // The rounded box keeps its corners when stretched over a panel.
        var border = name == "rounded_rect" ? new Vector4(size * 0.25f) : Vector4.Zero;
        // The 64-pixel box starts 0.03 * 64 = 1.92 pixels in and has a corner radius of 12.8, so
        // its corners end at 14.72 pixels, within the 16-pixel border.
        return new Sprite(texture, new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f)) { Name = name, Border = border };
    }

    /// <summary>
    /// The drawing task between BeginDrawing and Register; null before the one and after the other
    /// has taken it.
    /// </summary>
    static Task? drawing;

    /// <summary>
    /// Draws every sprite on workers, for <see cref="Register"/> to take: the host calls it first thing, so the
    /// drawing (some 50 ms on one core) runs while the window opens.
    /// </summary>
    public static void BeginDrawing()
    {
        var task = new Task(() => Parallel.For(0, Catalogue.Length, i =>
        {
            var (name, size, shape) = Catalogue[i];
            // The gate is held only for the lookup, not during Build, or the workers would draw
            // one at a time. The return skips just this entry.
            lock (gate) if (made.ContainsKey(name)) return;
            var sprite = Build(name, size, shape);
            // Get may have made the same sprite in the meantime. TryAdd then keeps that one, which
            // callers may already hold, and drops this copy.
            lock (gate) made.TryAdd(name, sprite);
        }));
        // The task is created unstarted so that only the caller who finds the field empty starts
        // it; a repeated call while one is pending drops its own task without running it.
        if (Interlocked.CompareExchange(ref drawing, task, null) is null) task.Start(TaskScheduler.Default);
    }

    /// <summary>Registers every built-in sprite and its texture by name, leaving assets already registered under a name alone.</summary>
    public static void Register()
    {
        // the workers' drawing, when started, is waited for (a failure in it surfaces here)
        var pending = Interlocked.Exchange(ref drawing, null);
        // Waits without holding the gate: the workers need it to store their sprites, and waiting
        // inside it would deadlock.
        if (pending is not null) pending.GetAwaiter().GetResult();
        foreach (var (name, _, _) in Catalogue)
        {
            // Sprite and texture are looked up separately, so a name taken for one type still gets
            // the built-in asset of the other.
            if (AssetDatabase.Get<Sprite>(name) is null) AssetDatabase.Register(Get(name));
            if (AssetDatabase.Get<Texture2D>(name) is null) AssetDatabase.Register(Get(name).Texture);
        }
    }

    // ---- drawing ----

    static Texture2D Draw(int size, Shape? shape)
    {
        var t = new Texture2D(size, size);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float alpha = 1f;
                if (shape is not null)
                {
                    // Samples the pixel's centre, hence the half; row 0 is the top, as y points
                    // down.
                    var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                    // Times size, the distance is in pixels, and the edge fades over one pixel:
                    // half a pixel inside gives 1, on the outline 0.5 (stored as 128), half a
                    // pixel outside 0.
                    alpha = Math.Clamp(0.5f - shape(p) * size, 0f, 1f);
                }
                int i = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so filtering across an edge blends in
                // no dark fringe.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        t.MarkChanged();
        return t;
    }

    // ---- shapes (unit square, y down; negative inside) ----

    static readonly Vector2 C = new(0.5f, 0.5f);

    static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside: a = -0.2 with b = -0.05 gives 0.05, so a point
    /// within b is cut out.
    /// </summary>
    static float Subtract(float a, float b) => MathF.Max(a, -b);
    static float Intersect(float a, float b) => MathF.Max(a, b);

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    /// <summary>
    /// Measures from the circle line to either side: r = 0.42 with halfWidth 0.05 covers radii 0.37
    /// to 0.47.
    /// </summary>
    static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>
    /// The half size includes the rounding, so radius should not exceed its smaller side. With half
    /// 0.47 and radius 0.2 around the centre, (0.97, 0.5) gives q = (0.2, -0.27) and a distance of
    /// 0, while the corner (0.97, 0.97) gives 0.283 - 0.2 = 0.083, outside.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a; var ba = b - a;
        // Position of the nearest point along the segment; the clamp stops it at the ends, which
        // makes them round. The ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>Signed distance to a simple polygon (even-odd inside test).</summary>
    static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Flips the sign for each edge that a ray going right from p crosses, so either
            // winding order works. One end is compared with >= and the other with <, so a vertex
            // shared by two edges is not counted twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static float Star(Vector2 p, int points, float outer, float inner, Vector2? centre = null)
    {
        // A five-pointed star reaches less far down than up. With outer 0.48 this centre puts it
        // between y = 0.05 and about 0.92, closer to even margins than 0.5 would.
        var c = centre ?? new Vector2(0.5f, 0.53f);
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts straight up and alternates tips and notches; five points give ten vertices 36
            // degrees apart.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    static float Lock(Vector2 p)
    {
        float body = Box(p, new(0.5f, 0.66f), new(0.3f, 0.22f), 0.05f);
        // Keeps the ring above y = 0.46; the legs carry its two sides (x = 0.5 ± 0.19) down into
        // the body, whose top is at 0.44.
        float shackle = Intersect(Ring(p, new(0.5f, 0.42f), 0.19f, 0.055f), p.Y - 0.46f);
        float legs = Union(Box(p, new(0.31f, 0.46f), new(0.055f, 0.05f), 0f), Box(p, new(0.69f, 0.46f), new(0.055f, 0.05f), 0f));
        float hole = Union(Circle(p, new(0.5f, 0.62f), 0.06f), Box(p, new(0.5f, 0.71f), new(0.025f, 0.07f), 0f));
        return Subtract(Union(body, Union(shackle, legs)), hole);
    }

    static float Home(Vector2 p)
    {
        float roof = Polygon(p, new(0.5f, 0.1f), new(0.92f, 0.5f), new(0.08f, 0.5f));
        float walls = Box(p, new(0.5f, 0.68f), new(0.28f, 0.22f), 0f);
        // Reaches y = 0.92, past the walls' end at 0.9, so the doorway is open at the bottom.
        float door = Box(p, new(0.5f, 0.8f), new(0.08f, 0.12f), 0f);
        return Subtract(Union(roof, walls), door);
    }

    static float Retry(Vector2 p)
    {
        // A ring open between twelve and three o'clock, with an arrow head at twelve pointing clockwise.
        float gap = Intersect(0.5f - p.X, p.Y - 0.5f); // negative in the top-right quarter
        float arc = Subtract(Ring(p, C, 0.3f, 0.07f), gap);
        // Its base is centred on y = 0.2, the top of the ring's centre line (0.5 - 0.3), and is
        // wider than the band there, 0.13 to 0.27.
        float head = Polygon(p, new(0.5f, 0.03f), new(0.7f, 0.2f), new(0.5f, 0.37f));
        return Union(arc, head);
    }

    static float Speaker(Vector2 p)
        => Union(Box(p, new(0.22f, 0.5f), new(0.09f, 0.13f), 0.01f), Polygon(p, new(0.28f, 0.37f), new(0.5f, 0.17f), new(0.5f, 0.83f), new(0.28f, 0.63f)));

    /// <summary>
    /// The second term keeps only what lies right of x = 0.56, clear of the speaker, whose cone
    /// ends at 0.5.
    /// </summary>
    static float Waves(Vector2 p, float r) => Intersect(Ring(p, new(0.5f, 0.5f), r, 0.035f), 0.56f - p.X);

    static float Note(Vector2 p)
    {
        float heads = Union(Circle(p, new(0.3f, 0.74f), 0.12f), Circle(p, new(0.72f, 0.66f), 0.12f));
        float stems = Union(Box(p, new(0.39f, 0.46f), new(0.035f, 0.28f), 0f), Box(p, new(0.81f, 0.38f), new(0.035f, 0.28f), 0f));
        // Its ends at x = 0.355 and 0.845 match the stems' outer edges and its upper corners their
        // tops, so move them together.
        float beam = Polygon(p, new(0.355f, 0.18f), new(0.845f, 0.1f), new(0.845f, 0.22f), new(0.355f, 0.3f));
        return Union(heads, Union(stems, beam));
    }

    static float Gear(Vector2 p)
    {
        float d = Circle(p, C, 0.32f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var q = p - C;
            // Turns the point back by the tooth's angle so one box on the right serves all eight.
            // For i = 2, a point 0.37 below the centre becomes (0.37, 0), the middle of the tooth.
            var r = new Vector2(q.X * MathF.Cos(a) + q.Y * MathF.Sin(a), -q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
            d = Union(d, Box(r, new(0.37f, 0f), new(0.1f, 0.07f), 0.02f));
        }
        return Subtract(d, Circle(p, C, 0.13f));
    }

    static float Grid(Vector2 p)
    {
        // Larger than any distance, so the first Union simply takes the first cell.
        float d = float.MaxValue;
        foreach (var cx in new[] { 0.28f, 0.72f })
        {
            foreach (var cy in new[] { 0.28f, 0.72f })
                d = Union(d, Box(p, new(cx, cy), new(0.18f, 0.18f), 0.05f));
        }

        return d;
    }

    static float Clock(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.56f);
        float face = Ring(p, c, 0.31f, 0.055f);
        float hands = Union(Segment(p, c, new(0.5f, 0.38f), 0.035f), Segment(p, c, new(0.63f, 0.62f), 0.035f));
        float bells = Union(Circle(p, new(0.22f, 0.2f), 0.11f), Circle(p, new(0.78f, 0.2f), 0.11f));
        // The feet start about 0.34 from the face's centre, within the ring's band of 0.255 to
        // 0.365, so they join it.
        float feet = Union(Segment(p, new(0.3f, 0.84f), new(0.22f, 0.94f), 0.035f), Segment(p, new(0.7f, 0.84f), new(0.78f, 0.94f), 0.035f));
        return Union(Union(face, hands), Union(bells, feet));
    }
}
