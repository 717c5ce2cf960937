using System.Numerics;
using HushHouse.Engine;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>The night's colours the baked values are turned into light with: ambient, moon, sky and each lamp as it is now.</summary>
public readonly record struct BakedColours(Vector3 Ambient, Vector3 Moon, Vector3[] Lamps, float LightScale)
{
    /// <summary>How strongly the moon's direct light counts against its colour.</summary>
    public const float MoonWeight = 1.6f;

    /// <summary>Light at one vertex of <paramref name="e"/> whose bytes start at <paramref name="at"/>.</summary>
    public Vector3 At(BakedLight.Entry e, int at)
    {
        var d = e.Data;
        float ao = d[at] / 255f, moon = d[at + 1] / 255f, sky = d[at + 2] / 255f;
        // the sky through a window is the moon's colour, dimmer and from everywhere
        var light = Ambient * (0.45f + 0.85f * ao) + Moon * (moon * MoonWeight) + Moon * (sky * 0.9f);
        for (int k = 0; k < e.Lamps.Length; k++)
        {
            int lamp = e.Lamps[k];
            if (lamp < Lamps.Length) light += Lamps[lamp] * (d[at + BakedLight.BaseChannels + k] / 255f * LightScale);
        }
        return light;
    }

    /// <summary>How much more of the night's ambient bare wood takes than other surfaces, as a grey.</summary>
    public const float WoodNightLift = 1.6f;

    /// <summary>
    /// Light at one vertex of bare wood: the night's blue ambient times a warm brown reads as black, so wood takes
    /// the ambient as a grey of its brightness, a little stronger, and keeps its hue in the dark rooms.
    /// </summary>
    public Vector3 AtKeepingHue(BakedLight.Entry e, int at)
    {
        float ao = e.Data[at] / 255f;
        var ambient = Ambient * (0.45f + 0.85f * ao);
        float grey = Vector3.Dot(ambient, new Vector3(0.2126f, 0.7152f, 0.0722f)) * WoodNightLift;
        return At(e, at) - ambient + new Vector3(grey);
    }
}

/// <summary>
/// Meshes of static pieces lit by the bake: a box's faces as the bake's grids, vertex colours holding surface
/// colour times light, texture coordinates laid over the world in metres (so patterns keep their size on every
/// wall) or over the face for a window. Other shapes take each face's mean light by their normal.
/// </summary>
public static class BakedMeshes
{
    public static MeshData Build(PrimitiveShape shape, Matrix4x4 world, BakedLight.Entry e, EColor albedo, string surface, in BakedColours colours)
    {
        var half = BakeGrid.HalfSize(shape);
        var tint = new Vector3(albedo.R, albedo.G, albedo.B);
        // glass in a window shows the night outside whatever light falls on it
        var lift = SurfacePatterns.SpansFace(surface) ? new Vector3(0.3f) : Vector3.Zero;
        bool spans = SurfacePatterns.SpansFace(surface);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var m = new MeshData();
        Span<Vector3> faceMean = stackalloc Vector3[6];
        int at = 0, stride = e.Stride;
        for (int f = 0; f < 6; f++)
        {
            var (n, _, _) = BakeGrid.Faces[f];
            int nu = e.Cells[2 * f], nv = e.Cells[2 * f + 1];
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            int start = m.VertexCount;
            var sum = Vector3.Zero;
            int corners = (nu + 1) * (nv + 1);
            if (faceColours.Length < corners) faceColours = new Vector3[Math.Max(corners, 2 * faceColours.Length)];
            // bare wood keeps its hue at night, but not underneath: dark undersides make the crawl spaces read as holes
            bool keepHue = surface == "wood" && wn.Y > -0.5f;
            for (int k = 0; k < corners; k++)
            {
                var light = (keepHue ? colours.AtKeepingHue(e, at) : colours.At(e, at)) + lift;
                at += stride;
                sum += light;
                faceColours[k] = tint * light;
            }
            faceMean[f] = sum / corners;
            if (shape != PrimitiveShape.Box) continue;

            // a face whose light the four corners already give (even, or an even slope) needs no inner vertices:
            // far fewer triangles for the software rasteriser to set up, the same colours on screen
            if ((nu > 1 || nv > 1) && Flat(faceColours, nu, nv))
            {
                for (int j = 0; j <= 1; j++)
                {
                    for (int i = 0; i <= 1; i++)
                    {
                        var local = BakeGrid.Point(half, f, i, j, 1, 1);
                        var uv = spans ? FaceUv(f, i, j) : WorldUv(Vector3.Transform(local, world), wn);
                        m.AddVertex(local, n, uv, Pack(faceColours[j * nv * (nu + 1) + i * nu], albedo.A));
                    }
                }
                m.AddTriangle(start, start + 1, start + 3, n);
                m.AddTriangle(start, start + 3, start + 2, n);
                continue;
            }
            for (int j = 0; j <= nv; j++)
            {
                for (int i = 0; i <= nu; i++)
                {
                    var local = BakeGrid.Point(half, f, i, j, nu, nv);
                    var uv = spans ? FaceUv(f, i / (float)nu, j / (float)nv) : WorldUv(Vector3.Transform(local, world), wn);
                    m.AddVertex(local, n, uv, Pack(faceColours[j * (nu + 1) + i], albedo.A));
                }
            }
            int row = nu + 1;
            for (int j = 0; j < nv; j++)
            {
                for (int i = 0; i < nu; i++)
                {
                    int p = start + j * row + i;
                    m.AddTriangle(p, p + 1, p + row + 1, n);
                    m.AddTriangle(p, p + row + 1, p + row, n);
                }
            }
        }
        if (shape == PrimitiveShape.Box) return m;

        var source = PrimitiveMeshes.Get(shape);
        for (int i = 0; i < source.VertexCount; i++)
        {
            var n = source.Normals[i];
            var w = n * n;
            var light = w.X * (n.X > 0 ? faceMean[0] : faceMean[1]) + w.Y * (n.Y > 0 ? faceMean[2] : faceMean[3]) + w.Z * (n.Z > 0 ? faceMean[4] : faceMean[5]);
            m.AddVertex(source.Positions[i], n, source.TexCoords[i], Pack(tint * light, albedo.A));
        }
        m.Indices.AddRange(source.Indices);
        return m;
    }

    [ThreadStatic] static Vector3[]? faceColoursStore;
    static Vector3[] faceColours { get => faceColoursStore ??= new Vector3[64]; set => faceColoursStore = value; }

    /// <summary>Largest difference (in 0-255 steps) between a corner's colour and what its face's four corners give there, allowed for a flat face.</summary>
    public const float FlatTolerance = 1.5f;

    /// <summary>Whether every grid colour of a face is within <see cref="FlatTolerance"/> of the blend of its four corners.</summary>
    static bool Flat(Vector3[] c, int nu, int nv)
    {
        int row = nu + 1;
        Vector3 c00 = c[0], c10 = c[nu], c01 = c[nv * row], c11 = c[nv * row + nu];
        const float limit = FlatTolerance / 255f;
        for (int j = 0; j <= nv; j++)
        {
            float v = j / (float)nv;
            for (int i = 0; i <= nu; i++)
            {
                float u = i / (float)nu;
                // the rasteriser blends across the two triangles, near enough to the bilinear blend for a gentle slope
                var want = Vector3.Lerp(Vector3.Lerp(c00, c10, u), Vector3.Lerp(c01, c11, u), v);
                var d = Vector3.Abs(Vector3.Clamp(c[j * row + i], Vector3.Zero, Vector3.One) - Vector3.Clamp(want, Vector3.Zero, Vector3.One));
                if (d.X > limit || d.Y > limit || d.Z > limit) return false;
            }
        }
        return true;
    }

    /// <summary>A face's own square, upright: u across, v from top to bottom.</summary>
    static Vector2 FaceUv(int face, float a, float b)
    {
        // faces spanned by y run v down the wall; flip u on the faces that look back along their axis
        bool back = face is 1 or 4;
        return face is 2 or 3 ? new Vector2(a, b) : new Vector2(back ? 1 - a : a, 1 - b);
    }

    /// <summary>Metres of world across the face, from the axis the face looks along.</summary>
    static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(n.X > 0 ? -p.Z : p.Z, -p.Y);
        return new Vector2(n.Z > 0 ? p.X : -p.X, -p.Y);
    }

    static uint Pack(Vector3 c, float alpha)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(alpha) << 24);
    }
}
