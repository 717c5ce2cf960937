using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

/// <summary>A baked box's faces keep their grid only where the light changes across them.</summary>
public sealed class BakedMeshTests
{
    const int Cells = 4;

    /// <summary>A 4 x 4 x 4 box baked with one lamp; <paramref name="lampAt"/> gives the lamp's share at corner (face, i, j).</summary>
    static MeshData Build(Func<int, int, int, byte> lampAt)
    {
        var cells = Enumerable.Repeat(Cells, 12).ToArray();
        int stride = BakedLight.BaseChannels + 1;
        var data = new byte[BakeGrid.VertexCount(cells) * stride];
        int at = 0;
        for (int f = 0; f < 6; f++)
        {
            for (int j = 0; j <= Cells; j++)
            {
                for (int i = 0; i <= Cells; i++, at += stride)
                {
                    data[at] = 200;                               // ambient occlusion: open
                    data[at + BakedLight.BaseChannels] = lampAt(f, i, j);
                }
            }
        }
        var entry = new BakedLight.Entry("Box", cells, new[] { 0 }, data);
        var colours = new BakedColours(new Vector3(0.1f), Vector3.Zero, new[] { new Vector3(0.8f, 0.6f, 0.4f) }, 1f);
        return BakedMeshes.Build(PrimitiveShape.Box, Matrix4x4.CreateScale(4), entry, Color.White, "", colours);
    }

    [Fact]
    public void Evenly_lit_or_evenly_graded_faces_become_one_quad_and_a_lamps_spot_keeps_its_grid()
    {
        int full = 6 * Cells * Cells * 2;
        Assert.Equal(6 * 2, Build((_, _, _) => 90).TriangleCount);
        // a steady slope across every face: the corners give every colour in between
        Assert.Equal(6 * 2, Build((_, i, _) => (byte)(40 * i)).TriangleCount);
        // a bright spot in the middle of the top face: that face keeps its cells, the other five are quads
        var spot = Build((f, i, j) => (byte)(f == 2 && i == 2 && j == 2 ? 255 : 30));
        Assert.Equal(Cells * Cells * 2 + 5 * 2, spot.TriangleCount);
        Assert.True(spot.TriangleCount < full);
    }

    [Fact]
    public void A_quad_face_shows_the_same_corner_colours_as_its_grid_would()
    {
        var flat = Build((_, i, j) => (byte)(20 * i + 10 * j));
        var grid = Build((f, i, j) => (byte)(20 * i + 10 * j + (f == 0 && i == 1 && j == 3 ? 60 : 0)));
        // the graded faces' corners are colours the grid also has at those corners
        var gridColours = grid.Colors.ToHashSet();
        Assert.All(flat.Colors, c => Assert.Contains(c, gridColours));
    }
    [Fact]
    public void Bare_wood_keeps_its_brown_in_the_night_ambient_but_not_underneath()
    {
        // no lamp on: only the night's blue ambient, on a wardrobe's wood colour
        var cells = Enumerable.Repeat(1, 12).ToArray();
        int stride = BakedLight.BaseChannels + 1;
        var data = new byte[BakeGrid.VertexCount(cells) * stride];
        for (int at = 0; at < data.Length; at += stride) data[at] = 200;
        var entry = new BakedLight.Entry("Box", cells, new[] { 0 }, data);
        var night = new BakedColours(new Vector3(0.106f, 0.141f, 0.251f), Vector3.Zero, new[] { Vector3.Zero }, 1f);
        var wood = new Color(0.66f, 0.45f, 0.29f);
        MeshData Face(string surface) => BakedMeshes.Build(PrimitiveShape.Box, Matrix4x4.Identity, entry, wood, surface, night);
        static (int R, int G, int B) Rgb(uint c) => ((int)(c & 0xFF), (int)((c >> 8) & 0xFF), (int)((c >> 16) & 0xFF));
        var bare = Face("wood");
        var painted = Face("paint");
        // one quad a face, in the grid's face order: +x, -x, +y, -y, +z, -z
        foreach (int face in new[] { 0, 1, 2, 4, 5 })
        {
            var (r, g, b) = Rgb(bare.Colors[face * 4]);
            var other = Rgb(painted.Colors[face * 4]);
            Assert.True(r > b && r > g, $"face {face}: wood at night is {(r, g, b)}, not brown");
            Assert.True(r + g + b > other.R + other.G + other.B, $"face {face}: wood {(r, g, b)} is no lighter than the same colour painted {other}");
        }
        // the underside stays as dark as any other surface's
        Assert.Equal(painted.Colors[3 * 4], bare.Colors[3 * 4]);
    }
}
