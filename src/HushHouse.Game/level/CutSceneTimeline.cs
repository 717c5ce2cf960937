using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>One timed step of a cut scene: what happens to which object, and when.</summary>
[Serializable]
public sealed class CutSceneStep
{
    /// <summary>Seconds of game time after the cut scene starts.</summary>
    public float at;
    public GameObject? target;
    /// <summary>"show", "hide", "move" (to position/rotation over duration), "look" (turn to lookAt over duration), "play" (animator state), "send" (message).</summary>
    public string action = "";
    public Vector3 position;
    public Vector3 rotation;
    public Transform? lookAt;
    public float duration;
    public string state = "";
    /// <summary>For "send": the method (without arguments) called on the target's components, as an animation event would.</summary>
    public string message = "";
}

/// <summary>
/// Plays a scripted cut scene when its object first becomes active: each step shows or hides an object, walks it
/// to a point, turns it towards another, plays an animator state, or calls a method by name (as an animation event
/// would), at its time.
/// </summary>
public sealed class CutSceneTimeline : Behaviour
{
    public CutSceneStep[] steps = Array.Empty<CutSceneStep>();

    protected override void Start()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step?.target is null)
            {
                Log.Error($"{this}: step {i} has no target");
                continue;
            }
            StartCoroutine(Run(step, i));
        }
    }

    IEnumerator Run(CutSceneStep step, int index)
    {
        if (step.at > 0f) yield return new WaitForSeconds(step.at);
        var target = step.target!;
        if (target.IsDestroyed) yield break;
        switch (step.action)
        {
            case "show": target.SetActive(true); break;
            case "hide": target.SetActive(false); break;
            case "play":
                var animator = target.GetComponent<Animator>() ?? target.GetComponentInChildren<Animator>();
                if (animator is null) Log.Error($"{this}: step {index}: {target.Path} has no animator");
                else animator.Play(step.state, 0, 0f);
                break;
            case "move":
                yield return Move(target.Transform, step.position, Quat.Euler(step.rotation), step.duration);
                break;
            case "look":
                if (step.lookAt is null) { Log.Error($"{this}: step {index}: nothing to look at"); break; }
                var aim = Quat.LookRotation(step.lookAt.Position - target.Transform.Position, Vec.Up);
                yield return Move(target.Transform, target.Transform.Position, aim, step.duration);
                break;
            case "send":
                if (string.IsNullOrEmpty(step.message)) Log.Error($"{this}: step {index}: nothing to send");
                else target.SendMessage(step.message);
                break;
            default:
                Log.Error($"{this}: step {index}: unknown action \"{step.action}\"");
                break;
        }
    }

    static IEnumerator Move(Transform t, Vector3 position, Quaternion rotation, float duration)
    {
        var fromPos = t.Position;
        var fromRot = t.Rotation;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float k = MathUtil.SmoothStep(0f, 1f, elapsed / duration);
            t.SetPositionAndRotation(Vector3.Lerp(fromPos, position, k), Quat.Slerp(fromRot, rotation, k));
            if (elapsed < duration) yield return null;
        }
        t.SetPositionAndRotation(position, rotation);
    }
}
