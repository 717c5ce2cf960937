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

    /// <summary>Whether no wall stands between two points of a floor: looked at over the furniture, under the ceiling.</summary>
    public static bool SameRoom(Vector3 a, Vector3 b)
    {
        var up = new Vector3(0, 2.4f, 0);
        return !Physics.Linecast(a + up, new Vector3(b.X, a.Y, b.Z) + up, WallMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Whether only cover stands between the adult at <paramref name="adult"/> and a child at <paramref name="at"/> in
    /// his range: closed (or swung) door leaves and nothing else, so without the door he would see it.
    /// </summary>
    public static bool OnlyDoorsBetween(Vector3 adult, Vector3 at)
    {
        var eye = adult + new Vector3(0, EyeHeight, 0);
        var target = at + new Vector3(0, ChildHeight, 0);
        float length = Vector3.Distance(eye, target);
        if (Vector3.Distance(adult, at) >= LineOfSight.ChaseDistance || length < 1e-3f) return false;
        int n = Physics.RaycastNonAlloc(eye, (target - eye) / length, hits, length, WallMask, QueryTriggerInteraction.Ignore);
        if (n == 0 || n == hits.Length) return false;
        for (int i = 0; i < n; i++)
            if (hits[i].Collider.GetComponentInParent<NavDoor>() is null) return false;
        return true;
    }

    static readonly RaycastHit[] hits = new RaycastHit[8];

    /// <summary>
    /// One frame of looking: updates what the child knows of the adult and counts the times the child passes him: in
    /// his view (seen), or where he would see it but for its cover (a hiding place it is in, a closed door between).
    /// </summary>
    public void Watch(AutopilotResult result)
    {
        CountTrap();
        if (Adult is not { } adult) return;
        var a = adult.Transform.Position;
        var p = child.Transform.Position;
        float dt = Time.DeltaTime;
        if (dt > 0f && lastAdult is Vector3 before) velocity = Vector3.Lerp(velocity, (a - before) / dt, 0.2f);
        lastAdult = a;
        Note(a);
        bool hidden = child.Tag == VEPlayerTriggerHandler.HiddenTag;
        bool inView = InSight(a, p);
        bool now = inView && !hidden;
        bool passing = now || (inView && hidden) || OnlyDoorsBetween(a, p);
        if (now) LastSeen = a;
        if (now) { seenFor += dt; unseenFor = 0f; }
        else { unseenFor += dt; seenFor = 0f; }
        if (passing) { exposedFor += dt; coveredFor = 0f; }
        else { coveredFor += dt; exposedFor = 0f; }
        // a pass (and a sighting) is a spell of a quarter second or more, after a second or more without one
        if (!exposed && exposedFor > 0.25f) { exposed = true; result.Exposures++; }
        else if (exposed && coveredFor > 1f) { exposed = false; }
        if (!seen && seenFor > 0.25f) { seen = true; result.Seen++; }
        else if (seen && unseenFor > 1f) { seen = false; }
    }

    bool seen;
    float seenFor, unseenFor;

    Vector3? lastAdult;
    Vector3 velocity;
    float sinceNoted = float.PositiveInfinity;
    readonly List<Vector3> beat = new();

    /// <summary>Where the adult has been seen to walk: a point every metre or so of his beat.</summary>
    public IReadOnlyList<Vector3> Beat => beat;

    /// <summary>Whether the adult would see <paramref name="q"/> from somewhere on the beat he has been seen to walk.</summary>
    public bool OnHisBeat(Vector3 q)
    {
        foreach (var b in beat) if (InSight(b, q)) return true;
        return false;
    }

    void Note(Vector3 a)
    {
        sinceNoted += Time.DeltaTime;
        if (sinceNoted < 0.25f) return;
        sinceNoted = 0f;
        foreach (var b in beat) if (Vector3.Distance(a, b) < 1.2f) return;
        beat.Add(a);
    }

    /// <summary>How fast the adult walks now, metres a second.</summary>
    public float AdultSpeed => new Vector2(velocity.X, velocity.Z).Length();

    /// <summary>Whether the adult walks towards <paramref name="p"/>.</summary>
    public bool Approaching(Vector3 p)
    {
        if (Adult is not { } a) return false;
        var to = p - a.Transform.Position;
        to.Y = 0;
        return to.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(to), new Vector3(velocity.X, 0, velocity.Z)) > 0.8f;
    }

    /// <summary>Whether the adult sees the child now (in range, no wall between, not hidden).</summary>
    public bool SeenNow => Adult is { } a && child.Tag != VEPlayerTriggerHandler.HiddenTag && InSight(a.Transform.Position, child.Transform.Position);
    /// <summary>Seconds since the adult last had the child in view.</summary>
    public float CoveredFor => unseenFor;

    /// <summary>Where the adult will be in <paramref name="seconds"/> if he keeps walking as he walks now.</summary>
    public Vector3? AdultIn(float seconds) => Adult is { } a ? a.Transform.Position + new Vector3(velocity.X, 0, velocity.Z) * seconds : null;

    /// <summary>
    /// Whether walking the next stretch of <paramref name="corners"/> from <paramref name="from"/> would step into the
    /// adult's view, now or as he walks on for a moment.
    /// </summary>
    public bool StretchInView(Vector3 from, IReadOnlyList<Vector3> corners, float ahead)
    {
        if (Adult is null) return false;
        var now = AdultIn(0f)!.Value;
        var soon = AdultIn(1.2f)!.Value;
        float walked = 0f;
        var at = from;
        for (int i = 1; i < corners.Count && walked < ahead; i++)
        {
            var seg = corners[i] - at;
            float len = MathF.Sqrt(seg.X * seg.X + seg.Z * seg.Z);
            for (float t = 0.3f; t <= len && walked + t <= ahead; t += 0.3f)
            {
                var q = at + seg * (t / len);
                if (InSight(now, q) || InSight(soon, q)) return true;
            }
            walked += len;
            at = corners[i];
        }
        return false;
    }

    /// <summary>The trap button for <paramref name="kind"/> was pressed with <paramref name="stockBefore"/> in stock.</summary>
    public void TrapPressed(int kind, int stockBefore)
    {
        WantedTrap = null;
        pendingTrap = (kind, stockBefore);
    }

    (int Kind, int Before)? pendingTrap;

    /// <summary>Counts a pressed trap once its unit has left the stock (the trap lies on the floor).</summary>
    void CountTrap()
    {
        if (pendingTrap is not { } t) return;
        if (Prefs.GetInt(TrapsImplementation.CounterKey(t.Kind), 0) < t.Before) { TrapsLaid++; pendingTrap = null; }
    }
}
