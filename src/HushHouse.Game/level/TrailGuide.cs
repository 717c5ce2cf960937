using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Shows the child the way with the footprint trail: in the first levels from every step of the route to the next
/// checkpoint (or the carry marker, or the goal), and in any level once the child has gone
/// <see cref="idleSeconds"/> of play without reaching the next one. The trail is laid by a fast guide in game time,
/// so play goes on at its own speed (time scale 1) while the footprints appear.
/// </summary>
public sealed class TrailGuide : Behaviour
{
    [Required] public footsteps_agent? trail;
    /// <summary>Levels (1 to 15) whose every step shows its trail at once.</summary>
    public int[] guidedLevels = { 1, 2, 3 };
    /// <summary>Seconds of play without reaching the next step before the trail shows in any level.</summary>
    public float idleSeconds = 45f;
    /// <summary>Speed of the guide that walks the trail, units per second.</summary>
    public float guideSpeed = 30f;

    GameObject? target;
    float idle;

    /// <summary>The step the trail leads to now, or null outside play.</summary>
    public GameObject? Target => target;
    /// <summary>Seconds of play since the child last reached a step.</summary>
    public float IdleTime => idle;

    bool Guided => Array.IndexOf(guidedLevels, GTSessionManager._selectedLvl + 1) >= 0;

    static bool InPlay() =>
        Time.TimeScale == 1f && GTGamePlayUIManager.instance?._mainUI is { ActiveInHierarchy: true } && VELevelParameters.instance is { GameObject.ActiveInHierarchy: true };

    protected override void Update()
    {
        if (trail is null || !InPlay()) return;
        var next = NextStep();
        if (next != target)
        {
            target = next;
            idle = 0f;
            if (target is not null && Guided) Lay();
            else trail.undoAllFoots();
            return;
        }
        if (target is null) return;
        idle += Time.DeltaTime;
        if (idle >= idleSeconds)
        {
            idle = 0f;
            Lay();
        }
    }

    /// <summary>Lays the trail from the child to the next step.</summary>
    public void Lay()
    {
        if (trail is null || target is null || VEPlayerTriggerHandler.instance is not { } child) return;
        trail.letsStart123(child.Transform.Position, target.Transform.Position);
        trail.setSpeed(guideSpeed);
    }

    // asked every frame: the list is kept
    static readonly List<CheckPointsScript> checkpoints = new();

    /// <summary>The first shown checkpoint of the running level, else the shown carry marker, else the shown goal.</summary>
    public static GameObject? NextStep()
    {
        var record = VELevelParameters.instance;
        if (record is null) return null;
        record.GameObject.GetComponentsInChildren(checkpoints);
        GameObject? shown = null;
        foreach (var c in checkpoints)
            if (c.GameObject.ActiveInHierarchy) { shown = c.GameObject; break; }
        // the kept list is emptied after each look, so a level left behind is not kept alive by it
        checkpoints.Clear();
        if (shown is not null) return shown;
        if (CarryCourse.current?.marker is { ActiveInHierarchy: true } marker) return marker;
        return record._destinationPoint is { ActiveInHierarchy: true } goal ? goal : null;
    }
}
