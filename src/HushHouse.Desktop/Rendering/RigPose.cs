using System.Numerics;

namespace HushHouse.Desktop.Rendering;

/// <summary>Local joint rotations relative to the standing bind pose, plus an offset of the hips.</summary>
public sealed class RigPose
{
    public static readonly int BoneCount = Enum.GetValues<RigBone>().Length;

    public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.Identity, BoneCount).ToArray();
    /// <summary>Moves the hips from their standing height (crouching lowers them, crawling too).</summary>
    public Vector3 HipsOffset;

    public Quaternion this[RigBone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(RigPose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }
}
