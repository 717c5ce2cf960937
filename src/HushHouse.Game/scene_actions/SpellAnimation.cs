using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "Spell" passes 30 %, the standing granny is replaced by the granny in the bottle.</summary>
public sealed class SpellAnimation : Behaviour
{
    public GameObject? standingGranny;
    public GameObject? grannyInBottle;
    [NonSerializedField] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, "Spell", 0.3f);
        AnimationProgress.SetActive(standingGranny, false);
        AnimationProgress.SetActive(grannyInBottle, true);
    }
}
