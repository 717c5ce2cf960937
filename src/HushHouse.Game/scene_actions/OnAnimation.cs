using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When the watched state passes <see cref="time"/>, the item moves from where it lay into the hand.</summary>
public sealed class OnAnimation : Behaviour
{
    public GameObject? downItem;
    public GameObject? itemInHand;
    public string _AnimationName = "";
    public float time;
    [Required] public Animator? anim;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, _AnimationName, time);
        AnimationProgress.SetActive(downItem, false);
        AnimationProgress.SetActive(itemInHand, true);
    }
}
