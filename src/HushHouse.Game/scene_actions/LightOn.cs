/*
 * Watches the object's own animator from a coroutine and activates the light object once; nothing
 * here switches it off again, and a missing or destroyed light is ignored.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When "pointingdoorbell" passes 30 %, the light comes on.</summary>
public sealed class LightOn : Behaviour
{
    [Required] public GameObject? gameLight;
    [NonSerializedField] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(anim, "pointingdoorbell", 0.3f);
        AnimationProgress.SetActive(gameLight, true);
    }
}
