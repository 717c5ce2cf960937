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
        ["round"] = () => Paint(64, (x, y) => InRoundRect(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.22f) ? Color.White : null),
        ["level_open"] = () => Paint(96, (x, y) => Tile(x, y, new Color(1f, 0.62f, 0.2f), new Color(1f, 0.85f, 0.55f))),
        ["level_locked"] = () => Paint(96, (x, y) => Tile(x, y, new Color(0.36f, 0.37f, 0.43f), new Color(0.5f, 0.51f, 0.58f))),
        ["trap_noise"] = () => Paint(128, Bell),
        ["trap_food"] = () => Paint(128, Apple),
        ["trap_injury"] = () => Paint(128, Spikes),
        ["trap_spell"] = () => Paint(128, Potion),
    };

    /// <summary>The names this class can draw, without the prefix.</summary>
    public static IEnumerable<string> Names => painters.Keys;

    /// <summary>Makes the pictures available by name; calls while they are available do nothing.</summary>
    public static void Register()
    {
        // The asset database may have been cleared since (tests do), which drops providers too.
        if (registered && AssetDatabase.Get<Sprite>(Prefix + "round") != null) return;
        registered = true;
        AssetDatabase.AddProvider(Provide);
    }

    static Asset? Provide(Type type, string name)
    {
        if (!type.IsAssignableFrom(typeof(Sprite)) || !name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        return painters.TryGetValue(name[Prefix.Length..], out var paint) ? Make(name, paint()) : null;
    }

    static Sprite Make(string name, Texture2D texture)
    {
        texture.Name = name;
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name };
    }

    /// <summary>Fills a square texture from a shape function over (0..1, 0..1), y down, 4 samples a pixel.</summary>
    static Texture2D Paint(int size, Func<float, float, Color?> shape)
    {
        var tex = new Texture2D(size, size);
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int s = 0; s < 4; s++)
            {
                float x = (px + 0.25f + 0.5f * (s & 1)) / size, y = (py + 0.25f + 0.5f * (s >> 1)) / size;
                if (shape(x, y) is { } c) { r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; }
            }
            tex.SetPixel(px, py, a > 0 ? new Color(r / a, g / a, b / a, a / 4) : Color.Clear);
        }
        tex.MarkChanged();
        return tex;
    }

    static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return InCircle(x, y, cx, cy, r);
    }

    static bool InPolygon(float x, float y, ReadOnlySpan<Vector2> p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x, y); var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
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
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            outer[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.53f + r * MathF.Sin(angle));
            inner[i] = new Vector2(0.5f + (r - 0.07f) * MathF.Cos(angle), 0.53f + (r - 0.07f) * MathF.Sin(angle));
        }
        if (InPolygon(x, y, inner)) return fill;
        return InPolygon(x, y, outer) ? edge : null;
    }

    static Color? Padlock(float x, float y)
    {
        if (InRoundRect(x, y, 0.2f, 0.44f, 0.8f, 0.9f, 0.08f))
            return InCircle(x, y, 0.5f, 0.63f, 0.06f) || (x > 0.47f && x < 0.53f && y > 0.63f && y < 0.77f) ? new Color(0.25f, 0.25f, 0.3f) : new Color(0.95f, 0.78f, 0.3f);
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.44f) * (y - 0.44f));
        return y < 0.46f && MathF.Abs(d - 0.2f) < 0.05f ? new Color(0.8f, 0.8f, 0.85f) : null;
    }

    static Color? Coin(float x, float y)
    {
        if (!InCircle(x, y, 0.5f, 0.5f, 0.46f)) return null;
        if (!InCircle(x, y, 0.5f, 0.5f, 0.38f)) return new Color(0.85f, 0.6f, 0.05f);
        bool mark = x > 0.45f && x < 0.55f && y > 0.3f && y < 0.7f;
        return mark ? new Color(0.85f, 0.6f, 0.05f) : new Color(1f, 0.84f, 0.2f);
    }

    static Color? Tile(float x, float y, Color fill, Color rim)
    {
        if (!InRoundRect(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.18f)) return null;
        return InRoundRect(x, y, 0.08f, 0.08f, 0.92f, 0.92f, 0.13f) ? fill : rim;
    }

    static Color? Bell(float x, float y)
    {
        Span<Vector2> body = stackalloc Vector2[] { new(0.3f, 0.35f), new(0.7f, 0.35f), new(0.8f, 0.72f), new(0.2f, 0.72f) };
        if (InCircle(x, y, 0.5f, 0.8f, 0.08f)) return new Color(0.6f, 0.4f, 0.1f);
        if (InCircle(x, y, 0.5f, 0.36f, 0.2f) && y < 0.4f || InPolygon(x, y, body) || InRoundRect(x, y, 0.14f, 0.7f, 0.86f, 0.78f, 0.03f))
            return new Color(1f, 0.8f, 0.15f);
        if (SegmentDistance(x, y, 0.12f, 0.3f, 0.06f, 0.22f) < 0.025f || SegmentDistance(x, y, 0.88f, 0.3f, 0.94f, 0.22f) < 0.025f)
            return Ink;
        return null;
    }

    static Color? Apple(float x, float y)
    {
        if (SegmentDistance(x, y, 0.5f, 0.3f, 0.55f, 0.14f) < 0.03f) return new Color(0.45f, 0.3f, 0.15f);
        if (InCircle(x, y, 0.66f, 0.2f, 0.09f) && InCircle(x, y, 0.58f, 0.26f, 0.11f)) return new Color(0.3f, 0.75f, 0.3f);
        if (InCircle(x, y, 0.38f, 0.56f, 0.25f) || InCircle(x, y, 0.62f, 0.56f, 0.25f))
            return InCircle(x, y, 0.33f, 0.45f, 0.07f) ? new Color(1f, 0.6f, 0.6f) : new Color(0.88f, 0.15f, 0.15f);
        return null;
    }

    static Color? Spikes(float x, float y)
    {
        if (InRoundRect(x, y, 0.08f, 0.7f, 0.92f, 0.84f, 0.03f)) return new Color(0.55f, 0.38f, 0.22f);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 4; i++)
        {
            float left = 0.1f + i * 0.2f;
            tri[0] = new(left, 0.7f); tri[1] = new(left + 0.2f, 0.7f); tri[2] = new(left + 0.1f, 0.28f);
            if (InPolygon(x, y, tri)) return new Color(0.8f, 0.83f, 0.9f);
        }
        return null;
    }

    static Color? Potion(float x, float y)
    {
        if (InRoundRect(x, y, 0.42f, 0.14f, 0.58f, 0.22f, 0.02f)) return new Color(0.6f, 0.4f, 0.2f);
        if (x > 0.43f && x < 0.57f && y >= 0.22f && y < 0.42f) return new Color(0.8f, 0.85f, 0.95f, 0.9f);
        if (InCircle(x, y, 0.5f, 0.62f, 0.26f))
            return y > 0.55f ? new Color(0.6f, 0.25f, 0.9f) : new Color(0.8f, 0.85f, 0.95f, 0.9f);
        if (SegmentDistance(x, y, 0.8f, 0.2f, 0.8f, 0.36f) < 0.02f || SegmentDistance(x, y, 0.72f, 0.28f, 0.88f, 0.28f) < 0.02f)
            return new Color(1f, 0.9f, 0.4f);
        return null;
    }
}
