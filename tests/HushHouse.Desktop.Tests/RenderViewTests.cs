/*
 * Checks the camera mathematics and the choice of lights without drawing anything. World points go
 * through the view and projection matrices of a RenderView, and their place on the screen, depth
 * and sign of w are compared with what a left-handed world looking along +Z should give. The same
 * combined matrix feeds the Frustum used for culling. Two light limits are tested as well:
 * RenderView.Nearest picks for a whole view, and LightPicker.Choose picks for a single object.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;

namespace HushHouse.Desktop.Tests;

public class RenderViewTests
{
    /// <summary>
    /// Multiplies a row vector by view and then projection, and divides by w to get screen
    /// coordinates from -1 to 1. The caller gets w too, because the division hides its sign:
    /// positive is in front of the camera, negative behind.
    /// </summary>
    static Vector3 Ndc(RenderView view, Vector3 world, out float w)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view.ViewMatrix() * view.ProjectionMatrix(16f / 9f));
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 5f, 0, 0)]      // straight ahead: centre of the screen
    [InlineData(0f, 0f, 1f, 0f, 5f, 1, 0)]      // to the right (+X): right half
    [InlineData(0f, 0f, 0f, 1f, 5f, 0, 1)]      // above (+Y): upper half
    [InlineData(90f, 0f, 5f, 0f, 0f, 0, 0)]     // turned right by 90 degrees, +X is ahead
    [InlineData(90f, 0f, 5f, 0f, -1f, 1, 0)]    // ... and -Z is on the right
    [InlineData(0f, 30f, 0f, 0f, 5f, 0, 1)]     // pitched down: a point level ahead shows in the upper half
    public void Left_handed_world_maps_to_the_expected_side_of_the_screen(float yaw, float pitch, float x, float y, float z, int expectX, int expectY)
    {
        var view = new RenderView
        {
            CameraPosition = Vector3.Zero,
            CameraRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0),
            FieldOfView = 60, Near = 0.1f, Far = 100,
        };
        var ndc = Ndc(view, new Vector3(x, y, z), out float w);
        Assert.True(w > 0, "point should be in front of the camera");
        Assert.InRange(ndc.Z, -1f, 1f);
        // Values under 0.001 count as centred, since a turn of 90 degrees leaves tiny rounding
        // remainders whose sign is meaningless.
        Assert.Equal(expectX, MathF.Abs(ndc.X) < 1e-3f ? 0 : MathF.Sign(ndc.X));
        Assert.Equal(expectY, MathF.Abs(ndc.Y) < 1e-3f ? 0 : MathF.Sign(ndc.Y));
    }

    [Fact]
    public void Depth_grows_from_near_to_far_and_points_behind_are_clipped()
    {
        var view = new RenderView { FieldOfView = 60, Near = 0.5f, Far = 50 };
        // Depth runs from -1 at the near plane to 1 at the far plane, the OpenGL range.
        Assert.Equal(-1f, Ndc(view, new Vector3(0, 0, 0.5f), out _).Z, 3);
        Assert.Equal(1f, Ndc(view, new Vector3(0, 0, 50f), out _).Z, 3);
        Assert.True(Ndc(view, new Vector3(0, 0, 5), out _).Z < Ndc(view, new Vector3(0, 0, 10), out _).Z);
        Ndc(view, new Vector3(0, 0, -5), out float w);
        Assert.True(w < 0);
    }

    /// <summary>
    /// The limit is inclusive: exactly 1 degree already covers the lens, while 1.5 does not.
    /// </summary>
    [Theory]
    [InlineData(60f, false)]
    [InlineData(1.5f, false)]
    [InlineData(1f, true)]
    [InlineData(0.2f, true)]
    public void A_camera_narrowed_to_one_degree_covers_the_lens(float fov, bool covered)
        => Assert.Equal(covered, new RenderView { FieldOfView = fov }.LensCovered);

    [Fact]
    public void Only_the_eight_most_relevant_point_lights_are_kept()
    {
        var lights = Enumerable.Range(0, 12).Select(i => new PointLightData(new Vector3(i * 10, 0, 0), Vector3.One, 5)).ToList();
        // Lights stand at 0, 10 up to 110. Around 100 the nearest eight are 40 to 110, the one at
        // 40 being 60 away, so the light at 30 is the first left out.
        var kept = RenderView.Nearest(lights, new Vector3(100, 0, 0));
        Assert.Equal(8, kept.Count);
        Assert.Equal(100f, kept[0].Position.X);
        Assert.DoesNotContain(kept, l => l.Position.X < 40);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // behind but touching the camera
    [InlineData(40f, 0f, 10f, 1f, false)]     // far to the right
    [InlineData(0f, 0f, 500f, 1f, false)]     // past the far plane
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
    {
        var view = new RenderView { FieldOfView = 60, Near = 0.1f, Far = 100 };
        var f = new Frustum(view.ViewMatrix() * view.ProjectionMatrix(16f / 9f));
        Assert.Equal(seen, f.IntersectsSphere(new Vector3(x, y, z), radius));
        // The box's half side is 0.7 of the radius, so both tests agree in each row. For the one
        // touching the camera it reaches from z = -1.2 to 0.2, just past the near plane at 0.1.
        Assert.Equal(seen, f.IntersectsBox(new Vector3(x, y, z) - new Vector3(radius * 0.7f), new Vector3(x, y, z) + new Vector3(radius * 0.7f)));
    }
}

public class LightPickerTests
{
    [Fact]
    public void An_object_gets_the_lights_that_reach_it_nearest_first_at_most_eight()
    {
        var lights = new List<PointLightData>();
        for (int i = 0; i < 12; i++) lights.Add(new PointLightData(new Vector3(i, 0, 0), Vector3.One, 5));
        // This light is only 2.5 from the object and has a range of 50, so nothing but its black
        // colour can exclude it.
        lights.Add(new PointLightData(new Vector3(0.5f, 0, 0), Vector3.Zero, 50));   // switched off: black
        lights.Add(new PointLightData(new Vector3(100, 0, 0), Vector3.One, 5));      // too far
        Span<int> chosen = stackalloc int[8];
        // Fills the span with indices into the list and returns how many it wrote. A light counts
        // when its range plus the object's radius covers the distance: 5 + 0.5 reaches lights 0 to
        // 8, nine in all, so the cap has to drop one.
        int n = LightPicker.Choose(lights, new Vector3(3, 0, 0), 0.5f, chosen);
        Assert.Equal(8, n);
        var picked = chosen[..n].ToArray();
        // Only the first place is checked for order. Lights 2 and 4 are equally far from x = 3, so
        // the rest is compared as a set.
        Assert.Equal(3, picked[0]);
        Assert.DoesNotContain(12, picked);
        Assert.DoesNotContain(13, picked);
        // the eight nearest to x = 3 are 0..7 (8 and beyond are farther than 0)
        Assert.Equal(Enumerable.Range(0, 8).ToHashSet(), picked.ToHashSet());
    }

    [Fact]
    public void Nothing_reaches_an_object_out_of_every_range()
    {
        var lights = new List<PointLightData> { new(new Vector3(10, 0, 0), Vector3.One, 3) };
        Span<int> chosen = stackalloc int[8];
        // The light is 10 away with range 3. A radius of 1 reaches only 4, while 7.5 reaches 10.5
        // and brings the light in.
        Assert.Equal(0, LightPicker.Choose(lights, Vector3.Zero, 1, chosen));
        Assert.Equal(1, LightPicker.Choose(lights, Vector3.Zero, 7.5f, chosen));
    }
}
