using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The shadow a character standing in a patch of moonlight throws across the floor, away from the window: a soft,
/// person-shaped strip laid from the feet along the moon's way, as long as the moon's height makes it and as dark
/// as the moon's share of the light on the floor there. The house's moonlight is baked, so the floor's bake says
/// where the patches are; the strip goes into the character's own mesh, so it costs no draw of its own.
/// </summary>
public static class MoonShadow
{
    // (distance along, width): legs together at the feet, the body, the neck, the head
    static readonly (float Z, float W)[] Profile =
    [
        (0f, 0.38f), (0.1f, 0.5f), (0.25f, 0.6f), (0.4f, 0.95f), (0.55f, 1f), (0.7f, 0.95f), (0.78f, 0.5f), (0.84f, 0.62f),
        (0.92f, 0.6f), (0.97f, 0.4f), (1f, 0.05f),
    ];

    /// <summary>The strip: x across (1 unit wide at the shoulders), z from the feet (0) to the head's shadow (1), black, its core opaque.</summary>
    public static readonly MeshData Strip = BuildStrip();

    /// <summary>Longest shadow laid, in metres (a moon near the horizon would lay one across the room).</summary>
    public const float MaxLength = 3.5f;

    /// <summary>Less of the moon's share than this on the floor and no shadow is laid.</summary>
    public const float MinShare = 0.05f;

    static MeshData BuildStrip()
    {
        var m = new MeshData();
        foreach (var (z, w) in Profile)
        {
            // the penumbra widens away from the feet, where the caster stands further above the floor
            float soft = 0.08f + 0.3f * z;
            float outer = w * 0.5f + soft * 0.5f, inner = MathF.Max(0, w * 0.5f - soft * 0.5f);
            uint core = (uint)Math.Clamp((int)MathF.Round(255 * (1f - 0.45f * z)), 0, 255) << 24;
            m.AddVertex(new Vector3(-outer, 0, z), Vector3.UnitY, new Vector2(0.5f, 0.5f), 0);
            m.AddVertex(new Vector3(-inner, 0, z), Vector3.UnitY, new Vector2(0.5f, 0.5f), z >= 1f ? 0 : core);
            m.AddVertex(new Vector3(inner, 0, z), Vector3.UnitY, new Vector2(0.5f, 0.5f), z >= 1f ? 0 : core);
            m.AddVertex(new Vector3(outer, 0, z), Vector3.UnitY, new Vector2(0.5f, 0.5f), 0);
        }
        for (int r = 0; r + 1 < Profile.Length; r++)
        {
            int a = r * 4, b = a + 4;
            for (int c = 0; c < 3; c++)
            {
                m.AddTriangle(a + c, b + c, b + c + 1, Vector3.UnitY);
                m.AddTriangle(a + c, b + c + 1, a + c + 1, Vector3.UnitY);
            }
        }
        return m;
    }

    /// <summary>How long the shadow of something <paramref name="height"/> tall lies under a moon shining along <paramref name="moonDirection"/>.</summary>
    public static float Length(float height, Vector3 moonDirection)
    {
        var d = Vector3.Normalize(moonDirection);
        float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z), down = MathF.Max(-d.Y, 1e-3f);
        return MathF.Min(height * across / down, MaxLength);
    }

    /// <summary>
    /// Places the strip at the feet on the floor at <paramref name="floorY"/>, pointing the way the moon's light
    /// travels, <paramref name="width"/> across and <paramref name="length"/> long.
    /// </summary>
    public static Matrix4x4 Place(Vector3 foot, float floorY, Vector3 moonDirection, float width, float length)
    {
        var flat = new Vector2(moonDirection.X, moonDirection.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;
        var along = new Vector3(flat.X, 0, flat.Y) * length;
        var across = new Vector3(flat.Y, 0, -flat.X) * width;
        // just under the blob at the feet, so the two do not fight for the same depth
        return new Matrix4x4(
            across.X, across.Y, across.Z, 0,
            0, 1, 0, 0,
            along.X, along.Y, along.Z, 0,
            foot.X, floorY + 0.012f, foot.Z, 1);
    }

    /// <summary>
    /// The share of the light on a floor's top at <paramref name="point"/> that the moon gives (0-1), from the floor
    /// piece's bake <paramref name="e"/>, placed by <paramref name="world"/>, in the night's <paramref name="colours"/>.
    /// </summary>
    public static float ShareAt(BakedLight.Entry e, Matrix4x4 world, Vector3 point, in BakedColours colours)
    {
        if (e.Shape != nameof(PrimitiveShape.Box) || !Matrix4x4.Invert(world, out var inv)) return 0;
        var local = Vector3.Transform(point, inv);
        var half = BakeGrid.HalfSize(PrimitiveShape.Box);
        // the top face (+y) spans local x (u) and z (v)
        const int top = 2;
        int nu = e.Cells[2 * top], nv = e.Cells[2 * top + 1];
        int start = 0;
        for (int f = 0; f < top; f++) start += (e.Cells[2 * f] + 1) * (e.Cells[2 * f + 1] + 1);
        float fu = Math.Clamp((local.X / half.X + 1f) * 0.5f, 0f, 1f) * nu, fv = Math.Clamp((local.Z / half.Z + 1f) * 0.5f, 0f, 1f) * nv;
        int i = Math.Min((int)fu, nu - 1), j = Math.Min((int)fv, nv - 1);
        float su = fu - i, sv = fv - j;
        float moon = 0, all = 0;
        for (int c = 0; c < 4; c++)
        {
            int ci = i + (c & 1), cj = j + (c >> 1);
            float weight = ((c & 1) == 0 ? 1 - su : su) * ((c >> 1) == 0 ? 1 - sv : sv);
            int at = (start + cj * (nu + 1) + ci) * e.Stride;
            moon += weight * Luma(colours.Moon) * (e.Data[at + 1] / 255f) * BakedColours.MoonWeight;
            all += weight * Luma(colours.At(e, at));
        }
        return all > 1e-5f ? Math.Clamp(moon / all, 0f, 1f) : 0f;
    }

    static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
