using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Walks the child along a planned route with the move stick: plans the route to a target (vents included), turns the
/// stick towards the next corner from the look camera's heading as the game reads it, jumps up onto low furniture,
/// opens a closed door on the way with the use action, and tries a jump, a crawl or a step back when it stops getting
/// anywhere.
/// </summary>
public sealed class AutopilotSteering
{
    const float ReplanSeconds = 0.25f;
    const float CornerReach = 0.12f;
    const float DoorNear = 1.1f;

    ChildRouteMap map;
    readonly InputFeed feed;
    readonly GameObject child;
    readonly Character_Controller body;
    readonly NavMeshPath path = new();
    readonly Transform? doors;

    List<RouteLeg> route = new();
    int leg;
    string target = "";
    Vector3 targetAt;
    float sinceReplan = float.PositiveInfinity;
    bool pathOk;
    Vector3 lastPosition;
    float bestDistance = float.PositiveInfinity;
    float sinceProgress;
    float sinceMoved;
    Vector3 movedFrom;
    int unstickStep;
    float backOff;
    float jumpCooldown;
    float doorWait;

    /// <summary>Game seconds since the child last got closer to the target.</summary>
    public float StuckFor => sinceProgress;
    /// <summary>Set by the lookout to hold the child where it stands (waiting in cover); the stick is released.</summary>
    public bool Hold { get; set; }
    /// <summary>Where the route goes next (the corner the stick points at).</summary>
    public Vector3 NextPoint { get; private set; }
    public IReadOnlyList<Vector3> Corners => path.Corners;
    /// <summary>True while the route's last leg (no vent left) is walked.</summary>
    public bool OnLastLeg => route.Count == 0 || leg >= route.Count - 1;

    public AutopilotSteering(ChildRouteMap map, InputFeed feed, GameObject child, Character_Controller body)
    {
        this.map = map;
        this.feed = feed;
        this.child = child;
        this.body = body;
        doors = GameObject.Find("/House/Doors")?.Transform;
        lastPosition = child.Transform.Position;
        movedFrom = lastPosition;
    }

    /// <summary>The route, for the trace.</summary>
    public string Describe() => $"leg {leg}/{route.Count} " + string.Join(" ", route.Select(r => r.IsVent ? $"vent{r.VentEntry}" : "walk")) + (pathOk ? "" : " (no path)");

    public void Halt()
    {
        feed.SetAxis(GameActions.MoveX, 0f);
        feed.SetAxis(GameActions.MoveY, 0f);
        feed.SetAxis(GameActions.LookX, 0f);
    }

    /// <summary>Share of the view's remaining turn asked for each frame, and the most look asked in one frame.</summary>
    const float LookGain = 0.06f, MaxLook = 4f;

    /// <summary>Turns the view towards <paramref name="yaw"/> with the look action, a little each frame, as a player looks where they go.</summary>
    void LookTowards(float yaw)
    {
        float d = ((yaw - CameraYaw()) % 360f + 540f) % 360f - 180f;
        feed.SetAxis(GameActions.LookX, Math.Clamp(d * LookGain, -MaxLook, MaxLook));
    }

    /// <summary>Goes on with a new map of the house (baked again after a door opened).</summary>
    public void UseMap(ChildRouteMap newMap) { map = newMap; Replan(); }

    /// <summary>Plans anew on the next step (the lookout changed its mind, or the world did).</summary>
    public void Replan() { route.Clear(); sinceReplan = float.PositiveInfinity; }

    /// <summary>One frame of walking towards <paramref name="at"/> (named <paramref name="name"/>).</summary>
    public void Steer(Vector3 at, string name, float dt, AutopilotLookout? lookout)
    {
        var p = child.Transform.Position;
        if (name != target || Vector3.Distance(at, targetAt) > 0.3f)
        {
            target = name;
            targetAt = at;
            route.Clear();
            bestDistance = float.PositiveInfinity;
            sinceProgress = 0f;
        }
        // a vent carried the child: the leg into it is done
        if (Vector3.Distance(p, lastPosition) > 0.5f && leg < route.Count && route[leg].IsVent && Vector3.Distance(p, route[leg].Arrival) < 0.6f)
        {
            leg++;
            sinceReplan = float.PositiveInfinity;
            bestDistance = float.PositiveInfinity;
        }
        else if (Vector3.Distance(p, lastPosition) > 0.5f)
        {
            route.Clear(); // sent somewhere unplanned: plan again
        }

        lastPosition = p;

        if (route.Count == 0 || leg >= route.Count)
        {
            route = map.Plan(p, at);
            leg = 0;
            sinceReplan = float.PositiveInfinity;
            if (route.Count == 0) route.Add(new RouteLeg(at, -1, at)); // no plan: head straight for it
        }
        var goal = route[leg];
        sinceReplan += dt;
        if (sinceReplan >= ReplanSeconds)
        {
            sinceReplan = 0f;
            pathOk = map.Walk(p, goal.To, path) || (path.CornerCount > 1 && path.Status != NavMeshPathStatus.Invalid);
        }

        // progress is measured along the whole way to the target
        float remaining = (pathOk ? path.Length : Flat(goal.To - p)) + RestOfRoute();
        if (remaining < bestDistance - 0.1f) { bestDistance = remaining; sinceProgress = 0f; unstickStep = 0; }
        else
        {
            sinceProgress += dt;
        }

        if (Hold) { Halt(); sinceProgress = 0f; return; }

        Vector3 next = NextCorner(p, goal);
        NextPoint = next;
        if (OpenDoorOnTheWay(p, dt, ref next)) { Halt(); return; }
        NextPoint = next;

        jumpCooldown -= dt;
        // a step up the stick alone does not climb: jump
        if (next.Y - p.Y > 0.12f && Flat(next - p) < 0.7f && jumpCooldown <= 0f) Jump();

        Vector3 dir = next - p;
        if (backOff > 0f)
        {
            backOff -= dt;
            dir = -dir;
        }
        if (Flat(dir) < 0.01f) { Halt(); return; }
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var (move, rotate) = Character_Controller.StickFor(CameraYaw(), yaw);
        feed.SetAxis(GameActions.MoveY, move);
        feed.SetAxis(GameActions.MoveX, rotate);
        if (backOff <= 0f) LookTowards(yaw);

        // stuck against something: jump, crawl, stand, step back, in turn
        sinceMoved += dt;
        if (Vector3.Distance(p, movedFrom) > 0.2f) { movedFrom = p; sinceMoved = 0f; }
        if (sinceMoved > 1.5f)
        {
            sinceMoved = 0f;
            movedFrom = p;
            switch (unstickStep++ % 4)
            {
                case 0: Jump(); break;
                case 1: if (!body.IsCrawling) feed.Tap(GameActions.Crawl); else backOff = 0.5f; break;
                case 2: if (body.IsCrawling) feed.Tap(GameActions.Crawl); else backOff = 0.5f; break;
                default: backOff = 0.6f; sinceReplan = float.PositiveInfinity; break;
            }
        }
    }

    void Jump()
    {
        if (body.IsCrawling) { feed.Tap(GameActions.Crawl); return; }
        feed.Tap(GameActions.Jump);
        jumpCooldown = 0.8f;
    }

    float RestOfRoute()
    {
        float sum = 0f;
        for (int i = leg + 1; i < route.Count; i++) sum += Flat(route[i].To - route[i - 1].Arrival);
        return sum;
    }

    Vector3 NextCorner(Vector3 p, RouteLeg goal)
    {
        if (!pathOk || path.CornerCount == 0) return goal.To;
        var corners = path.Corners;
        for (int i = 1; i < corners.Count; i++)
        {
            if (Flat(corners[i] - p) > CornerReach) return corners[i];
        }
        // at the end of the walk: a vent's opening is in the wall, walk on into it; a target is reached by touching it
        return goal.To;
    }

    /// <summary>
    /// A closed door the route passes through: walk to the middle of its strip on this side, press use there (the door
    /// button shows on the strip), wait for the leaf to swing, then plan again round the open leaf.
    /// </summary>
    bool OpenDoorOnTheWay(Vector3 p, float dt, ref Vector3 next)
    {
        if (doors is null) return false;
        if (doorWait > 0f)
        {
            doorWait -= dt;
            sinceProgress = 0f;
            if (opening is not null && ChildRouteMap.IsOpen(opening) && doorWait < 1.2f) doorWait = 0f;
            if (doorWait > 0f) return true;
            opening = null;
            DoorsChanged = true;
            return true;
        }
        for (int i = 0; i < doors.ChildCount; i++)
        {
            var door = doors.GetChild(i);
            var c = door.Position;
            if (MathF.Abs(c.Y - p.Y) > 1.5f || Flat(c - p) > DoorNear) continue;
            if (door.ChildCount < 2 || ChildRouteMap.IsOpen(door)) continue;
            if (!RouteCrosses(c, p)) continue;
            if (door.GetChild(1).GameObject.GetComponent<BoxCollider>() is not { } strip) continue;
            // the strip runs through the wall: its long side is the way through
            var b = strip.Bounds;
            var across = b.Extents.X > b.Extents.Z ? Vector3.UnitX : Vector3.UnitZ;
            float side = MathF.Sign(Vector3.Dot(p - c, across));
            if (side == 0f) side = 1f;
            var approach = new Vector3(c.X, p.Y, c.Z) + across * side * 0.45f;
            bool buttonShows = GTGamePlayUIManager.instance?._DoorInvisibleButton is { ActiveInHierarchy: true };
            if (Flat(approach - p) > 0.12f && !(buttonShows && Flat(approach - p) < 0.3f))
            {
                next = approach;
                return false;
            }
            if (!buttonShows) { next = c; return false; }
            feed.Tap(GameActions.Use);
            doorWait = 3f;
            opening = door;
            return true;
        }
        return false;
    }

    Transform? opening;

    /// <summary>Set when a door the child opened has swung: the house map needs baking again.</summary>
    public bool DoorsChanged { get; set; }

    bool RouteCrosses(Vector3 door, Vector3 p)
    {
        if (!pathOk) return Flat(door - p) < 0.8f;
        var corners = path.Corners;
        float walked = 0f;
        var from = p;
        for (int i = 1; i < corners.Count && walked < 2.5f; i++)
        {
            if (SegmentDistance(door, from, corners[i]) < 0.45f) return true;
            walked += Flat(corners[i] - from);
            from = corners[i];
        }
        return false;
    }

    static float SegmentDistance(Vector3 q, Vector3 a, Vector3 b)
    {
        var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z); var q2 = new Vector2(q.X, q.Z);
        var ab = b2 - a2;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(q2, a2 + ab * t);
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    static float CameraYaw()
    {
        var cam = Camera.Main;
        return cam is null ? 0f : cam.Transform.LocalEulerAngles.Y;
    }
}
