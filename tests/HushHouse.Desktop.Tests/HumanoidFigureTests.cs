/*
 * Tests the geometry of the figures that HumanoidFigure.Build assembles from primitive shapes.
 * Build appends parts, each with a shape and a world matrix, to a list the test supplies, and the
 * tests measure that list: overall height through HeightRange, single positions through the matrix
 * translation, or the number of parts. They cover rest and posed figures, a scaled skeleton, a
 * moved root and a camera inside the head.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class HumanoidFigureTests
{
    static (float Min, float Max) HeightRange(List<RigPart> parts)
    {
        // The start values are inverted so that the first vertex replaces both. An empty list
        // returns them unchanged and so fails the range checks.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in parts)
        {
            foreach (var v in PrimitiveMeshes.Get(p.Shape).Positions)
            {
                // Real vertices are transformed, not just part centres, so turned and stretched
                // shapes count with their true extent.
                float y = Vector3.Transform(v, p.World).Y;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }
        }

        return (min, max);
    }

    [Theory]
    [InlineData("child")]
    [InlineData("father")]
    [InlineData("mother")]
    [InlineData("granny")]
    [InlineData("grandpa")]
    [InlineData("girl")]
    public void Standing_characters_stand_on_the_floor_at_their_height(string preset)
    {
        var build = HumanoidBuild.Preset(preset)!;
        var parts = new List<RigPart>();
        HumanoidFigure.Build(build, null, Matrix4x4.Identity, parts);
        var (min, max) = HeightRange(parts);
        Assert.InRange(min, -0.02f, 0.02f);
        // For a height of 1.8 the top may lie between 1.71 and 1.908.
        Assert.InRange(max, build.Height * 0.95f, build.Height * 1.06f);
    }

    [Fact]
    public void The_child_is_small_with_a_big_head_and_the_adults_are_tall()
    {
        Assert.True(HumanoidBuild.Child.Height < 1f);
        Assert.True(HumanoidBuild.Father.Height > 1.7f);
        Assert.True(HumanoidBuild.Child.HeadShare > HumanoidBuild.Father.HeadShare * 1.5f);
        Assert.Null(HumanoidBuild.Preset("dragon"));
    }

    [Fact]
    public void Turning_a_hip_swings_only_that_leg()
    {
        var build = HumanoidBuild.Father;
        var rest = new List<RigPart>();
        HumanoidFigure.Build(build, null, Matrix4x4.Identity, rest);
        var pose = new HumanoidPose();
        // A quarter turn of -90 degrees about X takes a leg pointing down (-Y) to +Z, so the
        // straight leg ends up level with the hip.
        pose[HumanBodyBones.LeftUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var raised = new List<RigPart>();
        HumanoidFigure.Build(build, pose, Matrix4x4.Identity, raised);
        Assert.Equal(rest.Count, raised.Count);
        // Parts are paired by index, which relies on Build adding them in the same order for both
        // poses.
        var moved = Enumerable.Range(0, rest.Count).Where(i => rest[i].World != raised[i].World).ToList();
        Assert.Equal(5, moved.Count); // thigh, shin, shoe, toe cap, knee
        // the left foot (-X side) is lifted to about hip height
        var foot = raised[moved[2]];
        Assert.True(foot.World.M41 < 0);
        Assert.True(foot.World.M42 > build.LegLength * 0.7f);
    }

    [Fact]
    public void The_figure_follows_the_animators_skeleton()
    {
        // a skeleton of the default adult rig at half size gives a figure of half the height
        var parts = new List<RigPart>();
        HumanoidFigure.Build(HumanoidBuild.Father, HumanoidSkeleton.Scaled(0.5f), null, Matrix4x4.Identity, parts);
        var (min, max) = HeightRange(parts);
        Assert.InRange(min, -0.02f, 0.02f);
        // The build is still the full-size Father, so the halved height can only come from the
        // skeleton.
        Assert.InRange(max, 0.85f, 1.0f);
    }

    [Fact]
    public void Crouching_lowers_the_hips_and_the_whole_upper_body()
    {
        var pose = new HumanoidPose { HipsHeightOffset = -0.3f };
        var parts = new List<RigPart>();
        HumanoidFigure.Build(HumanoidBuild.Father, pose, Matrix4x4.Identity, parts);
        // Both bounds drop by the full 0.3, so the top must sink as far as the hips do.
        Assert.InRange(HeightRange(parts).Max, HumanoidBuild.Father.Height * 0.95f - 0.3f, HumanoidBuild.Father.Height * 1.06f - 0.3f);
    }

    [Fact]
    public void The_root_places_and_turns_the_whole_character()
    {
        var parts = new List<RigPart>();
        // System.Numerics applies the left matrix first: the figure turns about its own origin,
        // then moves. Swapped, the turn would carry it to (-5, 1, -5).
        HumanoidFigure.Build(HumanoidBuild.Child, null, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(5, 1, 5), parts);
        var (min, _) = HeightRange(parts);
        Assert.InRange(min, 0.98f, 1.02f);
        Assert.All(parts, p => Assert.InRange(p.World.M41, 4.5f, 5.5f));
    }
}

public class FirstPersonFigureTests
{
    [Fact]
    public void A_camera_inside_the_head_does_not_see_the_head()
    {
        var all = new List<RigPart>();
        HumanoidFigure.Build(HumanoidBuild.Child, null, Matrix4x4.Identity, all, camera: new Vector3(0, 0, -5));
        var own = new List<RigPart>();
        // Half a head below the crown and slightly forward, which puts the camera within the head.
        var eyes = new Vector3(0, HumanoidBuild.Child.Height - HumanoidBuild.Child.HeadSize * 0.5f, 0.05f);
        HumanoidFigure.Build(HumanoidBuild.Child, null, Matrix4x4.Identity, own, camera: eyes);
        // At least five parts must disappear compared with the view from outside.
        Assert.True(own.Count < all.Count - 4);
        // nothing drawn is left around the eyes
        Assert.DoesNotContain(own, p => Vector3.Distance(p.World.Translation, eyes) < HumanoidBuild.Child.HeadSize * 0.5f);
        // the body is still there
        Assert.Contains(own, p => p.World.Translation.Y < HumanoidBuild.Child.LegLength);
    }
}
