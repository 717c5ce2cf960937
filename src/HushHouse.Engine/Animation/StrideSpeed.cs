using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// How fast a moving state's clip carries a planted foot backwards, per metre of leg: of the two feet (the two hands,
/// for a clip that goes on all fours) the lower is taken as the one on the floor at each moment, and its travel along
/// the body over a pass, divided by the pass's seconds, is the speed the body moves when nothing slides. Worked out
/// once per state.
/// </summary>
public static class StrideSpeed
{
    static readonly Dictionary<AnimatorState, float> known = new(ReferenceEqualityComparer.Instance);
    static readonly Lock gate = new();

    /// <summary>
    /// Measures every state of <paramref name="controller"/> that is paced by its stride, once: an animator asks as it
    /// comes on (a level loading), so the first steps in play find the figure made.
    /// </summary>
    public static void Prepare(AnimatorController controller)
    {
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.SpeedParameterIndex >= 0) PerLegLength(state);
            }
        }
    }

    public static float PerLegLength(AnimatorState state)
    {
        lock (gate)
        {
            if (known.TryGetValue(state, out float v)) return v;
            v = state.Clip is { } clip ? Measure(clip) / state.Length : 0f;
            known[state] = v;
            return v;
        }
    }

    /// <summary>Leg lengths the planted foot (or hand) travels back over one pass of <paramref name="clip"/>.</summary>
    public static float Measure(AnimationClip clip, int samples = 64)
    {
        var skeleton = HumanoidRig.DefaultSkeleton;
        float leg = HumanoidRig.RestOffset(0).Y + HumanoidRig.RestOffset((int)HumanBodyBones.LeftUpperLeg).Y;
        var pose = new HumanoidPose();
        var frames = new Matrix4x4[samples + 1][];
        float lowestHand = float.MaxValue;
        for (int i = 0; i <= samples; i++)
        {
            clip.SampleHumanoid(clip.Length * i / samples, pose);
            frames[i] = new Matrix4x4[HumanoidRig.JointCount];
            pose.ComputeWorld(skeleton, Matrix4x4.Identity, frames[i]);
            lowestHand = MathF.Min(lowestHand, MathF.Min(frames[i][(int)HumanBodyBones.LeftHand].M42, frames[i][(int)HumanBodyBones.RightHand].M42));
        }
        // hands near the floor: a crawl, which the hands carry
        var (left, right) = lowestHand < 0.25f * leg
            ? ((int)HumanBodyBones.LeftHand, (int)HumanBodyBones.RightHand)
            : ((int)HumanBodyBones.LeftFoot, (int)HumanBodyBones.RightFoot);
        float travel = 0;
        for (int i = 0; i < samples; i++)
        {
            var a = frames[i];
            int down = a[left].M42 <= a[right].M42 ? left : right;
            // the body faces +Z: a planted foot moves towards -Z as the body passes over it
            travel += a[down].M43 - frames[i + 1][down].M43;
        }
        return Math.Max(0f, travel) / leg;
    }
}
