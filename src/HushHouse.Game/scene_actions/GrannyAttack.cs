using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Shows the attack image until "attack" passes 80 %; with reduced flashing only a faint tint of it.</summary>
public sealed class GrannyAttack : Behaviour
{
    [NonSerializedField] public Animator? anim;
    [Required] public GameObject? _GrannyAttackImage;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    /// <summary>How much of the attack image's opacity is kept when the player asked for reduced flashing.</summary>
    public const float ReducedFlashShare = 0.25f;

    IEnumerator Run()
    {
        if (GTConstants.ReducedFlash() && _GrannyAttackImage?.GetComponent<Image>() is { } image && image.Color.A > 0.15f)
            image.Color = image.Color with { A = image.Color.A * ReducedFlashShare };
        AnimationProgress.SetActive(_GrannyAttackImage, true);
        yield return AnimationProgress.Until(anim, "attack", 0.8f);
        AnimationProgress.SetActive(_GrannyAttackImage, false);
    }
}
