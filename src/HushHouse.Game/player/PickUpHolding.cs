using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// What the pick-up controllers share: attaching, resetting and putting objects down on the ground, the hand
/// grips, the animator-layer waits and the completion message.
/// </summary>
public static class PickUpHolding
{
    /// <summary>Height an object is put down at when no ground is found under it.</summary>
    public const float NoGroundHeight = -0.269f;

    /// <summary>Where the phone sits on the head bone, and how it is turned.</summary>
    public static readonly Vector3 PhonePosition = new(0.088f, 0.051f, 0.078f);
    public static readonly Vector3 PhoneAngles = new(-15.154f, -96.474f, 43.23f);

    public static void zero1(Transform t1)
    {
        t1.LocalPosition = Vector3.Zero;
        t1.LocalEulerAngles = Vector3.Zero;
        t1.LocalScale = Vector3.One;
    }

    public static void zero2(Transform t1)
    {
        t1.LocalPosition = Vector3.Zero;
        t1.LocalEulerAngles = Vector3.Zero;
    }

    public static void zero3(Transform t1, Vector3 v)
    {
        t1.LocalPosition = v;
        t1.LocalEulerAngles = Vector3.Zero;
    }

    public static void zero4onlyPos(Transform t1) => t1.LocalPosition = Vector3.Zero;

    public static void zero4onlyRot(Transform t1) => t1.LocalEulerAngles = Vector3.Zero;

    /// <summary>Attach under <paramref name="anchor"/> at <paramref name="v"/> with zero angles, scale unchanged.</summary>
    public static void Under(Transform item, Transform? anchor, Vector3 v)
    {
        item.SetParent(anchor, true);
        zero3(item, v);
    }

    /// <summary>Attach under <paramref name="anchor"/> and reset the local placement and scale.</summary>
    public static void ResetUnder(Transform item, Transform? anchor)
    {
        item.SetParent(anchor, true);
        zero1(item);
    }

    /// <summary>Attach to the head bone of <paramref name="anim"/> where a phone is held to the ear.</summary>
    public static void ToHead(Transform item, Animator? anim)
    {
        var head = anim?.GetBoneTransform(HumanBodyBones.Head) ?? anim?.Transform;
        if (anim is not null && anim.GetBoneTransform(HumanBodyBones.Head) is null)
            Log.Warning($"{anim}: no head bone to hold the phone; it is held at the character's root");
        item.SetParent(head, true);
        item.LocalPosition = PhonePosition;
        item.LocalEulerAngles = PhoneAngles;
    }

    /// <summary>Puts <paramref name="item"/> at <paramref name="pos"/>'s x and z, resting on the ground found under it.</summary>
    public static void PutOnGround(Transform item, Vector3 pos, LayerMask layer)
    {
        float height = NoGroundHeight;
        if (Physics.Raycast(item.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, layer, QueryTriggerInteraction.Ignore))
        {
            float sizeY = item.GetComponent<BoxCollider>()?.Size.Y ?? 0f;
            height = hit.Point.Y + item.LocalScale.Y * sizeY * 0.5f;
        }
        item.Position = new Vector3(pos.X, height, pos.Z);
    }

    /// <summary>
    /// The object that moves as the character: the one with the character controller at or above the animator (the
    /// child's figure is a child of its controller's object), else the animator's own object.
    /// </summary>
    public static Transform Character(Animator anim) => anim.GetComponentInParent<CharacterController>()?.Transform ?? anim.Transform;

    internal static void Show(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(active);
    }

    /// <summary>Child <paramref name="i"/> of <paramref name="go"/>, or null when the object is gone or has no such child.</summary>
    internal static Transform? ChildOf(GameObject? go, int i) => go is not null && !go.IsDestroyed && i < go.Transform.ChildCount ? go.Transform.GetChild(i) : null;

    /// <summary>Hand targets from <paramref name="grips"/>: child 0 for the left hand, child 1 for the right (none when missing).</summary>
    internal static void SetHands(GenericIks iks, Transform grips)
    {
        iks.leftHandIK = grips.ChildCount > 0 ? grips.GetChild(0).GameObject : null;
        iks.rightHandIK = grips.ChildCount > 1 ? grips.GetChild(1).GameObject : null;
    }

    /// <summary>True when <paramref name="anim"/>'s current state on <paramref name="layer"/> is <paramref name="state"/> played past <paramref name="after"/>.</summary>
    internal static bool IsPast(Animator? anim, int layer, string state, float after)
    {
        if (anim is null) return false;
        var info = anim.GetCurrentAnimatorStateInfo(layer);
        return info.IsName(state) && info.NormalizedTime > after;
    }

    /// <summary>True when there is no animator any more or its current state on <paramref name="layer"/> is no longer <paramref name="state"/>.</summary>
    internal static bool HasLeft(Animator? anim, int layer, string state) => anim is null || !anim.GetCurrentAnimatorStateInfo(layer).IsName(state);

    /// <summary>Sends <paramref name="message"/> to <paramref name="receiver"/> when both are set and the receiver is still there.</summary>
    internal static void SendCompletion(GameObject? receiver, string? message)
    {
        if (receiver is not null && !receiver.IsDestroyed && !string.IsNullOrEmpty(message)) receiver.SendMessage(message);
    }
}
