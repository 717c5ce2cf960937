/*
 * Runs in the animator's IK callback, reading the target objects afresh in each pass, so moving a
 * target or replacing its field takes effect at the next one. PickUpHolding.SetHands fills the
 * hand fields from a grip object's first two children.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Bends the character's hands, feet and head towards target points in its animator's IK pass.</summary>
public sealed class GenericIks : Behaviour
{
    public Animator? animator;
    public bool doNow = true;
    public GameObject? leftHandIK, rightHandIK;
    public GameObject? leftFootIK, rightFootIK;
    public GameObject? HEAD_IK;

    public void setAnim(Animator anim1) => animator = anim1;

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!doNow) return;
        // The fallback lookup is not stored, so it repeats each pass until setAnim or the field
        // supplies an animator.
        var a = animator ?? GetComponent<Animator>();
        if (a is null) return;
        if (Live(HEAD_IK) is { } head)
        {
            a.SetLookAtWeight(1f);
            a.SetLookAtPosition(head.Transform.Position);
        }
        Reach(a, AvatarIKGoal.LeftHand, leftHandIK);
        Reach(a, AvatarIKGoal.RightHand, rightHandIK);
        Reach(a, AvatarIKGoal.LeftFoot, leftFootIK);
        Reach(a, AvatarIKGoal.RightFoot, rightFootIK);
    }

    /// <summary>
    /// Maps a destroyed object to null, so callers need one pattern test before reading its
    /// Transform.
    /// </summary>
    static GameObject? Live(GameObject? go) => go is null || go.IsDestroyed ? null : go;

    static void Reach(Animator a, AvatarIKGoal goal, GameObject? target)
    {
        // Without a live target this goal's weights are left untouched, not set to zero.
        if (Live(target) is not { } t) return;
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
        a.SetIKPosition(goal, t.Transform.Position);
        a.SetIKRotation(goal, t.Transform.Rotation);
    }
}
