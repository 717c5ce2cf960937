/*
 * Adjusts a sampled pose in place so that hands and feet reach their goals and the head faces a
 * point. Apply brings world-space goals into the character's space, solves each weighted limb, and
 * then turns the chest and head towards the look-at point. Forward supplies the joint rotations
 * and positions for these steps, in two buffers that Apply allocates and TurnTowards refills.
 * Results are always written back as local rotations, so any step that needs current joint
 * positions has to run Forward again first.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Applies an animator's IK goals and look-at to a sampled pose (limbs by <see cref="TwoBoneIk"/>, head by a clamped turn).</summary>
public static class HumanoidIk
{
    /// <summary>
    /// Hand and foot goal rotations are the orientation of the target point: its forward (+Z) is where the fingers or toes point.
    /// This maps that onto the rest orientation of a hand (fingers down) or foot.
    /// </summary>
    static readonly Quaternion handFromGoal = AnimMath.Euler(new Vector3(-90, 0, 0));

    readonly record struct Limb(int Upper, int Lower, int End, AvatarIKGoal Goal);

    /// <summary>
    /// Each entry is a parent, child, grandchild chain in the rig. The chains share no joints, so
    /// solving one limb leaves the others' local rotations alone.
    /// </summary>
    static readonly Limb[] limbs =
    {
        new((int)HumanBodyBones.LeftUpperArm, (int)HumanBodyBones.LeftLowerArm, (int)HumanBodyBones.LeftHand, AvatarIKGoal.LeftHand),
        new((int)HumanBodyBones.RightUpperArm, (int)HumanBodyBones.RightLowerArm, (int)HumanBodyBones.RightHand, AvatarIKGoal.RightHand),
        new((int)HumanBodyBones.LeftUpperLeg, (int)HumanBodyBones.LeftLowerLeg, (int)HumanBodyBones.LeftFoot, AvatarIKGoal.LeftFoot),
        new((int)HumanBodyBones.RightUpperLeg, (int)HumanBodyBones.RightLowerLeg, (int)HumanBodyBones.RightFoot, AvatarIKGoal.RightFoot),
    };

    /// <summary>Bends <paramref name="pose"/> towards the goals. <paramref name="characterToWorld"/> places the character (feet at its origin).</summary>
    public static void Apply(HumanoidPose pose, HumanoidSkeleton skeleton, Matrix4x4 characterToWorld, IkGoals goals)
    {
        if (!goals.Any) return;
        // A matrix without an inverse, such as one with zero scale, leaves the pose as sampled.
        if (!Matrix4x4.Invert(characterToWorld, out var worldToCharacter)) return;
        Matrix4x4.Decompose(characterToWorld, out _, out var characterRotation, out _);
        var toCharacterRotation = Quaternion.Inverse(characterRotation);

        Span<Quaternion> rot = stackalloc Quaternion[HumanoidRig.JointCount];
        Span<Vector3> pos = stackalloc Vector3[HumanoidRig.JointCount];

        foreach (var limb in limbs)
        {
            ref var goal = ref goals[limb.Goal];
            float pw = Math.Clamp(goal.PositionWeight, 0, 1), rw = Math.Clamp(goal.RotationWeight, 0, 1);
            if (pw <= 0 && rw <= 0) continue;
            Forward(pose, skeleton, rot, pos);
            Vector3 target = Vector3.Transform(goal.Position, worldToCharacter);
            if (pw > 0)
            {
                Vector3 a = pos[limb.Upper], b = pos[limb.Lower], c = pos[limb.End];
                // The position weight moves the aim point rather than blending rotations: at 0.5
                // the limb reaches for the midpoint between its sampled end and the goal.
                Vector3 aim = Vector3.Lerp(c, target, pw);
                var (du, dl) = TwoBoneIk.Solve(a, b, c, aim, PoleFor(limb, rot, a, b));
                int parent = HumanoidRig.ParentOf(limb.Upper);
                // The solver's rotations are applied on the left, so they act in character space
                // on top of the sampled orientation.
                var upperWorld = du * rot[limb.Upper];
                var lowerWorld = dl * rot[limb.Lower];
                // A local rotation is the inverse of the parent's rotation times the joint's own.
                // The lower joint must use the new upper rotation, not the sampled one.
                pose.LocalRotations[limb.Upper] = Quaternion.Normalize(Quaternion.Inverse(rot[parent]) * upperWorld);
                pose.LocalRotations[limb.Lower] = Quaternion.Normalize(Quaternion.Inverse(upperWorld) * lowerWorld);
                // Keeps the buffer in step with the pose, because the rotation goal below starts
                // from the bent limb. The end joint keeps its local rotation and so swings along
                // with the lower one.
                rot[limb.Upper] = upperWorld;
                rot[limb.Lower] = lowerWorld;
                rot[limb.End] = lowerWorld * pose.LocalRotations[limb.End];
            }
            if (rw > 0)
            {
                var wanted = toCharacterRotation * goal.Rotation * handFromGoal;
                var endWorld = Quaternion.Slerp(rot[limb.End], wanted, rw);
                // Only the end joint changes here, so the position reached above is kept.
                pose.LocalRotations[limb.End] = Quaternion.Normalize(Quaternion.Inverse(rot[limb.Lower]) * endWorld);
            }
        }

        if (goals.LookAtWeight > 0)
        {
            Vector3 target = Vector3.Transform(goals.LookAtPosition, worldToCharacter);
            float w = Math.Clamp(goals.LookAtWeight, 0, 1);
            // A clamp weight of 0 allows 180 degrees, 0.5 allows 90 and 1 allows none.
            float maxAngle = MathF.PI * (1 - Math.Clamp(goals.LookAtClampWeight, 0, 1));
            // Halved so that the chest takes at most half of the turn. The head comes second and
            // covers what is left, measured from where the chest has already carried it.
            float body = Math.Clamp(goals.LookAtBodyWeight, 0, 1) * 0.5f;
            if (body > 0) TurnTowards(pose, skeleton, rot, pos, (int)HumanBodyBones.Chest, target, w * body, maxAngle);
            TurnTowards(pose, skeleton, rot, pos, (int)HumanBodyBones.Head, target, w * Math.Clamp(goals.LookAtHeadWeight, 0, 1), maxAngle);
        }
    }

    /// <summary>
    /// Gives a point on the side of the middle joint towards which the limb should bend. It is
    /// offset in proportion to the upper segment: with a 0.28 upper arm, the left elbow's point
    /// lies (-0.14, -0.084, -0.28) away in the chest's frame.
    /// </summary>
    static Vector3 PoleFor(Limb limb, Span<Quaternion> rot, Vector3 a, Vector3 b)
    {
        // elbows bend backwards and out, knees forwards, in the frame of the joint above the limb
        int parent = HumanoidRig.ParentOf(limb.Upper);
        bool arm = limb.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;
        float side = limb.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.LeftFoot ? -1 : 1;
        Vector3 dir = arm ? new Vector3(side * 0.5f, -0.3f, -1f) : new Vector3(side * 0.1f, 0, 1f);
        return b + Vector3.Transform(dir, rot[parent]) * Vector3.Distance(a, b);
    }

    /// <summary>
    /// Turns one joint by the angle between the head's gaze and the target. The gaze is measured at
    /// the head even when the chest is the joint being turned.
    /// </summary>
    static void TurnTowards(HumanoidPose pose, HumanoidSkeleton skeleton, Span<Quaternion> rot, Span<Vector3> pos, int joint, Vector3 target, float weight, float maxAngle)
    {
        if (weight <= 0) return;
        Forward(pose, skeleton, rot, pos);
        Vector3 eye = pos[(int)HumanBodyBones.Head] + Vector3.Transform(new Vector3(0, 0.1f, 0), rot[(int)HumanBodyBones.Head]);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot[(int)HumanBodyBones.Head]);
        var turn = AnimMath.FromTo(forward, target - eye);
        float angle = AnimMath.AngleOf(turn);
        // Cuts the turn down to the limit: 120 degrees with a limit of 90 keeps 0.75 of it. The
        // weight is applied afterwards, so weight 0.5 then gives 45 degrees.
        if (angle > maxAngle && angle > 1e-6f) turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
        turn = Quaternion.Slerp(Quaternion.Identity, turn, weight);
        int parent = HumanoidRig.ParentOf(joint);
        // The turn is in character space, so it goes between the parent's inverse and the joint's
        // rotation. The buffers are stale after this until Forward runs again.
        pose.LocalRotations[joint] = Quaternion.Normalize(Quaternion.Inverse(rot[parent]) * turn * rot[joint]);
    }

    /// <summary>Joint rotations and positions in the character's space.</summary>
    internal static void Forward(HumanoidPose pose, HumanoidSkeleton skeleton, Span<Quaternion> rot, Span<Vector3> pos)
    {
        // Relies on the rig order, where a parent's entry is filled before its children read it.
        for (int i = 0; i < HumanoidRig.JointCount; i++)
        {
            var offset = skeleton.Offset(i);
            int p = HumanoidRig.ParentOf(i);
            if (p < 0)
            {
                // The pose stores the hips offset for the default adult, so a skeleton of scale
                // 0.5 moves by half of it.
                offset.Y += pose.HipsHeightOffset * skeleton.Scale;
                rot[i] = pose.LocalRotations[i];
                pos[i] = offset;
            }
            else
            {
                rot[i] = rot[p] * pose.LocalRotations[i];
                // The offset lies in the parent's space, so only the parent's rotation moves this
                // joint.
                pos[i] = pos[p] + Vector3.Transform(offset, rot[p]);
            }
        }
    }
}
