/*
 * Runs one coroutine from start-up that waits on the object's own animator, then swaps the
 * portrait's material, starts "crawling" and enables the chase. A missing target skips just its
 * own step. Without a live animator the wait does not end, so none of them run.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When the watched state passes <see cref="time"/>, the portrait shows the painted picture and the character crawls off after its target.</summary>
public sealed class ChangeTexture : Behaviour
{
    [NonSerializedField] public Animator? anim;
    [Required] public GameObject? portrait;
    [Required] public Material? paintedImage;
    public string _AnimationName = "";
    public float time = 0.4f;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, _AnimationName, time);
        if (_AnimationName == "dropItem") AnimationProgress.PlayIfPresent(GTSoundManager.SoundName.SpraySFX);
        if (portrait?.GetComponent<MeshRenderer>() is { } renderer && paintedImage is not null)
        {
            // Replaces slot 0 only, so the renderer needs at least one material; the others are
            // handed back as read.
            var materials = renderer.Materials;
            materials[0] = paintedImage;
            renderer.Materials = materials;
        }
        anim?.Play("crawling");
        if (GetComponent<ChasePlayer>() is { } chase) chase.Enabled = true;
    }
}
