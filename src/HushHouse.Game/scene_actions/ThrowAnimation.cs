/*
 * Hides the held item by deactivating it, not destroying it, once a coroutine sees the object's
 * own animator far enough into the throw; an unset item is ignored.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "GirlThrow" passes 30 %, the item leaves the hand.</summary>
public sealed class ThrowAnimation : Behaviour
{
    public GameObject? itemInHand;
    [NonSerializedField] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, "GirlThrow", 0.3f);
        AnimationProgress.SetActive(itemInHand, false);
    }
}
