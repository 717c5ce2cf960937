/*
 * Tests clip parsing and sampling on small JSON texts held in the code, without touching the
 * assets folder. The Clip helper wraps a fragment of keys in the common header fields and parses
 * it with AnimationClipLoader. The tests then sample single joint angles or a whole HumanoidPose
 * and compare them with values worked out by hand. The last test calls the loader directly with
 * broken texts and checks the exception's file, path and message.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.Anim;

public sealed class ClipSamplingTests
{
    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and double braces mark inserted
    /// values. The body goes in as raw text, so it must be complete "name": value pairs without a
    /// trailing comma.
    /// </summary>
    static AnimationClip Clip(string body, float length = 1, bool loop = false, string interpolation = "linear") =>
        AnimationClipLoader.Parse($$"""{ "length": {{length}}, "loop": {{(loop ? "true" : "false")}}, "interpolation": "{{interpolation}}", {{body}} }""", "t.clip.json", "t");

    /// <summary>
    /// The arm turns by -90 degrees and the hips drop by 0.4 over one second, so linear sampling at
    /// 0.25 gives -22.5 degrees.
    /// </summary>
    const string ArmKeys = """ "keys": [ { "t": 0, "hipsHeight": 0, "joints": { "LeftUpperArm": [0, 0, 0] } }, { "t": 1, "hipsHeight": -0.4, "joints": { "LeftUpperArm": [-90, 0, 0] } } ] """;

    /// <summary>
    /// Times outside the clip take the nearest end: 2 gives the last key's -90 and -1 the first
    /// key's 0. With only two keys the smooth curve is symmetric, so its midpoint equals the linear
    /// one.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.5f, -45f)]
    [InlineData("smooth", 0.5f, -45f)]
    [InlineData("linear", 0.25f, -22.5f)]
    [InlineData("linear", 2f, -90f)]      // held at the end
    [InlineData("linear", -1f, 0f)]
    public void Joint_angles_are_interpolated_between_keys(string interpolation, float time, float expected)
    {
        var clip = Clip(ArmKeys, interpolation: interpolation);
        Assert.Equal(expected, clip.SampleJointEuler(HumanBodyBones.LeftUpperArm, time).X, 2);
    }

    [Fact]
    public void A_smooth_curve_passes_its_keys_and_eases_between_them()
    {
        var clip = Clip(""" "keys": [ { "t": 0, "joints": { "Head": [0, 0, 0] } }, { "t": 0.5, "joints": { "Head": [0, 40, 0] } }, { "t": 1, "joints": { "Head": [0, 0, 0] } } ] """, interpolation: "smooth");
        Assert.Equal(40f, clip.SampleJointEuler(HumanBodyBones.Head, 0.5f).Y, 3);
        // Linear blending would give exactly 20 here, so the strict lower bound tells the two
        // modes apart, while the upper one rules out overshooting the peak.
        float q = clip.SampleJointEuler(HumanBodyBones.Head, 0.25f).Y;
        Assert.True(q > 20f && q < 40f, $"{q}");   // a spline bulges towards the peak
    }

    /// <summary>
    /// The last key is at 1 but the clip is 2 long, so the second half blends from -90 back to 0.
    /// Time 3.75 wraps to 1.75, three quarters of the way back, which leaves -22.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -45f)]    // from the key at 1 back towards the first key at 2
    [InlineData(2.5f, -45f)]    // wraps into the next pass: 0.5
    [InlineData(3.75f, -22.5f)]
    public void A_looping_clip_wraps_and_blends_its_last_key_into_its_first(float time, float expected)
    {
        var clip = Clip(""" "keys": [ { "t": 0, "joints": { "LeftUpperArm": [0, 0, 0] } }, { "t": 1, "joints": { "LeftUpperArm": [-90, 0, 0] } } ] """, length: 2, loop: true);
        Assert.Equal(expected, clip.SampleJointEuler(HumanBodyBones.LeftUpperArm, time).X, 2);
    }

    /// <summary>
    /// Samples at the last key, where the hips offset is the full -0.4. A joint without keys stays
    /// out of the mask and keeps its identity rotation.
    /// </summary>
    [Fact]
    public void Sampling_a_pose_rotates_the_keyed_joints_leaves_the_rest_and_moves_the_hips()
    {
        var clip = Clip(ArmKeys);
        var pose = new HumanoidPose();
        clip.SampleHumanoid(1, pose);
        Assert.Equal(-0.4f, pose.HipsHeightOffset, 4);
        Assert.True(clip.JointMask[(int)HumanBodyBones.LeftUpperArm]);
        Assert.False(clip.JointMask[(int)HumanBodyBones.RightUpperArm]);
        Assert.Equal(Quaternion.Identity, pose[HumanBodyBones.RightUpperArm]);

        // the left arm now points forwards (+Z) from the shoulder
        var world = pose.ComputeWorldPositions(HumanoidRig.DefaultSkeleton, Matrix4x4.Identity);
        // Subtracting the shoulder from the elbow cancels the lowered hips and leaves the bone
        // itself: 0.28 long, all of it along Z.
        var arm = world[(int)HumanBodyBones.LeftLowerArm] - world[(int)HumanBodyBones.LeftUpperArm];
        Assert.Equal(0.28f, arm.Z, 3);
        Assert.Equal(0f, arm.Y, 3);
        // The skeleton's hips rest at 0.98, so the offset brings them to 0.58.
        Assert.Equal(0.98f - 0.4f, world[(int)HumanBodyBones.Hips].Y, 3);
    }

    /// <summary>
    /// Each text pins the path reported for one kind of mistake; faults of the whole document, such
    /// as invalid JSON or nothing to animate, use "$". The misspelt "lenght" row also animates
    /// nothing, yet the unknown field is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "loop": true }""", "$.length", "missing field 'length'")]
    [InlineData("""{ "length": 0, "keys": [] }""", "$.length", "must be greater than 0")]
    [InlineData("""{ "length": 1, "keys": [ { "t": 0, "joints": { "LeftElbow": [0, 0, 0] } } ] }""", "$.keys[0].joints.LeftElbow", "unknown joint 'LeftElbow'")]
    [InlineData("""{ "length": 1, "keys": [ { "t": 0.5, "joints": { "Head": [0, 0] } } ] }""", "$.keys[0].joints.Head", "expected [x, y, z]")]
    [InlineData("""{ "length": 1, "keys": [ { "t": 0.5, "joints": { "Head": [0, 0, 0] } }, { "t": 0.2, "joints": {} } ] }""", "$.keys[1].t", "does not come after")]
    [InlineData("""{ "length": 1, "keys": [ { "t": 1.5, "joints": { "Head": [0, 0, 0] } } ] }""", "$.keys[0].t", "outside the clip")]
    [InlineData("""{ "length": 1, "transforms": [ { "property": "rotation", "keys": [ { "t": 0, "v": [0, 0, 0] } ] } ] }""", "$.transforms[0].property", "'property' must be")]
    [InlineData("""{ "length": 1, "lenght": 2 }""", "$.lenght", "unknown field 'lenght'")]
    [InlineData("""{ "length": 1 }""", "$", "animates nothing")]
    [InlineData("""{ "length": 1, """, "$", "invalid JSON at line 1")]
    public void Broken_clip_files_name_the_file_the_path_and_the_field(string json, string path, string problem)
    {
        var e = Assert.Throws<AssetDataException>(() => AnimationClipLoader.Parse(json, "walk.clip.json", "walk"));
        Assert.Equal("walk.clip.json", e.File);
        Assert.Equal(path, e.JsonPath);
        // Checks the fixed "file: path: " prefix separately from the wording, which the next line
        // matches only in part so that messages may carry more detail.
        Assert.StartsWith($"walk.clip.json: {path}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
