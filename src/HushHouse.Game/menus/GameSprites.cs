/*
 * Draws small pictures pixel by pixel and serves them as sprites under names that start with
 * "ui/". Register adds Provide to the asset database; a request there strips the prefix, finds the
 * painter and wraps its texture in a Sprite. BeginPainting is optional and runs the same painters
 * on worker threads, leaving the tasks in a shared dictionary for Provide to collect; without it
 * each texture is painted on the asking thread. Most painters pass a shape function to Paint,
 * which asks it for a colour at each sample point, so shape functions must depend only on their
 * arguments and on constants.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The menus' pictures, drawn in code the first time a scene asks for them by name ("ui/star", "ui/sound_on",
/// ...): switch icons, stars, padlock, coin, button faces and the four traps. Registered with the asset
/// database as a provider, so scene files name them like any other sprite.
/// </summary>
public static class GameSprites
{
    public const string Prefix = "ui/";
    static bool registered;

    /// <summary>
    /// Maps a name without prefix to a painter that runs only when called. A shape returns null
    /// where it leaves the picture transparent, so in "a ?? b" the left shape lies in front:
    /// "sound_off" shows the speaker only where the cross has no colour.
    /// </summary>
    static readonly Dictionary<string, Func<Texture2D>> painters = new(StringComparer.Ordinal)
    {
        ["sound_on"] = () => Paint(64, (x, y) => Speaker(x, y) ?? Waves(x, y)),
        ["sound_off"] = () => Paint(64, (x, y) => Cross(x, y) ?? Speaker(x, y)),
        ["music_on"] = () => Paint(64, Note),
        ["music_off"] = () => Paint(64, (x, y) => Cross(x, y) ?? Note(x, y)),
        ["star"] = () => Paint(64, (x, y) => StarShape(x, y, new Color(1f, 0.8f, 0.1f), new Color(0.7f, 0.45f, 0f))),
        ["star_empty"] = () => Paint(64, (x, y) => StarShape(x, y, new Color(0.35f, 0.35f, 0.42f), new Color(0.2f, 0.2f, 0.26f))),
        ["lock"] = () => Paint(64, Padlock),
        ["coin"] = () => Paint(64, Coin),
        ["badge"] = () => Paint(32, (x, y) => InCircle(x, y, 0.5f, 0.5f, 0.46f) ? new Color(0.9f, 0.15f, 0.2f) : null),
        ["round"] = () => RoundedBox(384, 96, 40),
        ["card"] = () => RoundedBox(256, 256, 28),
        ["disc"] = () => Paint(64, (x, y) => InCircle(x, y, 0.5f, 0.5f, 0.47f) ? Color.White : null),
        ["level_open"] = () => Paint(96, (x, y) => Tile(x, y, new Color(1f, 0.62f, 0.2f), new Color(1f, 0.85f, 0.55f))),
        ["level_locked"] = () => Paint(96, (x, y) => Tile(x, y, new Color(0.36f, 0.37f, 0.43f), new Color(0.5f, 0.51f, 0.58f))),
        ["trap_noise"] = () => Paint(128, Drum),
        ["trap_food"] = () => Paint(128, Plate),
        ["trap_injury"] = () => Paint(128, RingShape),
        ["trap_spell"] = () => Paint(128, Circle),
        // the maker's other games, as the main menu's icon cycler shows them
        ["promo_mouse"] = () => Paint(128, PromoMouse),
        ["promo_moon"] = () => Paint(128, PromoMoon),
        ["promo_owl"] = () => Paint(128, PromoOwl),
    };

    /// <summary>The names this class can draw, without the prefix.</summary>
    public static IEnumerable<string> Names => painters.Keys;

    /// <summary>Makes the pictures available by name; calls while they are available do nothing.</summary>
    public static void Register()
    {
        // The asset database may have been cleared since (tests do), which drops providers too.
        if (registered && AssetDatabase.Get<Sprite>(Prefix + "round") != null) return;
        // The probe above goes through the providers, so "round" has to stay a key of the
        // painters; without it the probe would find nothing and each call would add Provide once
        // more.
        registered = true;
        AssetDatabase.AddProvider(Provide);
    }

    /// <summary>
    /// Answers null for whatever it does not draw: another asset type, a name without the prefix or
    /// an unknown key. The type test also accepts a request for a base type of Sprite.
    /// </summary>
    static Asset? Provide(Type type, string name)
    {
        if (!type.IsAssignableFrom(typeof(Sprite)) || !name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        string key = name[Prefix.Length..];
        if (!painters.TryGetValue(key, out var paint)) return null;
        // A texture painted ahead is used if there is one, otherwise the painter runs here and the
        // caller waits for it. Keys without an entry in Borders get a zero border.
        return Make(name, TakePainted(key) ?? paint(), Borders.GetValueOrDefault(key));
    }

    // textures painted ahead on workers (see BeginPainting), each taken once by the first scene that asks for it
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Texture2D>> painting = new(StringComparer.Ordinal);

    /// <summary>
    /// Paints every sprite's texture on workers, for the first scene that shows it to take: the host calls it first
    /// thing, so the painting runs while the window opens instead of in the menu's first frame.
    /// </summary>
    public static void BeginPainting()
    {
        foreach (var (key, paint) in painters) painting.TryAdd(key, Task.Run(paint));
    }

    /// <summary>
    /// Removing the entry hands the texture to one caller only; a later request for the same key
    /// gets null and paints anew. If the worker is still busy this blocks until it ends, and an
    /// exception from the painter is thrown here.
    /// </summary>
    static Texture2D? TakePainted(string key)
        => painting.TryRemove(key, out var task) ? task.GetAwaiter().GetResult() : null;

    // Rounded faces keep their corners when stretched over buttons and cards: a little more than the corner radius.
    static readonly Dictionary<string, Vector4> Borders = new(StringComparer.Ordinal)
    {
        ["round"] = new Vector4(44),
        ["card"] = new Vector4(32),
    };

    static Sprite Make(string name, Texture2D texture, Vector4 border)
    {
        texture.Name = name;
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name, Border = border };
    }

    /// <summary>A white box with rounded corners of <paramref name="radius"/> pixels, to be tinted by the image colour.</summary>
    static Texture2D RoundedBox(int width, int height, float radius)
    {
        var tex = new Texture2D(width, height);
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                // Finds the nearest point of the inner box that lies radius pixels inside each
                // side. The radius may be at most half of the shorter side, or Math.Clamp throws
                // because its lower bound exceeds the upper.
                float cx = Math.Clamp(px + 0.5f, radius, width - radius), cy = Math.Clamp(py + 0.5f, radius, height - radius);
                float d = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy));
                // Opacity falls from 1 to 0 across one pixel around the arc, which smooths the
                // corners. With radius 40, the corner pixel (0, 0) has d of about 55.9 and gets 0,
                // while a pixel in the middle of the left side has d = 39.5 and gets exactly 1, so
                // straight sides stay solid.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                tex.SetPixel(px, py, new Color(1, 1, 1, a));
            }
        }

        tex.MarkChanged();
        return tex;
    }

    /// <summary>Fills a square texture from a shape function over (0..1, 0..1), y down, 4 samples a pixel.</summary>
    static Texture2D Paint(int size, Func<float, float, Color?> shape)
    {
        var tex = new Texture2D(size, size);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks the column and the high bit the row, giving offsets
                    // of 0.25 and 0.75 inside the pixel.
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size, y = (py + 0.25f + 0.5f * (s >> 1)) / size;
                    if (shape(x, y) is { } c) { r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; }
                }
                // Colours were summed weighted by alpha, so dividing by the alpha sum restores the
                // pure colour and empty samples do not darken the edges. One opaque red sample out
                // of four gives full red at alpha 0.25. With no coverage the sum is 0 and the
                // division must be avoided.
                tex.SetPixel(px, py, a > 0 ? new Color(r / a, g / a, b / a, a / 4) : Color.Clear);
            }
        }

        tex.MarkChanged();
        return tex;
    }

    static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Clamping to the box shrunk by r leaves inner points at distance 0 and measures the
        // others from the nearest corner centre or side. As in RoundedBox, r may not exceed half
        // of either side.
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return InCircle(x, y, cx, cy, r);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point, an odd count
    /// meaning inside. For the speaker cone at (0.4, 0.5) only the edge at x = 0.52 lies to the
    /// right, so the point is inside.
    /// </summary>
    static bool InPolygon(float x, float y, ReadOnlySpan<Vector2> p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // The first condition needs the edge's ends on different sides of y, which skips
            // horizontal edges and so keeps the divisor from being zero.
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }

        return inside;
    }

    static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x, y); var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
        // t is the position of the nearest point along the segment, held to 0..1 so that the ends
        // come out round. The two ends must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.Dot(b - a, b - a), 0, 1);
        return Vector2.Distance(p, a + t * (b - a));
    }

    static readonly Color Ink = new(0.97f, 0.97f, 1f);
    static readonly Color Stop = new(0.92f, 0.2f, 0.22f);

    static Color? Speaker(float x, float y)
    {
        Span<Vector2> cone = stackalloc Vector2[] { new(0.16f, 0.38f), new(0.32f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.32f, 0.62f), new(0.16f, 0.62f) };
        return InPolygon(x, y, cone) ? Ink : null;
    }

    static Color? Waves(float x, float y)
    {
        // Cutting the two rings at x = 0.6 leaves only arcs to the right of the cone, which ends
        // at 0.52.
        if (x < 0.6f) return null;
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        return MathF.Abs(d - 0.2f) < 0.035f || MathF.Abs(d - 0.34f) < 0.035f ? Ink : null;
    }

    static Color? Cross(float x, float y) =>
        SegmentDistance(x, y, 0.62f, 0.32f, 0.92f, 0.68f) < 0.05f || SegmentDistance(x, y, 0.92f, 0.32f, 0.62f, 0.68f) < 0.05f ? Stop : null;

    static Color? Note(float x, float y)
    {
        bool head = InCircle(x, y, 0.32f, 0.72f, 0.13f);
        bool stem = x >= 0.4f && x <= 0.47f && y >= 0.16f && y <= 0.72f;
        bool flag = SegmentDistance(x, y, 0.44f, 0.19f, 0.6f, 0.36f) < 0.045f;
        return head || stem || flag ? Ink : null;
    }

    static Color? StarShape(float x, float y, Color fill, Color edge)
    {
        Span<Vector2> outer = stackalloc Vector2[10];
        Span<Vector2> inner = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees a step. Even
            // corners are tips and odd ones notches; the first tip lands at (0.5, 0.05).
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            outer[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.53f + r * MathF.Sin(angle));
            inner[i] = new Vector2(0.5f + (r - 0.07f) * MathF.Cos(angle), 0.53f + (r - 0.07f) * MathF.Sin(angle));
        }
        // The smaller star, with each corner 0.07 nearer the centre, lies inside the larger one,
        // so it has to be tested first or the edge colour would cover it.
        if (InPolygon(x, y, inner)) return fill;
        return InPolygon(x, y, outer) ? edge : null;
    }

    static Color? Padlock(float x, float y)
    {
        if (InRoundRect(x, y, 0.2f, 0.44f, 0.8f, 0.9f, 0.08f))
            return InCircle(x, y, 0.5f, 0.63f, 0.06f) || (x > 0.47f && x < 0.53f && y > 0.63f && y < 0.77f) ? new Color(0.25f, 0.25f, 0.3f) : new Color(0.95f, 0.78f, 0.3f);
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.44f) * (y - 0.44f));
        // The shackle is the upper part of a ring. It reaches down to 0.46, a little past the
        // body's top at 0.44, so no gap opens where the body's corners curve away.
        return y < 0.46f && MathF.Abs(d - 0.2f) < 0.05f ? new Color(0.8f, 0.8f, 0.85f) : null;
    }

    /// <summary>
    /// The background of the promo pictures, with a clear margin of 0.04. Callers ask for it last
    /// because it would cover everything else.
    /// </summary>
    static Color? PromoTile(float x, float y, Color back) => x > 0.04f && x < 0.96f && y > 0.04f && y < 0.96f ? back : null;

    static Color? PromoMouse(float x, float y)
    {
        var grey = new Color(0.72f, 0.74f, 0.8f);
        if (InCircle(x, y, 0.32f, 0.3f, 0.14f) || InCircle(x, y, 0.68f, 0.3f, 0.14f)) return new Color(0.95f, 0.7f, 0.75f);
        // The eyes lie wholly within the head circle below and must be tested before it.
        if (InCircle(x, y, 0.42f, 0.52f, 0.04f) || InCircle(x, y, 0.58f, 0.52f, 0.04f)) return new Color(0.1f, 0.1f, 0.14f);
        if (InCircle(x, y, 0.5f, 0.58f, 0.26f)) return grey;
        return PromoTile(x, y, new Color(0.2f, 0.5f, 0.45f));
    }

    static Color? PromoMoon(float x, float y)
    {
        // A crescent: the first circle minus a shifted second one. Points in the cut-out fall
        // through to the dark tile.
        if (InCircle(x, y, 0.46f, 0.5f, 0.3f) && !InCircle(x, y, 0.6f, 0.42f, 0.26f)) return new Color(1f, 0.88f, 0.45f);
        if (InCircle(x, y, 0.74f, 0.7f, 0.04f) || InCircle(x, y, 0.8f, 0.25f, 0.03f)) return Color.White;
        return PromoTile(x, y, new Color(0.1f, 0.14f, 0.32f));
    }

    static Color? PromoOwl(float x, float y)
    {
        // Both eyes lie inside the body circle, so they are decided first, the pupil before the
        // white.
        if (InCircle(x, y, 0.38f, 0.45f, 0.1f) || InCircle(x, y, 0.62f, 0.45f, 0.1f))
            return InCircle(x, y, 0.38f, 0.45f, 0.04f) || InCircle(x, y, 0.62f, 0.45f, 0.04f) ? new Color(0.1f, 0.08f, 0.05f) : new Color(1f, 0.95f, 0.8f);
        if (InCircle(x, y, 0.5f, 0.55f, 0.3f)) return new Color(0.55f, 0.36f, 0.2f);
        return PromoTile(x, y, new Color(0.45f, 0.2f, 0.5f));
    }

    static Color? Coin(float x, float y)
    {
        if (!InCircle(x, y, 0.5f, 0.5f, 0.46f)) return null;
        // Between radius 0.38 and 0.46 only the rim is left, in the same colour as the bar in the
        // middle.
        if (!InCircle(x, y, 0.5f, 0.5f, 0.38f)) return new Color(0.85f, 0.6f, 0.05f);
        bool mark = x > 0.45f && x < 0.55f && y > 0.3f && y < 0.7f;
        return mark ? new Color(0.85f, 0.6f, 0.05f) : new Color(1f, 0.84f, 0.2f);
    }

    static Color? Tile(float x, float y, Color fill, Color rim)
    {
        if (!InRoundRect(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.18f)) return null;
        // The inner box is inset by 0.06 on each side, which leaves a rim of nearly 6 pixels in a
        // 96 pixel picture.
        return InRoundRect(x, y, 0.08f, 0.08f, 0.92f, 0.92f, 0.13f) ? fill : rim;
    }

    static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry) =>
        (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    /// <summary>The noise trap: a toy drum with two sticks.</summary>
    static Color? Drum(float x, float y)
    {
        if (SegmentDistance(x, y, 0.2f, 0.12f, 0.45f, 0.36f) < 0.025f || SegmentDistance(x, y, 0.82f, 0.12f, 0.57f, 0.36f) < 0.025f)
            return new Color(0.85f, 0.65f, 0.4f);
        // The drum's skin comes before the body, whose rectangle starts at the skin's middle line
        // and would hide its lower half.
        if (InEllipse(x, y, 0.5f, 0.42f, 0.32f, 0.1f)) return new Color(0.96f, 0.94f, 0.88f);
        if (x >= 0.18f && x <= 0.82f && y >= 0.42f && y <= 0.78f || InEllipse(x, y, 0.5f, 0.78f, 0.32f, 0.1f))
        {
            // A zigzag band 0.06 high that repeats each 0.2 in x. At x = 0.5 the wave term is 0
            // and the band covers y from 0.54 to 0.60; at x = 0.4 it is 1 and the band sits at
            // 0.66 to 0.72.
            bool zig = MathF.Abs((x * 10f % 2f) - 1f) * 0.12f + 0.5f > y - 0.1f && MathF.Abs((x * 10f % 2f) - 1f) * 0.12f + 0.44f < y - 0.1f;
            return zig ? new Color(1f, 0.85f, 0.3f) : new Color(0.85f, 0.2f, 0.2f);
        }
        return null;
    }

    /// <summary>The food trap: a plate with food spilled over the floor.</summary>
    static Color? Plate(float x, float y)
    {
        if (InCircle(x, y, 0.3f, 0.46f, 0.08f) || InCircle(x, y, 0.62f, 0.52f, 0.1f) || InCircle(x, y, 0.5f, 0.4f, 0.06f))
            return new Color(0.95f, 0.55f, 0.15f);
        // These two spots lie outside the plate's ellipse, on the floor.
        if (InCircle(x, y, 0.78f, 0.72f, 0.06f) || InCircle(x, y, 0.2f, 0.74f, 0.05f)) return new Color(0.9f, 0.25f, 0.2f);
        if (InEllipse(x, y, 0.48f, 0.52f, 0.38f, 0.2f))
            return InEllipse(x, y, 0.48f, 0.52f, 0.26f, 0.13f) ? new Color(0.88f, 0.9f, 0.95f) : new Color(0.97f, 0.98f, 1f);
        return null;
    }

    /// <summary>The injury trap: a shiny ring with a stone.</summary>
    static Color? RingShape(float x, float y)
    {
        // The stone's lower tip reaches into the band, so testing it first puts it in front.
        if (InPolygon(x, y, stackalloc Vector2[] { new(0.5f, 0.12f), new(0.62f, 0.24f), new(0.5f, 0.36f), new(0.38f, 0.24f) }))
            return new Color(0.55f, 0.85f, 1f);
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.6f) * (y - 0.6f));
        if (MathF.Abs(d - 0.25f) < 0.06f) return y < 0.55f ? new Color(1f, 0.9f, 0.45f) : new Color(0.92f, 0.7f, 0.15f);
        return null;
    }

    /// <summary>The spell trap: a glowing magic circle.</summary>
    static Color? Circle(float x, float y)
    {
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        if (MathF.Abs(d - 0.36f) < 0.035f) return new Color(0.75f, 0.45f, 1f);
        if (MathF.Abs(d - 0.24f) < 0.02f) return new Color(0.9f, 0.75f, 1f);
        // A see-through halo from 0.26 to 0.44 around the centre. It spans the outer ring, so it
        // has to follow the ring's test.
        if (d < 0.44f && MathF.Abs(d - 0.36f) < 0.1f) return new Color(0.6f, 0.3f, 0.95f, 0.35f);
        if (InPolygon(x, y, stackalloc Vector2[] { new(0.5f, 0.36f), new(0.54f, 0.46f), new(0.64f, 0.5f), new(0.54f, 0.54f), new(0.5f, 0.64f), new(0.46f, 0.54f), new(0.36f, 0.5f), new(0.46f, 0.46f) }))
            return new Color(1f, 0.95f, 0.6f);
        return null;
    }
}
