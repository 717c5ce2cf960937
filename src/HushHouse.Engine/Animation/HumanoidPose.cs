using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A pose of the humanoid rig: each joint's local rotation (relative to its rest orientation) and the hips' height offset.
/// The animator fills one per frame from its clips, layers, cross-fades and IK; the renderer draws characters from it.
/// </summary>
public sealed class HumanoidPose
{
    public Quaternion[] LocalRotations { get; } = new Quaternion[HumanoidRig.JointCount];
    /// <summary>Added to the hips' rest height (units of the skeleton, negative to crouch or lie down).</summary>
    public float HipsHeightOffset { get; set; }

    public HumanoidPose() => Reset();

    public Quaternion this[HumanBodyBones bone]
    {
        get => LocalRotations[(int)bone];
        set => LocalRotations[(int)bone] = value;
    }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(LocalRotations, Quaternion.Identity);
        HipsHeightOffset = 0;
    }

    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.LocalRotations, LocalRotations, LocalRotations.Length);
        HipsHeightOffset = other.HipsHeightOffset;
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="weight"/> (0 keeps this, 1 takes other), for the joints in <paramref name="mask"/> (all when null).</summary>
    public void BlendTowards(HumanoidPose other, float weight, bool[]? mask = null, bool blendHips = true)
    {
        if (weight <= 0) return;
        weight = MathF.Min(weight, 1);
        for (int i = 0; i < LocalRotations.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            LocalRotations[i] = weight >= 1 ? other.LocalRotations[i] : Quaternion.Slerp(LocalRotations[i], other.LocalRotations[i], weight);
        }
        if (blendHips) HipsHeightOffset += (other.HipsHeightOffset - HipsHeightOffset) * weight;
    }

    /// <summary>
    /// Forward kinematics: the world matrix of every joint (rotation and position; scale comes from <paramref name="characterToWorld"/>).
    /// <paramref name="characterToWorld"/> is the character's local-to-world matrix (row-vector convention of System.Numerics).
    /// </summary>
    public void ComputeWorld(HumanoidSkeleton skeleton, Matrix4x4 characterToWorld, Span<Matrix4x4> world)
    {
        if (world.Length < HumanoidRig.JointCount) throw new ArgumentException("one matrix per joint is needed", nameof(world));
        for (int i = 0; i < HumanoidRig.JointCount; i++)
        {
            var offset = skeleton.Offset(i);
            if (i == 0) offset.Y += HipsHeightOffset * skeleton.Scale;
            var local = Matrix4x4.CreateFromQuaternion(LocalRotations[i]) * Matrix4x4.CreateTranslation(offset);
            int p = HumanoidRig.ParentOf(i);
            world[i] = local * (p < 0 ? characterToWorld : world[p]);
        }
    }

    /// <summary>World positions of all joints (see <see cref="ComputeWorld"/>).</summary>
    public Vector3[] ComputeWorldPositions(HumanoidSkeleton skeleton, Matrix4x4 characterToWorld)
    {
        Span<Matrix4x4> world = stackalloc Matrix4x4[HumanoidRig.JointCount];
        ComputeWorld(skeleton, characterToWorld, world);
        var result = new Vector3[HumanoidRig.JointCount];
        for (int i = 0; i < result.Length; i++) result[i] = world[i].Translation;
        return result;
    }
}
