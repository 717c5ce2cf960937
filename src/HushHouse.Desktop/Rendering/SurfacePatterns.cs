namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Procedural surface patterns drawn at start-up: floor boards, tiles, carpet, wallpaper, painted and bare wood,
/// brushed metal, fabric, plaster, stone, concrete, grass, rubber, glass and a night window. Each image spans one
/// metre of surface (a window's spans the pane) and is grey-scale detail around white, multiplied over the
/// material's colour and light, so one pattern serves every colour.
/// </summary>
public static class SurfacePatterns
{
    public static readonly string[] Names =
    {
        "boards", "tiles", "carpet", "wallpaper", "paint", "wood", "metal", "fabric", "plaster", "stone", "concrete",
        "grass", "rubber", "glass", "window", "screen",
    };

    /// <summary>Patterns mapped over each face's own 0..1 square instead of one metre of world.</summary>
    public static bool SpansFace(string surface) => surface is "window" or "screen";

    /// <summary>RGBA pixels (rows top to bottom) of <paramref name="surface"/> at <paramref name="size"/> x <paramref name="size"/>; null for an unknown name.</summary>
    public static byte[]? Generate(string surface, int size)
    {
        if (Array.IndexOf(Names, surface) < 0) return null;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var (r, g, b) = Sample(surface, u, v, size);
                int i = (y * size + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = 255;
            }
        }

        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static (float, float, float) Grey(float v) => (v, v, v);

    static (float, float, float) Sample(string surface, float u, float v, int size)
    {
        float px = 1f / size;
        switch (surface)
        {
            case "boards":
            {
                // seven planks a metre, ends staggered, grain along the plank, a dark seam between
                const int planks = 7;
                float across = u * planks;
                int plank = (int)across;
                float inPlank = across - plank;
                float shift = Hash(plank, 7) * 0.9f;
                float along = v + shift;
                int piece = (int)MathF.Floor(along / 0.9f);
                float inPiece = along / 0.9f - piece;
                float tone = 0.82f + 0.14f * Hash(plank, piece);
                float grain = 0.06f * MathF.Sin((along * 55f + Fbm(u * 14f, along * 3f, 3) * 6f) + plank * 3.1f);
                float wear = 0.05f * Fbm(u * 6f, v * 6f, 3);
                float seam = inPlank < px * planks * 1.2f || inPiece < px * 1.2f / 0.9f ? 0.45f : 1f;
                return Grey((tone + grain + wear) * seam);
            }
            case "tiles":
            {
                // four tiles a metre in grout, each a little different, with a glazed speckle
                float tu = u * 4, tv = v * 4;
                int iu = (int)tu, iv = (int)tv;
                float fu = tu - iu, fv = tv - iv;
                float grout = fu < 0.03f || fv < 0.03f ? 0.62f : 1f;
                float tone = 0.9f + 0.08f * Hash(iu, iv) + 0.03f * Fbm(u * 40, v * 40, 2);
                float edge = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv));
                float bevel = edge < 0.06f ? 0.94f : 1f;
                return Grey(tone * grout * bevel);
            }
            case "carpet":
            {
                float fibre = 0.08f * (Hash((int)(u * size), (int)(v * size)) - 0.5f);
                float pile = 0.06f * Fbm(u * 30, v * 30, 3);
                float pattern = ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? 0.012f : -0.012f;
                return Grey(0.86f + fibre + pile + pattern);
            }
            case "wallpaper":
            {
                // soft stripes, a small repeating motif, a seam every half metre and age
                float stripe = 0.035f * MathF.Cos(u * MathF.PI * 2 * 10);
                float mu = u * 10 % 1f - 0.5f, mv = v * 6 % 1f - 0.5f;
                float motif = mu * mu + mv * mv * 1.8f < 0.02f ? -0.07f : 0f;
                float seam = u * 2 % 1f < px * 2.5f ? -0.12f : 0f;
                float age = 0.05f * Fbm(u * 5, v * 5, 3);
                return (0.9f + stripe + motif + seam + age, 0.89f + stripe + motif + seam + age, 0.86f + stripe + motif + seam + age);
            }
            case "paint":
            {
                float brush = 0.03f * Fbm(u * 3, v * 60, 2);
                float grainUnder = 0.02f * MathF.Sin(v * 90 + Fbm(u * 8, v * 2, 2) * 5);
                float chips = Fbm(u * 22, v * 22, 3) > 0.82f ? -0.1f : 0f;
                return Grey(0.9f + brush + grainUnder + chips);
            }
            case "wood":
            {
                float ring = Fbm(u * 3, v * 0.6f, 3) * 9f + u * 26f;
                float grain = 0.1f * MathF.Sin(ring * 2.4f) + 0.04f * (Hash((int)(u * size), (int)(v * size / 8)) - 0.5f);
                return Grey(0.84f + grain + 0.04f * Fbm(u * 10, v * 10, 2));
            }
            case "metal":
            {
                float brushed = 0.05f * (Hash((int)(v * size), 3) - 0.5f) + 0.03f * Fbm(u * 2, v * 80, 2);
                float scratch = MathF.Abs(MathF.Sin((u * 0.7f + v) * 40f)) < 0.01f && Fbm(u * 6, v * 6, 2) > 0.6f ? 0.08f : 0f;
                return Grey(0.9f + brushed + scratch);
            }
            case "fabric":
            {
                float warp = MathF.Sin(u * size * 0.8f) * 0.5f + 0.5f, weft = MathF.Sin(v * size * 0.8f) * 0.5f + 0.5f;
                float weave = 0.06f * ((int)(u * size / 3) % 2 == (int)(v * size / 3) % 2 ? warp : weft);
                return Grey(0.84f + weave + 0.06f * Fbm(u * 9, v * 9, 3));
            }
            case "plaster":
                return Grey(0.86f + 0.1f * Fbm(u * 12, v * 12, 4));
            case "stone":
            {
                // irregular flags: the nearest of a few jittered centres, darker joints between them
                var (d1, d2, id) = Cells(u * 3, v * 3);
                float joint = d2 - d1 < 0.06f ? 0.55f : 1f;
                return Grey((0.78f + 0.15f * Hash(id, 11) + 0.08f * Fbm(u * 20, v * 20, 3)) * joint);
            }
            case "concrete":
            {
                float crack = MathF.Abs(Fbm(u * 4, v * 4, 4) - 0.5f) < 0.006f ? -0.2f : 0f;
                float joint = u * 2 % 1f < px * 2 || v * 2 % 1f < px * 2 ? -0.15f : 0f;
                return Grey(0.82f + 0.12f * Fbm(u * 16, v * 16, 4) + crack + joint);
            }
            case "grass":
            {
                float blades = 0.25f * Hash((int)(u * size), (int)(v * size * 0.5f));
                float clumps = 0.2f * Fbm(u * 6, v * 6, 3);
                return (0.6f + blades + clumps, 0.68f + blades + clumps, 0.55f + blades + clumps);
            }
            case "rubber":
                return Grey(0.7f + 0.1f * Fbm(u * 30, v * 30, 2));
            case "glass":
            {
                float streak = 0.1f * MathF.Max(0, MathF.Sin((u + v) * 9f));
                return Grey(0.82f + streak);
            }
            case "window":
            {
                // the night outside: a sky darkening upwards, a few stars, the far treeline, the frame and its cross
                float frame = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
                if (frame < 0.045f || MathF.Abs(u - 0.5f) < 0.018f || MathF.Abs(v - 0.45f) < 0.018f)
                    return (0.62f, 0.6f, 0.58f);
                float sky = 0.25f + 0.55f * v;
                float trees = 0.82f + 0.08f * Fbm(u * 7, 0.3f, 3);
                if (v > trees) return (0.04f, 0.05f, 0.07f);
                bool star = Hash((int)(u * size), (int)(v * size)) > 0.996f && v < trees - 0.05f;
                return star ? (1f, 1f, 0.95f) : (sky * 0.22f, sky * 0.3f, sky * 0.55f);
            }
            case "screen":
            {
                float scan = (int)(v * size) % 3 == 0 ? 0.85f : 1f;
                float glare = 0.25f * MathF.Max(0, 1 - ((u - 0.3f) * (u - 0.3f) + (v - 0.25f) * (v - 0.25f)) * 8);
                return Grey(0.75f * scan + glare);
            }
        }
        return Grey(1);
    }

    // ---- noise ----

    static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    static float Value(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal value noise in 0..1. The pattern repeats across the image's edges only roughly; the
    /// sizes used keep seams faint.</summary>
    static float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    static (float, float, int) Cells(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float d1 = 9, d2 = 9;
        int id = 0;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int cx = ix + i, cy = iy + j;
                // wrap the cells so the pattern tiles
                int wx = ((cx % 3) + 3) % 3, wy = ((cy % 3) + 3) % 3;
                float px = cx + Hash(wx, wy + 40), py = cy + Hash(wx + 40, wy);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < d1) { d2 = d1; d1 = d; id = wx * 7 + wy; }
                else if (d < d2)
                {
                    d2 = d;
                }
            }
        }

        return (d1, d2, id);
    }
}
