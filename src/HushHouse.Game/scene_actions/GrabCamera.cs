using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Once "GrabCamera" has run past 110 %, the camera's view closes to black (a field of view of 1 degree).</summary>
public sealed class GrabCamera : Behaviour
{
    Animator? _Anim;
    [Required] public Camera? _camera;

    protected override void Start()
    {
        _Anim = GetComponent<Animator>();
        StartCoroutine(BlackScreen());
    }

    IEnumerator BlackScreen()
    {
        yield return AnimationProgress.Until(_Anim, "GrabCamera", 1.1f);
        if (_camera is not null && !_camera.IsDestroyed) _camera.FieldOfView = 1f;
    }
}
