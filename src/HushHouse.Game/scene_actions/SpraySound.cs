/*
 * Requests the spray sound once per start, after a coroutine has seen the object's own animator
 * far enough into the state on a per-frame check.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "spray" passes 20 %, the spray sounds.</summary>
public sealed class SpraySound : Behaviour
{
    Animator? _Animator;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(_Animator, "spray", 0.2f);
        AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.SpraySFX);
    }
}
