using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Opens the fridge door when the watched state passes <see cref="time"/>, then the drawer once that state has played through.</summary>
public sealed class DifferentTasksInCutScenes : Behaviour
{
    [Required] public Animator? anim;
    [Required] public Animator? fridgeDoor;
    [Required] public Animator? fridgeDrawer;
    public string _AnimationName = "";
    public float time = 0.3f;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, _AnimationName, time);
        fridgeDoor?.Play("fridgeDoor");
        yield return new WaitUntil(() =>
            fridgeDoor is not null && fridgeDoor.GetCurrentAnimatorStateInfo(0).IsName("fridgeDoor")
            && anim is not null && anim.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
        fridgeDrawer?.Play("fridgeDrawer");
    }
}
