using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// How the autopilot keeps out of the adult's way: it holds still where it is covered while the next stretch of its
/// route lies in his view, and once he sees it, it runs for the nearest cover: a hiding place, or any spot a wall
/// hides from him, away from where he comes from. It goes on with the route once he has lost it.
/// </summary>
public sealed class AutopilotTactics
{
    /// <summary>Longest wait in cover before the route is walked anyway (his patrol may never leave it clear).</summary>
    const float MaxHold = 12f;
    const float LookAhead = 1.5f;
    const float CoverReplan = 0.4f;

    readonly AutopilotLookout lookout;
    readonly GameObject child;
    readonly List<BoxCollider> hidingPlaces;
    readonly NavMeshPath scratch = new();

    bool escaping;
    Vector3? cover;
    float sinceCoverPlan = float.PositiveInfinity;
    float held;
    float sinceReroute;

    public AutopilotTactics(AutopilotLookout lookout, GameObject child, VELevelParameters record)
    {
        this.lookout = lookout;
        this.child = child;
        hidingPlaces = record.GetComponentsInChildren<BoxCollider>().Where(b => b.GameObject.CompareTag(GTConstants.kTagHiddenPoint)).ToList();
    }

    /// <summary>
    /// The wake trap is still laid this late in his stun (seconds left) by a child already walking at him, as one
    /// coming out of a doorway he stands beyond.
    /// </summary>
    const float WakeLayLast = 0.25f;

    float sinceTrap = float.PositiveInfinity;
    /// <summary>
    /// The kind of the trap last laid: there is one trap of each kind in the house, so one of the same kind laid while
    /// he stands on it moves it away from him, and it is put away when his stun ends.
    /// </summary>
    int? holdingKind;
    bool wakeTrapTried, committed;
    Vector3? laidAt;

    /// <summary>A trap kind to lay now (the trap screen is to be opened and this kind chosen); cleared by the caller.</summary>
    public int? WantTrap { get; set; }
    /// <summary>Where the adult stands stunned, while he does.</summary>
    public Vector3? StunnedAt { get; private set; }

    /// <summary>Seconds the adult still stands stunned on a trap the child laid.</summary>
    public float StunnedFor { get; private set; }

    /// <summary>The noise toy, else the spilled food, when one is in stock: each holds him for a few seconds.</summary>
    static int? TrapKindInStock(int? not = null)
    {
        foreach (int k in new[] { 0, 1 })
            if (k != not && Prefs.GetInt(TrapsImplementation.CounterKey(k), 0) > 0) return k;
        return null;
    }

    /// <summary>Seconds spent holding still in cover, all told.</summary>
    public float HeldSeconds { get; private set; }

    /// <summary>
    /// Decides this frame's move: returns the point to run to for cover (steer there instead of the route), or null to
    /// walk the route, with <see cref="AutopilotSteering.Hold"/> set when the route must wait.
    /// </summary>
    public Vector3? Decide(ChildRouteMap map, AutopilotSteering steering, float dt, bool towardsGoal)
    {
        steering.Hold = false;
        if (lookout.Adult is null) return null;
        var p = child.Transform.Position;
        // the clocks run every frame, also while he stands stunned (or the stun would never be seen to end)
        sinceTrap += dt;
        if (StunnedFor > 0f) StunnedFor -= dt;
        if (StunnedFor <= 0f) StunnedAt = null;
        // he stands stunned on a trap: the way on is free for a few seconds, whoever sees it; as he is about to wake,
        // a second trap goes down between him and the child, where he will walk
        if (StunnedFor > WakeLayLast && StunnedFor < 2.5f && sinceTrap > 1f && !wakeTrapTried && TrapKindInStock(not: holdingKind) is int next && StunnedAt is Vector3 at
            && !(towardsGoal && steering.OnLastLeg && OutrunsHim(p, steering.Corners, StunnedFor)))
        {
            var toHim = at - p;
            toHim.Y = 0;
            float d = toHim.Length();
            // with a wall between them the trap would go down short of it, out of his way: wait till he is in view
            if (d is > 1.2f and < 4.5f && AutopilotLookout.InSight(at, p))
            {
                var dir = toHim / d;
                // squarely at him: 2 m ahead, a trap laid 20 degrees off lies beside his way, not on it
                if (Vector3.Dot(child.Transform.Forward, dir) > 0.985f)
                {
                    WantTrap = next;
                    holdingKind = next;
                    wakeTrapTried = true;
                    sinceTrap = 0f;
                    laidAt = p + dir * MathF.Min(TrapsImplementation.LayDistance, d - 0.3f);
                    return null;
                }
                escaping = false;
                cover = null;
                return p + dir * 0.6f;
            }
        }
        if (StunnedFor > 1f)
        {
            escaping = false;
            cover = null;
            return null;
        }
        if (StunnedFor <= 0f) wakeTrapTried = false;
        // the goal ends the level: when the child gets there before he can get to it, it just goes
        if (towardsGoal && steering.OnLastLeg && OutrunsHim(p, steering.Corners, MathF.Max(0f, StunnedFor)))
        {
            escaping = false;
            cover = null;
            return null;
        }
        bool hidden = child.Tag == VEPlayerTriggerHandler.HiddenTag;
        var adultNow = lookout.AdultIn(0f)!.Value;
        // a trap laid in his way: he stops dead on it, and that is seen
        if (sinceTrap < 3f && StunnedFor <= 0f && lookout.AdultSpeed < 0.05f && laidAt is Vector3 l && Flat(adultNow - l) < 1.2f)
        {
            StunnedFor = TrapsHandler.StunSeconds - 0.5f;
            StunnedAt = adultNow;
            committed = true;
        }
        // chased and he comes straight on: turn to face him and lay a trap between
        if (lookout.SeenNow && TrapKindInStock() is int kind && sinceTrap > 6f && StunnedFor <= 0f)
        {
            var toHim = adultNow - p;
            toHim.Y = 0;
            float d = toHim.Length();
            if (d is > 1.8f and < 4.2f && lookout.Approaching(p))
            {
                var dir = toHim / d;
                if (Vector3.Dot(child.Transform.Forward, dir) > 0.93f)
                {
                    WantTrap = kind;
                    holdingKind = kind;
                    sinceTrap = 0f;
                    laidAt = p + dir * MathF.Min(TrapsImplementation.LayDistance, d - 0.3f);
                }
                else
                {
                    return p + dir * 0.6f;
                }
            }
        }
        // a trap spent: no more waiting or hiding, the child makes for the goal while the trap's lead lasts
        if (committed) return null;
        if (lookout.SeenNow || (escaping && lookout.CoveredFor < 0.8f && !hidden))
        {
            escaping = true;
            sinceCoverPlan += dt;
            if (cover is null || sinceCoverPlan >= CoverReplan)
            {
                sinceCoverPlan = 0f;
                cover = FindCover(map, p);
            }
            if (cover is Vector3 c) return c;
        }
        escaping = false;
        cover = null;
        // in cover: wait while the way on lies in his view, in a hiding place when one is near
        bool danger = lookout.StretchInView(p, steering.Corners, LookAhead);
        // out of sight, he walks this way and would be on the way ahead before the child is past: wait for him to come
        // and go in a hiding place nearby (with none near, the child goes on and meets him as it can)
        if (!danger && HeadsUsOff(p, steering.Corners, dt) && (hidden || NearHidingPlace(map, p) is not null)) danger = true;
        if (danger && held < (hidden ? MaxHoldHidden : MaxHold))
        {
            held += dt;
            HeldSeconds += dt;
            sinceReroute += dt;
            // a long wait: look for another way, round what he has been seen to watch
            if (sinceReroute > 3f) { sinceReroute = 0f; steering.Replan(); }
            if (!hidden && NearHidingPlace(map, p) is Vector3 h) return h;
            steering.Hold = true;
        }
        else if (!danger)
        {
            held = MathF.Max(0f, held - dt * 2f);
        }

        return null;
    }

    /// <summary>How far ahead along the way on the child looks for a place he gets to first, metres.</summary>
    const float HeadOffReach = 12f;
    float sinceHeadOff = float.PositiveInfinity, lastWayToChild = float.PositiveInfinity;
    bool headsOff;

    /// <summary>
    /// Whether the adult, out of the child's sight, walks towards it on the house's mesh (his way to the child grows
    /// shorter) and would get to a point of the way ahead before the child does. Looked at a few times a second.
    /// </summary>
    bool HeadsUsOff(Vector3 p, IReadOnlyList<Vector3> corners, float dt)
    {
        sinceHeadOff += dt;
        if (sinceHeadOff < 0.25f) return headsOff;
        float step = float.IsPositiveInfinity(sinceHeadOff) ? 0f : sinceHeadOff;
        sinceHeadOff = 0f;
        headsOff = false;
        var adult = lookout.AdultIn(0f)!.Value;
        if (lookout.SeenNow || corners.Count < 2) { lastWayToChild = float.PositiveInfinity; return false; }
        float way = WayFor(adult, p);
        bool nearer = step > 0f && lastWayToChild - way > step * 0.5f * AdultSpeed;
        lastWayToChild = way;
        if (!nearer || float.IsPositiveInfinity(way)) return false;
        float walked = 0f;
        var at = corners[0];
        for (int i = 1; i < corners.Count && walked < HeadOffReach; i++)
        {
            float len = Vector3.Distance(corners[i], at);
            for (float t = 1f; t <= len && walked + t <= HeadOffReach; t += 1f)
            {
                var q = at + (corners[i] - at) * (t / len);
                if (WayFor(adult, q) / AdultSpeed < (walked + t) / ChildSpeed + 1f) return headsOff = true;
            }
            walked += len;
            at = corners[i];
        }
        return false;
    }

    /// <summary>Metres the adult walks from <paramref name="from"/> to <paramref name="to"/> on the house's mesh (his own); infinite with no way.</summary>
    float WayFor(Vector3 from, Vector3 to)
        => NavMesh.CalculatePath(from, to, scratch) && scratch.Status == NavMeshPathStatus.Complete ? scratch.Length : float.PositiveInfinity;

    /// <summary>Longest wait in a hiding place: there he cannot see or catch the child.</summary>
    const float MaxHoldHidden = 40f;

    /// <summary>A hiding place a few steps away that he does not see the way to.</summary>
    Vector3? NearHidingPlace(ChildRouteMap map, Vector3 p)
    {
        var adult = lookout.AdultIn(0f)!.Value;
        Vector3? best = null;
        float bestLen = 4.5f;
        foreach (var h in hidingPlaces)
        {
            if (HidingSpot(map, h.Bounds, p) is not (Vector3 end, float len)) continue;
            if (len > bestLen || AutopilotLookout.InSight(adult, end)) continue;
            bestLen = len;
            best = end;
        }
        return best;
    }

    /// <summary>
    /// Where the child walks into the hiding volume <paramref name="b"/> from <paramref name="p"/>, and how far that
    /// is: where the walk to its middle ends inside it, or the floor inside it nearest the child when that is well
    /// nearer (a wardrobe's volume is mostly the floor in front of it, and the walk to its middle may lead round it into
    /// the gap behind); null when the child cannot get in.
    /// </summary>
    (Vector3 At, float Length)? HidingSpot(ChildRouteMap map, Bounds b, Vector3 p)
    {
        if (MathF.Abs(b.Min.Y - p.Y) > 1f) return null;
        const float inset = 0.2f;
        var near = new Vector3(Math.Clamp(p.X, b.Min.X + inset, b.Max.X - inset), b.Min.Y, Math.Clamp(p.Z, b.Min.Z + inset, b.Max.Z - inset));
        (Vector3, float)? WalkInto(Vector3 aim)
        {
            if (!map.Mesh.CalculatePath(p, aim, scratch) || scratch.CornerCount == 0) return null;
            var end = scratch.Corners[^1];
            if (end.X < b.Min.X || end.X > b.Max.X || end.Z < b.Min.Z || end.Z > b.Max.Z) return null;
            return (end, scratch.Length);
        }
        var middle = WalkInto(b.Center);
        var nearest = WalkInto(near);
        // (a volume reaching through a wall is not entered from the next room)
        if (nearest is { } n && (middle is not { } m || n.Item2 < m.Item2 - 1f) && AutopilotLookout.SameRoom(n.Item1, b.Center)) return nearest;
        return middle;
    }

    /// <summary>The child's walking speed and the adult's, metres a second, and how near he catches.</summary>
    const float ChildSpeed = 1.25f, AdultSpeed = 2f, CatchReach = 0.9f;

    /// <summary>Whether the child walks every point of the way before the adult could get to it.</summary>
    bool OutrunsHim(Vector3 p, IReadOnlyList<Vector3> corners, float stunned)
    {
        if (corners.Count == 0) return false;
        var adult = lookout.AdultIn(0f)!.Value;
        float walked = 0f;
        var at = p;
        for (int i = 1; i < corners.Count; i++)
        {
            var seg = corners[i] - at;
            float len = Flat(seg);
            for (float t = 0f; t <= len; t += 0.4f)
            {
                var q = at + seg * (len > 0 ? t / len : 0f);
                if ((walked + t) / ChildSpeed + 0.3f >= stunned + (Flat(adult - q) - CatchReach) / AdultSpeed) return false;
            }
            walked += len;
            at = corners[i];
        }
        return walked < 12f;
    }

    /// <summary>The best spot to break his view from <paramref name="p"/>: a hiding place or a covered spot nearby, away from him.</summary>
    Vector3? FindCover(ChildRouteMap map, Vector3 p)
    {
        var adult = lookout.AdultIn(0f)!.Value;
        var soon = lookout.AdultIn(0.8f)!.Value;
        Vector3? best = null;
        float bestScore = float.PositiveInfinity;

        void Consider(Vector3 q, bool hides)
        {
            if (!hides && (AutopilotLookout.InSight(adult, q) || AutopilotLookout.InSight(soon, q))) return;
            if (!map.Mesh.CalculatePath(p, q, scratch) || scratch.CornerCount == 0) return;
            var end = scratch.Corners[^1];
            if (!hides && Flat(end - q) > 0.35f) return;
            float len = scratch.Length;
            if (len > 8f) return;
            // a way that runs past him is no way out
            var corners = scratch.Corners;
            for (int i = 1; i < corners.Count; i++)
                if (Flat(corners[i] - adult) < 1.4f || SegmentDistance(adult, corners[i - 1], corners[i]) < 1.1f) return;
            float score = len - 0.4f * Flat(end - adult) - (hides ? 1.5f : 0f);
            if (score < bestScore) { bestScore = score; best = end; }
        }

        foreach (var h in hidingPlaces)
        {
            var b = h.Bounds;
            if (MathF.Abs(b.Min.Y - p.Y) > 1f) continue;
            if (!map.Mesh.CalculatePath(p, b.Center, scratch) || scratch.CornerCount == 0) continue;
            var end = scratch.Corners[^1];
            if (end.X < b.Min.X || end.X > b.Max.X || end.Z < b.Min.Z || end.Z > b.Max.Z) continue;
            Consider(end, hides: true);
        }
        for (float r = 1f; r <= 4.6f; r += 1.2f)
        {
            for (int k = 0; k < 18; k++)
            {
                float a = k * MathF.PI / 9f;
                var q = p + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
                if (!map.Mesh.SamplePosition(q, out var hit, 0.4f) || MathF.Abs(hit.Position.Y - p.Y) > 0.5f) continue;
                Consider(hit.Position, hides: false);
            }
        }

        if (best is not null) return best;
        // nothing hides: run straight away from him
        var away = p - adult;
        away.Y = 0;
        if (away.LengthSquared() < 1e-4f) return null;
        var far = p + Vector3.Normalize(away) * 3f;
        return map.Mesh.SamplePosition(far, out var h2, 1.5f) ? h2.Position : null;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    static float SegmentDistance(Vector3 q, Vector3 a, Vector3 b)
    {
        var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z); var q2 = new Vector2(q.X, q.Z);
        var ab = b2 - a2;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(q2, a2 + ab * t);
    }
}
