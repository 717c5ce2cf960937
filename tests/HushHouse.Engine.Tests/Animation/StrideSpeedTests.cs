using System.Numerics;

namespace HushHouse.Engine.Tests.Anim;

/// <summary>How fast the moving clips carry a planted foot back, and the states that take a speed parameter.</summary>
public sealed class StrideSpeedTests
{
    static AnimationClip Clip(string name)
    {
        AnimationAssets.LoadAll(RepoAssets.Root);
        return AnimationAssets.Clip(name) ?? throw new Xunit.Sdk.XunitException($"no clip {name}");
    }

    [Theory]
    [InlineData("walk", 1.0, 2.0)]
    [InlineData("run", 1.0, 2.0)]
    [InlineData("carryWalk", 1.0, 2.0)]
    // on all fours the hands carry the body, each planted while the other swings over the floor
    [InlineData("crawl", 0.2, 0.6)]
    [InlineData("idle", 0.0, 0.02)]
    public void Each_moving_clip_carries_a_planted_foot_back_over_a_pass(string clip, double least, double most)
        => Assert.InRange(StrideSpeed.Measure(Clip(clip)), (float)least, (float)most);

    [Fact]
    public void A_crawling_hand_lifts_while_it_swings_forward_and_stays_down_while_the_body_passes_over_it()
    {
        var clip = Clip("crawl");
        var pose = new HumanoidPose();
        var joints = new Matrix4x4[HumanoidRig.JointCount];
        float Hand(float t)
        {
            clip.SampleHumanoid(t, pose);
            pose.ComputeWorld(HumanoidRig.DefaultSkeleton, Matrix4x4.Identity, joints);
            return joints[(int)HumanBodyBones.RightHand].M42;
        }
        // the right hand is planted around the start and swings forward in the first half
        float planted = Hand(0), swinging = Hand(clip.Length * 0.25f);
        Assert.True(swinging > planted + 0.05f, $"the swinging hand is at {swinging:0.00} m, the planted one at {planted:0.00} m");
    }

    [Fact]
    public void A_crawling_knee_lifts_while_it_swings_forward_and_moves_back_with_the_planted_hand_while_it_is_down()
    {
        var clip = Clip("crawl");
        var pose = new HumanoidPose();
        var joints = new Matrix4x4[HumanoidRig.JointCount];
        Vector3 At(HumanBodyBones bone, float share)
        {
            clip.SampleHumanoid(clip.Length * share, pose);
            pose.ComputeWorld(HumanoidRig.DefaultSkeleton, Matrix4x4.Identity, joints);
            return joints[(int)bone].Translation;
        }
        // the left knee swings with the right hand over the first half and is down over the second, as the left hand is over the first
        var knee = HumanBodyBones.LeftLowerLeg;
        float swinging = At(knee, 0.25f).Y, down = MathF.Max(At(knee, 0.6f).Y, At(knee, 0.95f).Y);
        Assert.True(swinging > down + 0.025f, $"the swinging knee is at {swinging:0.000} m, the planted one at most {down:0.000} m: it shuffles");
        float kneeBack = At(knee, 0.5f).Z - At(knee, 1f).Z;
        float handBack = At(HumanBodyBones.LeftHand, 0f).Z - At(HumanBodyBones.LeftHand, 0.5f).Z;
        Assert.True(kneeBack > 0 && MathF.Abs(kneeBack - handBack) < 0.2f * handBack,
            $"the planted knee goes back {kneeBack:0.000} m, the planted hand {handBack:0.000} m: one of them slides");
    }

    static string ControllerJson(string speedParameter) => $$"""
        { "parameters": [ { "name": "StrideRate", "type": "float", "default": 1 }, { "name": "Stand", "type": "bool" } ],
          "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "walk", "speedParameter": "{{speedParameter}}" } ] } ] }
        """;

    [Theory]
    [InlineData("Missing")]
    [InlineData("Stand")]
    public void A_speed_parameter_must_be_a_float_of_the_controller(string name)
    {
        var e = Assert.Throws<AssetDataException>(() => AnimatorControllerLoader.Parse(ControllerJson(name), "c.controller.json", "c", n => Clip(n)));
        Assert.Contains("'speedParameter' must name a float parameter", e.Message, StringComparison.Ordinal);
    }
}
