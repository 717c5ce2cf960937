/*
 * Runs a father through his scripted stops, each started by walking into a tagged spot.
 * OnTriggerEnter picks the step from mode and the bowDown and pointing flags, plays the gesture
 * and starts a coroutine. The coroutine waits until the gesture is far enough along, swaps the
 * props, hands ChasePlayer the next target and sets the flag that arms the following stop. In mode
 * picking the bow is used again at later stops; in mode dropping one bow is followed by one
 * pointing gesture.
 */
using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The father's scripted routines: at each "PlayAnimation" spot he bows, picks the baby up or puts it down, lays it
/// in the cot, switches the lights off and turns the camera to the wall clock, walking on with <see cref="ChasePlayer"/>.
/// </summary>
public sealed class FatherScript : Behaviour
{
#pragma warning disable CS8981 // the routine kinds keep their scene name
    public enum type { picking = 0, dropping = 1 }
#pragma warning restore CS8981

    /// <summary>Animator states: the bow, the walk after it, the pointing gesture.</summary>
    public string firstAnimation = "", secondAnimation = "", thirdAnimation = "";
    [Required] public Animator? anim;
    public GameObject? babyInHand, babyDown, babyInCot;
    public GameObject? lights;
    /// <summary>Normalised time of the bow after which the baby changes place.</summary>
    public float time1 = 0.4f;
    /// <summary>Normalised time of the pointing gesture after which the lights go off.</summary>
    public float time2 = 0.3f;
    public GameObject? secondTarget, thirdTarget;
    public GameObject? _camera;
    public GameObject? _wallClock;
    public type mode;

    [NonSerializedField] public ChasePlayer? _chase;
    [NonSerializedField] public CameraScript? _cs;
    /// <summary>
    /// These flags are the routine's state: bowDown arms a bow, pointing arms the light gesture,
    /// and walk is raised by the trigger and cleared once the walking state plays. flag marks that
    /// the baby has been picked up, flag2 that the first bow is over.
    /// </summary>
    public bool bowDown = true;
    public bool walk;
    public bool pointing;
    public bool flag;
    public bool flag2;

    bool reportedNoCamera;

    protected override void Start()
    {
        bowDown = true;
        _chase = GetComponent<ChasePlayer>();
        if (_camera is not null && !_camera.IsDestroyed) _cs = _camera.GetComponent<CameraScript>();
        // Only the dropping routine turns the camera, so a picking father without one is not
        // reported.
        if (mode == type.dropping && _cs is null) ReportNoCamera();
    }

    void ReportNoCamera()
    {
        if (reportedNoCamera) return;
        reportedNoCamera = true;
        Log.Error($"{this}: a father in mode dropping needs _camera with a CameraScript to end his light routine");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GTConstants.kTagPlayAnimation)) return;
        if (mode == type.picking)
        {
            // While a bow is still running bowDown is false, so another spot starts no second
            // coroutine.
            if (bowDown)
            {
                Play(firstAnimation);
                bowDown = false;
                walk = true;
                StartCoroutine(BowForPicking());
            }
        }
        else if (bowDown)
        {
            Play(firstAnimation);
            bowDown = false;
            walk = true;
            StartCoroutine(BowForDropping());
        }
        else if (pointing)
        {
            Play(thirdAnimation);
            walk = true;
            pointing = false;
            StartCoroutine(LightsOff());
        }
        // Each tagged spot is switched off on contact, even when no step was armed, so it cannot
        // trigger again unless something reactivates it.
        other.GameObject.SetActive(false);
    }

    void Play(string state)
    {
        if (!string.IsNullOrEmpty(state)) anim?.Play(state);
    }

    bool StatePast(string state, float threshold)
    {
        if (anim is null) return false;
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // The name check matters because the state playing before may already have passed the
        // threshold. With threshold 0.4 the result turns true after 40 percent of the named
        // state's first pass. Without an animator it stays false and the waiting coroutine never
        // goes on.
        return info.IsName(state) && info.NormalizedTime > threshold;
    }

    static void Show(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(active);
    }

    void WalkTo(GameObject? next)
    {
        // The target is activated before it is followed, so one that starts inactive in the scene
        // can serve as the next stop. A null target makes ChasePlayer stop sending destinations.
        Show(next, true);
        if (_chase is not null) _chase.target = next;
    }

    IEnumerator BowForPicking()
    {
        yield return new WaitUntil(() => StatePast(firstAnimation, time1));
        // First bow: the baby goes from the floor to his hands and he heads for secondTarget.
        // Later bows: it goes from his hands to the cot and he heads for thirdTarget.
        if (!flag)
        {
            Show(babyDown, false);
            Show(babyInHand, true);
            WalkTo(secondTarget);
            flag = true;
        }
        else
        {
            Show(babyInHand, false);
            Show(babyInCot, true);
            WalkTo(thirdTarget);
        }
        if (walk)
        {
            // flag2 is still false after the first bow, so secondAnimation plays then and the
            // literal "walk" state after later ones.
            Play(flag2 ? "walk" : secondAnimation);
            walk = false;
            bowDown = true;
            flag2 = true;
        }
    }

    IEnumerator BowForDropping()
    {
        yield return new WaitUntil(() => StatePast(firstAnimation, time1));
        Show(babyInHand, false);
        Show(babyDown, true);
        yield return new WaitForSeconds(0.5f);
        WalkTo(secondTarget);
        if (walk)
        {
            Play(secondAnimation);
            walk = false;
            // bowDown stays false here, so the next spot falls through to the pointing branch.
            pointing = true;
        }
    }

    IEnumerator LightsOff()
    {
        yield return new WaitUntil(() => StatePast(thirdAnimation, time2));
        Show(lights, false);
        yield return new WaitForSeconds(0.5f);
        WalkTo(thirdTarget);
        if (walk)
        {
            Play(secondAnimation);
            walk = false;
        }
        // He is already walking to thirdTarget during this pause; the camera gets its new target
        // only afterwards.
        yield return new WaitForSeconds(1.5f);
        if (_cs is null) { ReportNoCamera(); yield break; }
        _cs.target = _wallClock is null || _wallClock.IsDestroyed ? null : _wallClock.Transform;
    }
}
