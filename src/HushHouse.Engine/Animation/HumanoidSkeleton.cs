using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Rest offsets of the rig's joints (each in its parent's space) for one character's proportions.</summary>
public sealed class HumanoidSkeleton
{
    readonly Vector3[] offsets;

    public HumanoidSkeleton(IReadOnlyList<Vector3> restOffsets)
    {
        if (restOffsets.Count != HumanoidRig.JointCount)
            throw new ArgumentException($"a humanoid skeleton needs {HumanoidRig.JointCount} joint offsets, got {restOffsets.Count}", nameof(restOffsets));
        offsets = restOffsets.ToArray();
        Scale = offsets[0].Y > 1e-6f ? offsets[0].Y / HumanoidRig.RestOffset(0).Y : 1f;
    }

    /// <summary>Size against the default adult rig (hips height ratio); clips' hips offsets are scaled by it.</summary>
    public float Scale { get; }

    public Vector3 Offset(int joint) => offsets[joint];
    public Vector3 Offset(HumanBodyBones bone) => offsets[(int)bone];

    /// <summary>The default skeleton scaled uniformly (a child is the adult rig at a smaller scale).</summary>
    public static HumanoidSkeleton Scaled(float scale)
    {
        var o = new Vector3[HumanoidRig.JointCount];
        for (int i = 0; i < o.Length; i++) o[i] = HumanoidRig.RestOffset(i) * scale;
        return new HumanoidSkeleton(o);
    }
}
