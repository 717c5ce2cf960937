using System.Numerics;

namespace HushHouse.Engine;

/// <summary>The joints of the humanoid rig that clips animate, in rig order (parents come before their children).</summary>
public enum HumanBodyBones
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>
/// The one place that names the humanoid rig: joint names (also the names of the bone objects under a character),
/// parents, and the rest skeleton of a standing adult about 1.8 units tall with its feet at the origin.
/// In the rest pose every joint's local rotation is the identity, the arms hang down along the sides and the body faces +Z.
/// </summary>
public static class HumanoidRig
{
    public const int JointCount = 17;

    static readonly string[] names = Enum.GetNames<HumanBodyBones>();

    /// <summary>Parent joint of each joint; -1 for the hips, whose parent is the character's own transform.</summary>
    static readonly int[] parents =
    {
        -1, 0, 1, 2, 3,
        2, 5, 6,
        2, 8, 9,
        0, 11, 12,
        0, 14, 15,
    };

    /// <summary>Rest position of each joint in its parent's space (hips: in the character's space).</summary>
    static readonly Vector3[] restOffsets =
    {
        new(0, 0.98f, 0), new(0, 0.10f, 0), new(0, 0.20f, 0), new(0, 0.22f, 0), new(0, 0.10f, 0),
        new(-0.19f, 0.18f, 0), new(0, -0.28f, 0), new(0, -0.26f, 0),
        new(0.19f, 0.18f, 0), new(0, -0.28f, 0), new(0, -0.26f, 0),
        new(-0.10f, -0.05f, 0), new(0, -0.44f, 0), new(0, -0.43f, 0),
        new(0.10f, -0.05f, 0), new(0, -0.44f, 0), new(0, -0.43f, 0),
    };

    public static IReadOnlyList<string> JointNames => names;
    public static string NameOf(HumanBodyBones bone) => names[(int)bone];
    public static int ParentOf(int joint) => parents[joint];
    public static Vector3 RestOffset(int joint) => restOffsets[joint];

    /// <summary>Joint index for a rig joint name (exact spelling), or -1.</summary>
    public static int IndexOf(string name) => Array.IndexOf(names, name);

    /// <summary>The default rest skeleton, shared and never changed.</summary>
    public static HumanoidSkeleton DefaultSkeleton { get; } = new(restOffsets);
}

/// <summary>Builds the bone objects of the rig under a character, so its animator moves them and hands, head and feet can carry things.</summary>
public static class HumanoidRigBuilder
{
    /// <summary>Creates Hips, Spine, ... under <paramref name="character"/>, sized by <paramref name="scale"/> (1 = an adult of about 1.8 units).</summary>
    public static Transform CreateBones(Transform character, float scale = 1f)
    {
        var made = new Transform[HumanoidRig.JointCount];
        for (int i = 0; i < made.Length; i++)
        {
            var go = new GameObject(HumanoidRig.JointNames[i]);
            int p = HumanoidRig.ParentOf(i);
            go.Transform.SetParent(p < 0 ? character : made[p], worldPositionStays: false);
            go.Transform.LocalPosition = HumanoidRig.RestOffset(i) * scale;
            made[i] = go.Transform;
        }
        return made[0];
    }
}
