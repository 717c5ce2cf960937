/*
 * Moves a character by hand, frame by frame, and checks the rate StrideMatch chooses for its walk
 * clip. That rate reaches the animator through the StrideRate parameter, which scales the speed of
 * the walk state. One test holds a steady pace and compares foot speed with body speed; the other
 * stands still and then jumps, and expects the rate to stay at 1.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Walks played at the pace the character moves, so the planted foot keeps up with the body.</summary>
public sealed class StrideMatchTests : IDisposable
{
    /// <summary>
    /// The 0.02 s frame is repeated in the position steps and the expected clip time below, so they
    /// must change together.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    static AnimationClip Clip(string name)
    {
        AnimationAssets.LoadAll(RepoPaths.Assets);
        return AnimationAssets.Clip(name) ?? throw new Xunit.Sdk.XunitException($"no clip {name}");
    }

    /// <summary>
    /// The walk state takes its speed from StrideRate, whose default of 1 plays the clip at its own
    /// pace.
    /// </summary>
    const string ControllerJson = """
        { "parameters": [ { "name": "StrideRate", "type": "float", "default": 1 } ],
          "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "walk", "speedParameter": "StrideRate" } ] } ] }
        """;

    [Theory]
    [InlineData(0.3)]   // the child creeping
    [InlineData(0.6)]
    [InlineData(0.9)]
    public void A_character_moving_at_a_steady_pace_plays_its_walk_so_the_planted_foot_keeps_up(double metresPerSecond)
    {
        var go = new GameObject("child");
        go.Transform.LocalScale = new Vector3(0.67f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorControllerLoader.Parse(ControllerJson, "c.controller.json", "c", n => Clip(n));
        var looks = go.AddComponent<HumanoidRenderer>();
        looks.Look = "child";
        var stride = go.AddComponent<StrideMatch>();
        host.StepFrame();
        float v = (float)metresPerSecond;
        // Two seconds of even movement before anything is measured; at 0.3 m/s each frame adds
        // 0.006 m.
        for (int i = 0; i < 100; i++)
        {
            go.Transform.Position += new Vector3(0, 0, v * 0.02f);
            host.StepFrame();
        }
        // the planted foot goes back as fast as the body goes forward: the clip's floor speed times the rate
        float leg = CastProportions.Child.LegLength * 0.67f;
        // The leg is shortened by the same 0.67 as the object's scale, because a smaller body
        // covers less floor with the same clip.
        var walk = animator.GetCurrentAnimatorStateInfo(0).State!;
        float footSpeed = StrideSpeed.PerLegLength(walk) * leg * stride.Rate;
        Assert.Equal(v, footSpeed, 0.02f);
        Assert.Equal(stride.Rate, animator.GetFloat("StrideRate"));
        // and the state's time runs at that rate
        float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        go.Transform.Position += new Vector3(0, 0, v * 0.02f);
        host.StepFrame();
        // Normalized time counts in clip lengths, so one frame adds rate × 0.02 / length: at rate
        // 1, a one-second clip would gain 0.02.
        Assert.Equal(stride.Rate * 0.02f / walk.Length, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - before, 0.002f);
    }

    [Fact]
    public void A_standing_character_or_a_jump_across_the_house_leaves_the_walk_at_its_own_pace()
    {
        var go = new GameObject("child");
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorControllerLoader.Parse(ControllerJson, "c.controller.json", "c", n => Clip(n));
        var stride = go.AddComponent<StrideMatch>();
        for (int i = 0; i < 20; i++) host.StepFrame();
        Assert.Equal(1f, stride.Rate);
        // Thirty units in one 0.02 s frame would be 1500 units per second, which must count as a
        // jump and not as a walking pace.
        go.Transform.Position += new Vector3(30, 0, 0);   // through a vent
        host.StepFrame();
        Assert.Equal(1f, stride.Rate);
    }
}
