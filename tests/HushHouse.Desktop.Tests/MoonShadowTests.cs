using System.Numerics;
using HushHouse.Desktop.Rendering;

namespace HushHouse.Desktop.Tests;

/// <summary>The moon shadow lies on the floor from the feet, away from the moon, as long as the moon's height makes it.</summary>
public sealed class MoonShadowTests
{
    [Theory]
    [InlineData(0.28f, -0.57f, 0.77f, 1.0f)]  // the house's moon, through the south windows
    [InlineData(-0.6f, -0.6f, 0f, 1.8f)]      // from the east, as high as it is far: as long as the adult is tall
    [InlineData(0f, -1f, 0.001f, 1.8f)]       // overhead: hardly any shadow
    [InlineData(0.99f, -0.05f, 0f, 0.6f)]     // at the horizon: cut to the longest laid
    public void The_strip_runs_from_the_feet_along_the_moons_way(float dx, float dy, float dz, float height)
    {
        var moon = Vector3.Normalize(new Vector3(dx, dy, dz));
        var foot = new Vector3(2f, 3f, 1.5f);
        float length = MoonShadow.Length(height, moon);
        float across = MathF.Sqrt(moon.X * moon.X + moon.Z * moon.Z);
        Assert.Equal(MathF.Min(height * across / -moon.Y, MoonShadow.MaxLength), length, 3);
        var place = MoonShadow.Place(foot, 3f, moon, 0.3f, length);
        var heel = Vector3.Transform(Vector3.Zero, place);
        var tip = Vector3.Transform(Vector3.UnitZ, place);
        var side = Vector3.Transform(Vector3.UnitX, place) - heel;
        // on the floor under the feet, the tip out along the light's way, the width square to it
        Assert.Equal(foot.X, heel.X, 3);
        Assert.Equal(foot.Z, heel.Z, 3);
        Assert.InRange(heel.Y - 3f, 0.001f, 0.02f);
        Assert.Equal(heel.Y, tip.Y, 3);
        var run = new Vector2(tip.X - heel.X, tip.Z - heel.Z);
        Assert.Equal(length, run.Length(), 3);
        if (length > 0.01f) Assert.True(Vector2.Dot(run, new Vector2(moon.X, moon.Z)) > 0.99f * run.Length() * across, $"the shadow points {run}, the moon shines along {moon}");
        Assert.Equal(0.3f, side.Length(), 3);
        Assert.Equal(0f, Vector2.Dot(new Vector2(side.X, side.Z), run), 3);
    }

    [Fact]
    public void The_strip_is_dark_in_its_core_and_clear_at_its_rim_and_end()
    {
        var strip = MoonShadow.Strip;
        Assert.True(strip.TriangleCount > 0);
        for (int v = 0; v < strip.VertexCount; v++)
        {
            var p = strip.Positions[v];
            uint alpha = strip.Colors[v] >> 24;
            Assert.Equal(0u, strip.Colors[v] & 0xFFFFFF); // black
            Assert.InRange(p.Z, 0f, 1f);
            Assert.Equal(0f, p.Y);
            // the outermost vertices of each row and the far end fade to nothing: no hard edge on the floor
            bool rim = v % 4 is 0 or 3 || p.Z >= 1f;
            if (rim) Assert.Equal(0u, alpha);
            else Assert.True(alpha > 100, $"core vertex {v} at {p} is only {alpha}/255 dark");
        }
    }
}
