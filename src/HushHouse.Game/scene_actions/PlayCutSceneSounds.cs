using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Starts the cut-scene music; when "talking" passes 30 %, the "oh my god" cry and, 2 s later, the running steps.</summary>
public sealed class PlayCutSceneSounds : Behaviour
{
    Animator? _Animator;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.CutSceneMusicSFX);
        yield return AnimationProgress.Until(_Animator, "talking", 0.3f);
        if (GTSoundManager.instance_ is not { IsDestroyed: false } sound) yield break;
        sound.PlayMusic(GTSoundManager.SoundName.OhMyGodSFX);
        yield return new WaitForSeconds(2f);
        if (GTSoundManager.instance_ is { IsDestroyed: false } still) still.PlayMusic(GTSoundManager.SoundName.RunningSFX);
    }
}
