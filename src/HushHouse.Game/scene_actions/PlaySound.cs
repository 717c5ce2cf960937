/*
 * Waits in a coroutine on the object's own animator, then requests the scream once, checking for
 * the sound manager itself so that a missing one is logged as an error, not passed over.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "scream" passes 10 %, the granny screams.</summary>
public sealed class PlaySound : Behaviour
{
    [NonSerializedField] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, "scream", 0.1f);
        if (GTSoundManager.instance_ is { IsDestroyed: false } sound) sound.PlayMusic(GTSoundManager.SoundName.GrannyScreamSFX);
        else Log.Error($"{this}: no sound manager to play the scream");
    }
}
