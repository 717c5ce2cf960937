using System.Numerics;

namespace HushHouse.Engine;

/// <summary>The limbs an animator can reach towards a point in its IK pass.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>IK goals and look-at of one animator for the current frame, in world space. Weights start at 0 every frame.</summary>
public sealed class IkGoals
{
    public struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    readonly Goal[] goals = new Goal[4];

    public Vector3 LookAtPosition { get; set; }
    public float LookAtWeight { get; set; }
    public float LookAtBodyWeight { get; set; }
    public float LookAtHeadWeight { get; set; } = 1;
    public float LookAtEyesWeight { get; set; }
    /// <summary>0: the head turns as far as needed; 1: it does not turn at all; 0.5: at most a quarter turn.</summary>
    public float LookAtClampWeight { get; set; } = 0.5f;

    public IkGoals() => Clear();

    public ref Goal this[AvatarIKGoal goal] => ref goals[(int)goal];

    public bool Any
    {
        get
        {
            if (LookAtWeight > 0) return true;
            foreach (var g in goals) if (g.PositionWeight > 0 || g.RotationWeight > 0) return true;
            return false;
        }
    }

    /// <summary>Weights back to 0 (positions and rotations are kept, like the usual engines).</summary>
    public void ClearWeights()
    {
        for (int i = 0; i < goals.Length; i++) { goals[i].PositionWeight = 0; goals[i].RotationWeight = 0; }
        LookAtWeight = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < goals.Length; i++) goals[i] = new Goal { Rotation = Quaternion.Identity };
        LookAtPosition = Vector3.Zero;
        LookAtWeight = 0; LookAtBodyWeight = 0; LookAtHeadWeight = 1; LookAtEyesWeight = 0; LookAtClampWeight = 0.5f;
    }
}
