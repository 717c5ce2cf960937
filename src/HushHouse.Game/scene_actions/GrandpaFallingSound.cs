/*
 * Polls the object's own animator each frame from a coroutine begun at start-up and requests the
 * sound once; a missing animator leaves it waiting, silently.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "slip" passes 10 %, the falling sound plays.</summary>
public sealed class GrandpaFallingSound : Behaviour
{
    Animator? _Animator;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(_Animator, "slip", 0.1f);
        AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.GrandpaFallingSFX);
    }
}
