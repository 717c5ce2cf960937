using System.Numerics;
using HushHouse.Desktop.Rendering;

namespace HushHouse.Desktop.Tests;

public class ShadowMapTests
{
    static readonly (Vector3, float)[] child = { (new Vector3(0, 0.5f, 0), 0.5f) };

    [Fact]
    public void The_shadow_comes_from_the_lamp_that_lights_the_characters_most_and_none_when_no_lamp_reaches_them()
    {
        var lamps = new List<PointLightData>
        {
            new(new Vector3(20, 2, 0), new Vector3(5, 5, 5), 6),       // bright but out of reach
            new(new Vector3(2, 2.4f, 0), new Vector3(0.6f, 0.5f, 0.3f), 5),
            new(new Vector3(1, 2.4f, 0), new Vector3(0.6f, 0.5f, 0.3f), 5), // the same lamp nearer
            new(new Vector3(0.5f, 2.4f, 0), new Vector3(0.02f, 0.02f, 0.03f), 5), // near but faint
        };
        Assert.Equal(2, ShadowMap.StrongestLamp(lamps, child));
        Assert.Equal(-1, ShadowMap.StrongestLamp(lamps.Take(1).ToList(), child));
        Assert.Equal(-1, ShadowMap.StrongestLamp(lamps, Array.Empty<(Vector3, float)>()));
        // the nearer lamp stands behind a wall (at x = 0.75) and lights no one on this side: the one on the child's side casts the shadow
        var both = lamps.Append(new(new Vector3(-1.5f, 2.4f, 0), new Vector3(0.6f, 0.5f, 0.3f), 5)).ToList();
        static bool WallAt(Vector3 lamp, Vector3 at) => (lamp.X < 0.75f) == (at.X < 0.75f);
        Assert.Equal(2, ShadowMap.StrongestLamp(both, child));
        Assert.Equal(4, ShadowMap.StrongestLamp(both, child, WallAt));
    }

    [Theory]
    [InlineData(1f, 2.4f, 0f)]     // a ceiling lamp beside the child
    [InlineData(0f, 2.4f, 0f)]     // straight above it
    [InlineData(-1.2f, 0.7f, -1.2f)] // a bedside lamp a step away, low
    public void The_lamps_view_holds_every_character_it_reaches(float x, float y, float z)
    {
        var lamp = new PointLightData(new Vector3(x, y, z), Vector3.One, 6);
        var casters = new (Vector3, float)[] { (new Vector3(0, 0.5f, 0), 0.5f), (new Vector3(1.5f, 0.9f, 1f), 0.9f) };
        var (view, projection, near, far) = ShadowMap.Frame(lamp, casters);
        var vp = view * projection;
        Assert.True(near > 0 && far > near);
        foreach (var (c, r) in casters)
        {
            // the middle of each character and its feet land inside the map, in front of the lamp
            foreach (var p in new[] { c, c - new Vector3(0, r * 0.9f, 0) })
            {
                var clip = Vector4.Transform(new Vector4(p, 1), vp);
                if (Vector3.Distance(p, lamp.Position) < 0.3f) continue;
                Assert.True(clip.W > 0, $"{p} is behind the lamp");
                Assert.InRange(clip.X / clip.W, -1f, 1f);
                Assert.InRange(clip.Y / clip.W, -1f, 1f);
                Assert.InRange(clip.Z / clip.W, -1f, 1f);
            }
        }
    }
}
