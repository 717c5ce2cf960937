using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Shows the attack image until "attack" passes 80 %.</summary>
public sealed class GrannyAttack : Behaviour
{
    [NonSerializedField] public Animator? anim;
    [Required] public GameObject? _GrannyAttackImage;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        AnimationProgress.SetActive(_GrannyAttackImage, true);
        yield return AnimationProgress.Until(anim, "attack", 0.8f);
        AnimationProgress.SetActive(_GrannyAttackImage, false);
    }
}
