/*
 * Requests one sound per start, from a coroutine polling the object's own animator.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>As soon as "terrified" plays, the shivering sounds.</summary>
public sealed class PlayShiveringSound : Behaviour
{
    Animator? _Animator;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        // The comparison is strict, so a normalised time of exactly 0 still waits.
        yield return AnimationProgress.Until(_Animator, "terrified", 0.0f);
        AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.ShiveringSFX);
    }
}
