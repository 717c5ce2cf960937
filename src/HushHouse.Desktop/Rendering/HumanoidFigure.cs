using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>One primitive of a drawn character, placed in the world.</summary>
public readonly record struct RigPart(PrimitiveShape Shape, Matrix4x4 World, Color Color);

/// <summary>
/// Builds a character out of primitives: torso, head with hair and eyes, arms and legs hanging from joints.
/// The character stands on its origin facing +Z; the pose turns each joint.
/// </summary>
public static class HumanoidFigure
{
    static readonly RigBone?[] parents =
    {
        null, RigBone.Hips, RigBone.Spine, RigBone.Chest, RigBone.Neck,
        RigBone.Chest, RigBone.LeftUpperArm, RigBone.LeftLowerArm,
        RigBone.Chest, RigBone.RightUpperArm, RigBone.RightLowerArm,
        RigBone.Hips, RigBone.LeftUpperLeg, RigBone.LeftLowerLeg,
        RigBone.Hips, RigBone.RightUpperLeg, RigBone.RightLowerLeg,
    };

    [ThreadStatic] static Matrix4x4[]? scratch;

    public static RigBone? Parent(RigBone bone) => parents[(int)bone];

    /// <summary>Where each joint sits relative to its parent joint in the bind pose.</summary>
    public static Vector3 BindOffset(HumanoidBuild b, RigBone bone)
    {
        float t = b.TorsoLength, sw = b.Height * b.ShoulderWidthShare, hw = b.Height * b.HipWidthShare;
        return bone switch
        {
            RigBone.Hips => new Vector3(0, b.LegLength, 0),
            RigBone.Spine => new Vector3(0, t * 0.1f, 0),
            RigBone.Chest => new Vector3(0, t * 0.4f, 0),
            RigBone.Neck => new Vector3(0, t * 0.5f, 0),
            RigBone.Head => new Vector3(0, b.NeckLength, 0),
            RigBone.LeftUpperArm => new Vector3(-sw / 2, t * 0.42f, 0),
            RigBone.RightUpperArm => new Vector3(sw / 2, t * 0.42f, 0),
            RigBone.LeftLowerArm or RigBone.RightLowerArm => new Vector3(0, -b.UpperArmLength, 0),
            RigBone.LeftHand or RigBone.RightHand => new Vector3(0, -b.LowerArmLength, 0),
            RigBone.LeftUpperLeg => new Vector3(-hw / 2, 0, 0),
            RigBone.RightUpperLeg => new Vector3(hw / 2, 0, 0),
            RigBone.LeftLowerLeg or RigBone.RightLowerLeg => new Vector3(0, -b.ThighLength, 0),
            RigBone.LeftFoot or RigBone.RightFoot => new Vector3(0, -b.ShinLength, 0),
            _ => Vector3.Zero,
        };
    }

    /// <summary>World matrices of every joint for <paramref name="pose"/> under <paramref name="root"/>.</summary>
    public static void JointMatrices(HumanoidBuild build, RigPose? pose, Matrix4x4 root, Span<Matrix4x4> joints)
    {
        for (int i = 0; i < RigPose.BoneCount; i++)
        {
            var bone = (RigBone)i;
            var offset = BindOffset(build, bone);
            if (bone == RigBone.Hips && pose != null) offset += pose.HipsOffset;
            var rot = pose?.Rotations[i] ?? Quaternion.Identity;
            var local = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(offset);
            var parent = parents[i];
            joints[i] = local * (parent is { } p ? joints[(int)p] : root);
        }
    }

    /// <summary>Appends the character's primitives to <paramref name="parts"/>.</summary>
    public static void Build(HumanoidBuild b, RigPose? pose, Matrix4x4 root, List<RigPart> parts)
    {
        var j = scratch ??= new Matrix4x4[RigPose.BoneCount];
        JointMatrices(b, pose, root, j);

        float t = b.TorsoLength, sw = b.Height * b.ShoulderWidthShare, hw = b.Height * b.HipWidthShare;
        float depth = b.Height * b.BodyDepthShare, limb = b.Limb, head = b.HeadSize;

        void Part(RigBone bone, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color)
        {
            // Capsules and cylinders are 2 units tall at scale 1
            var s = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(size.X, size.Y / 2, size.Z) : size;
            parts.Add(new RigPart(shape, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(centre) * j[(int)bone], color));
        }

        // trunk
        Part(RigBone.Hips, PrimitiveShape.Capsule, new Vector3(0, t * 0.08f, 0), new Vector3(hw + limb * 1.3f, t * 0.34f, depth * 0.95f), b.Trousers);
        Part(RigBone.Spine, PrimitiveShape.Capsule, new Vector3(0, t * 0.22f, 0), new Vector3(sw * 0.8f, t * 0.55f, depth), b.Shirt);
        Part(RigBone.Chest, PrimitiveShape.Capsule, new Vector3(0, t * 0.26f, 0), new Vector3(sw + limb * 0.4f, t * 0.58f, depth * 1.05f), b.Shirt);
        if (b.Dress)
            Part(RigBone.Hips, PrimitiveShape.Cylinder, new Vector3(0, -b.ThighLength * 0.35f, 0),
                new Vector3(hw * 2f + limb * 2f, b.ThighLength * 0.9f, depth * 1.5f), b.Shirt);

        // neck and head
        Part(RigBone.Neck, PrimitiveShape.Cylinder, new Vector3(0, b.NeckLength * 0.5f, 0), new Vector3(limb * 0.9f, b.NeckLength * 1.6f, limb * 0.9f), b.Skin);
        Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.5f, 0), new Vector3(head * 0.82f, head, head * 0.9f), b.Skin);
        switch (b.HairStyle)
        {
            case 1: // long
                Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.62f, -head * 0.06f), new Vector3(head * 0.9f, head * 0.85f, head * 0.92f), b.Hair);
                Part(RigBone.Head, PrimitiveShape.Box, new Vector3(0, head * 0.3f, -head * 0.28f), new Vector3(head * 0.86f, head * 0.8f, head * 0.3f), b.Hair);
                break;
            case 2: // bun
                Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.62f, -head * 0.05f), new Vector3(head * 0.88f, head * 0.8f, head * 0.9f), b.Hair);
                Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.95f, -head * 0.3f), new Vector3(head * 0.38f, head * 0.36f, head * 0.38f), b.Hair);
                break;
            default: // short
                Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.66f, -head * 0.05f), new Vector3(head * 0.86f, head * 0.72f, head * 0.9f), b.Hair);
                break;
        }
        var eye = new Color(0.08f, 0.08f, 0.1f);
        float eyeSize = head * 0.12f;
        Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(-head * 0.17f, head * 0.52f, head * 0.4f), new Vector3(eyeSize), eye);
        Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(head * 0.17f, head * 0.52f, head * 0.4f), new Vector3(eyeSize), eye);
        Part(RigBone.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.4f, head * 0.44f), new Vector3(head * 0.1f, head * 0.12f, head * 0.1f), b.Skin);

        // arms: sleeve, forearm, hand
        foreach (var (upper, lower, hand) in new[] { (RigBone.LeftUpperArm, RigBone.LeftLowerArm, RigBone.LeftHand), (RigBone.RightUpperArm, RigBone.RightLowerArm, RigBone.RightHand) })
        {
            Part(upper, PrimitiveShape.Capsule, new Vector3(0, -b.UpperArmLength / 2, 0), new Vector3(limb, b.UpperArmLength + limb, limb), b.Shirt);
            Part(lower, PrimitiveShape.Capsule, new Vector3(0, -b.LowerArmLength / 2, 0), new Vector3(limb * 0.85f, b.LowerArmLength + limb * 0.8f, limb * 0.85f), b.Skin);
            Part(hand, PrimitiveShape.Sphere, new Vector3(0, -b.HandLength * 0.5f, 0), new Vector3(limb * 0.95f, b.HandLength * 1.3f, limb * 0.7f), b.Skin);
        }

        // legs: thigh, shin, shoe
        var shin = b.Dress ? b.Skin : b.Trousers;
        foreach (var (upper, lower, foot) in new[] { (RigBone.LeftUpperLeg, RigBone.LeftLowerLeg, RigBone.LeftFoot), (RigBone.RightUpperLeg, RigBone.RightLowerLeg, RigBone.RightFoot) })
        {
            Part(upper, PrimitiveShape.Capsule, new Vector3(0, -b.ThighLength / 2, 0), new Vector3(limb * 1.25f, b.ThighLength + limb, limb * 1.25f), b.Dress ? b.Skin : b.Trousers);
            Part(lower, PrimitiveShape.Capsule, new Vector3(0, -b.ShinLength / 2, 0), new Vector3(limb * 1.05f, b.ShinLength + limb * 0.8f, limb * 1.05f), shin);
            Part(foot, PrimitiveShape.Box, new Vector3(0, -b.FootHeight * 0.5f, b.LegLength * 0.09f), new Vector3(limb * 1.1f, b.FootHeight, b.LegLength * 0.3f), b.Shoes);
        }
    }
}
