using System.Numerics;

namespace HushHouse.Engine;

/// <summary>What a transform curve of a clip drives on its object (relative to the object's rest transform).</summary>
public enum ClipProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>A curve that moves one transform of the animated object: added to its rest position, turned on top of its rest rotation, or multiplying its rest scale.</summary>
public sealed record TransformCurve(string Path, ClipProperty Property, Curve3 Curve);

/// <summary>
/// A keyframed animation: joint rotations of the humanoid rig (Euler degrees relative to the rest pose), the hips' height offset,
/// and curves for plain transforms (doors, drawers, icons). Loaded from assets/clips/NAME.clip.json.
/// </summary>
public sealed class AnimationClip : Asset
{
    readonly Curve3?[] joints = new Curve3?[HumanoidRig.JointCount];

    public float Length { get; }
    public bool Loop { get; }
    public Curve3? HipsHeight { get; }
    public IReadOnlyList<TransformCurve> TransformCurves { get; }
    /// <summary>True for the joints this clip animates; a layer with this clip leaves the other joints to the layers below.</summary>
    public bool[] JointMask { get; } = new bool[HumanoidRig.JointCount];
    public bool HasHumanoidCurves { get; }

    public AnimationClip(string name, float length, bool loop, IReadOnlyDictionary<HumanBodyBones, Curve3> jointCurves,
        Curve3? hipsHeight = null, IReadOnlyList<TransformCurve>? transformCurves = null)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length must be positive");
        Name = name;
        Length = length;
        Loop = loop;
        HipsHeight = hipsHeight;
        TransformCurves = transformCurves ?? Array.Empty<TransformCurve>();
        foreach (var (bone, curve) in jointCurves)
        {
            joints[(int)bone] = curve;
            JointMask[(int)bone] = true;
        }
        HasHumanoidCurves = jointCurves.Count > 0 || hipsHeight != null;
    }

    public Curve3? CurveOf(HumanBodyBones bone) => joints[(int)bone];

    /// <summary>Clip time for a time in seconds: wrapped when looping, held at the ends otherwise.</summary>
    public float WrapTime(float time)
    {
        if (Loop)
        {
            float t = time % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(time, 0, Length);
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds (wrapped or held): joints without curves are left at rest.</summary>
    public void SampleHumanoid(float time, HumanoidPose pose)
    {
        float t = WrapTime(time);
        for (int i = 0; i < joints.Length; i++)
            pose.LocalRotations[i] = joints[i] is { } c ? AnimMath.Euler(c.Sample(t)) : Quaternion.Identity;
        pose.HipsHeightOffset = HipsHeight?.Sample(t).X ?? 0;
    }

    /// <summary>The Euler angles of one joint at a time (degrees), for tools and tests.</summary>
    public Vector3 SampleJointEuler(HumanBodyBones bone, float time) => joints[(int)bone]?.Sample(WrapTime(time)) ?? Vector3.Zero;
}
