using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The autopilot's eyes on the adult: where he stands when the child can see him (and where he was last seen), whether
/// he has a clear view of the child within his sight range, and which trap, if any, the child wants to lay.
/// </summary>
public sealed class AutopilotLookout
{
    /// <summary>The adult's eye height above his feet, and the height he looks at above the child's.</summary>
    const float EyeHeight = 1.0f, ChildHeight = 0.3f;
    static readonly int WallMask = LayerMask.GetMask("Environment", "Ground");

    readonly VELevelParameters record;
    readonly GameObject child;
    bool exposed;
    float exposedFor, coveredFor;

    public AutopilotLookout(VELevelParameters record, GameObject child)
    {
        this.record = record;
        this.child = child;
    }

    /// <summary>The adult when he is in play.</summary>
    public GameObject? Adult => record._Enemy is { IsDestroyed: false, ActiveInHierarchy: true } a ? a : null;
    /// <summary>Where the child last saw the adult.</summary>
    public Vector3? LastSeen { get; private set; }
    /// <summary>The trap kind the child wants laid when the trap screen opens; null: none.</summary>
    public int? WantedTrap { get; set; }
    public int TrapsLaid { get; private set; }

    /// <summary>Whether the adult, standing at <paramref name="adult"/>, would see a child at <paramref name="at"/>: in range, no wall between.</summary>
    public static bool InSight(Vector3 adult, Vector3 at)
    {
        var eye = adult + new Vector3(0, EyeHeight, 0);
        var target = at + new Vector3(0, ChildHeight, 0);
        if (Vector3.Distance(adult, at) >= LineOfSight.ChaseDistance) return false;
        return !Physics.Linecast(eye, target, WallMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>One frame of looking: updates what the child knows of the adult and counts exposures.</summary>
    public void Watch(AutopilotResult result)
    {
        if (Adult is not { } adult) return;
        var a = adult.Transform.Position;
        var p = child.Transform.Position;
        if (InSight(a, p)) LastSeen = a;
        bool now = InSight(a, p);
        if (now) { exposedFor += Time.DeltaTime; coveredFor = 0f; }
        else { coveredFor += Time.DeltaTime; exposedFor = 0f; }
        // an exposure is a spell of a quarter second or more in his view, after one out of it
        if (!exposed && exposedFor > 0.25f) { exposed = true; result.Exposures++; }
        else if (exposed && coveredFor > 1f) exposed = false;
    }

    /// <summary>The trap button for <paramref name="kind"/> was pressed with <paramref name="stockBefore"/> in stock.</summary>
    public void TrapPressed(int kind, int stockBefore)
    {
        WantedTrap = null;
        TrapsLaid++;
    }
}
