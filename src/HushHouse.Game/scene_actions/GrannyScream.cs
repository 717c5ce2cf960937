/*
 * Requests the scream once per start, from a coroutine that checks the object's own animator each
 * frame; if no sound manager is there at that moment, it is skipped.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "GrannyScream" passes 30 %, the scream sounds.</summary>
public sealed class GrannyScream : Behaviour
{
    [NonSerializedField] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, "GrannyScream", 0.3f);
        AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.GrannyScreamSFX);
    }
}
