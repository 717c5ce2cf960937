/*
 * Keeps one Jitter rigid body per registered shape and uses Jitter only for its tree and its
 * overlap and cast routines. Add, Remove and the setters keep the Jitter side and the PhysicsBody
 * in agreement, and mark bodies dirty when a trigger pair may have changed. Queries first store
 * their filter in shared fields, then let the tree find candidates and turn accepted proxies back
 * into bodies through the rigid body's tag. UpdateTriggers re-tests only dirty bodies and compares
 * step numbers to tell new, lasting and ended pairs apart. The filter fields and the candidate
 * list are shared, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HushHouse.Engine;

/// <summary>
/// The collision world of a run: Jitter's dynamic tree and narrow phase used as a query library (nothing is
/// simulated). Holds the registered shapes, answers ray, sphere and capsule queries, and runs the trigger pass that
/// turns overlaps into enter, stay and exit events. Single-threaded; queries never allocate.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    readonly World world = new();
    readonly List<PhysicsBody> bodies = new();
    int nextId = 1;
    bool disposed;

    // Query filter state, read by the cached filter delegates (one query at a time, on the main loop).
    int qMask;
    bool qTriggers;
    PhysicsBody? qIgnore;
    /// <summary>
    /// The delegates are built once in the constructor and reused, so passing a filter to the tree
    /// creates no garbage per query. They take no settings of their own, which is why the q fields
    /// must be set first.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostOutside;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPostOutside;
    /// <summary>
    /// Scratch list for tree lookups, cleared before and after use. Code looping over it must not
    /// start another query, which would change the list under the loop.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new(256);

    // Trigger pass state.
    sealed class TriggerPair
    {
        /// <summary>
        /// A is the body with the lower id. Both are null while the pair lies in the free pool.
        /// </summary>
        public PhysicsBody A = null!, B = null!;
        public long Key;
        /// <summary>
        /// The trigger step in which the overlap was last confirmed. Zero means not yet, since
        /// triggerStep is raised to 1 before the first pass uses it.
        /// </summary>
        public int SeenStep;
        /// <summary>
        /// Entered tells that the enter event has been issued, so later passes issue stay. Removed
        /// tells that the key has left the dictionary; the object may still sit in pairList until
        /// the next pass recycles it.
        /// </summary>
        public bool Entered, Removed;
    }

    // sized for a house's worth of overlapping triggers, with the pairs made up front, so that the first time many
    // overlap at once in play (a chase through a room of traps) nothing grows
    const int PairRoom = 256;
    readonly Dictionary<long, TriggerPair> pairs = new(PairRoom);
    /// <summary>
    /// Holds the same pairs as the dictionary, plus removed ones awaiting recycling. Events are
    /// issued in this list's order, so pairs report in the order they were first found.
    /// </summary>
    List<TriggerPair> pairList = new(PairRoom);
    List<TriggerPair> nextPairList = new(PairRoom);
    readonly List<TriggerEvent> pendingExits = new(64);
    readonly Stack<TriggerPair> freePairs = new(PairRoom);
    int triggerStep;

    public PhysicsWorld()
    {
        world.AllowDeactivation = false;
        for (int i = 0; i < PairRoom; i++) freePairs.Push(new TriggerPair { Removed = true });
        rayPre = AcceptProxy;
        // A shape that contains the start point gives a hit at distance 0. Refusing it here lets
        // the cast go on to shapes further along instead of ending at the start.
        rayPostOutside = r => r.Lambda > 0f;
        sweepPre = AcceptProxy;
        sweepPostOutside = r => r.Lambda > 0f;
    }

    public IReadOnlyList<PhysicsBody> Bodies => bodies;
    public int PairCount => pairs.Count;

    // ---------------------------------------------------------------- registration

    public PhysicsBody Add(object? owner, PhysicsShape shape, Vector3 position, Quaternion orientation, int layer, bool isTrigger,
        bool isMoving = false, object? group = null)
    {
        // The layer is masked to 0..31 so that it can be used as a bit shift in AcceptProxy; layer
        // 33 would become 1. The new body starts dirty, so the next trigger pass finds what it
        // already overlaps, even if it never moves.
        ObjectDisposedException.ThrowIf(disposed, this);
        var body = new PhysicsBody(this, nextId++, owner)
        {
            Layer = layer & 31,
            IsTrigger = isTrigger,
            IsMoving = isMoving,
            Group = group,
            ShapeDesc = shape,
            Position = position,
            Orientation = SafeRotation(orientation),
        };
        body.Rigid = world.CreateRigidBody();
        // This back link is how AcceptProxy, BodyOf and UpdateTriggers get from a tree proxy to
        // its body. Without it the shape would be ignored by queries and trigger passes alike.
        body.Rigid.Tag = body;
        body.Rigid.AffectedByGravity = false;
        body.Rigid.MotionType = isMoving ? MotionType.Kinematic : MotionType.Static;
        body.Shape = shape.Create();
        body.Rigid.AddShape(body.Shape, MassInertiaUpdateMode.Preserve);
        body.Rigid.Position = position;
        body.Rigid.Orientation = body.Orientation;
        body.Registered = true;
        body.TriggerDirty = true;
        body.ListIndex = bodies.Count;
        bodies.Add(body);
        return body;
    }

    /// <summary>Takes a body out of the world; its open trigger pairs end with exit events at the next trigger pass.</summary>
    public void Remove(PhysicsBody body)
    {
        // Clearing Registered first makes a second call do nothing, and lets event dispatch see
        // that the body has left.
        if (!body.Registered || body.World != this) return;
        body.Registered = false;
        // the last query's filter must not keep a body (and the scene it belonged to) once it has gone
        if (qIgnore == body) qIgnore = null;
        // Pairs are only marked here, because the list is being walked; the next trigger pass
        // recycles them. The exit event is built now, while the pair still holds both bodies, and
        // waits in pendingExits.
        foreach (var pair in pairList)
        {
            if (pair.Removed || (pair.A != body && pair.B != body)) continue;
            pair.Removed = true;
            pairs.Remove(pair.Key);
            if (pair.Entered) pendingExits.Add(new TriggerEvent(TriggerEventKind.Exit, pair.A, pair.B));
        }
        // Removes in constant time by moving the last body into the gap: with five bodies,
        // removing index 1 moves index 4 there. If the body is itself the last, it is given its
        // own index again, so ListIndex must be set to -1 only after the move.
        int i = body.ListIndex;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        body.ListIndex = -1;
        if (!disposed) world.Remove(body.Rigid);
    }

    /// <summary>Moves a body; a real change marks it as moving and for re-testing in the next trigger pass.</summary>
    public void SetPose(PhysicsBody body, Vector3 position, Quaternion orientation)
    {
        if (!body.Registered) return;
        // The stored orientation is already normalised, so the input has to be normalised before
        // the comparison. Otherwise an unscaled but unchanged rotation would count as a move on
        // every call.
        orientation = SafeRotation(orientation);
        if (body.Position == position && body.Orientation == orientation) return;
        body.Position = position;
        body.Orientation = orientation;
        // This goes one way: nothing in this class turns a moving body back into a static one, so
        // it stays eligible for trigger/trigger pairs even when it comes to rest.
        if (!body.IsMoving)
        {
            body.IsMoving = true;
            body.Rigid.MotionType = MotionType.Kinematic;
        }
        body.Rigid.Position = position;
        body.Rigid.Orientation = orientation;
        body.TriggerDirty = true;
    }

    public void SetShape(PhysicsBody body, PhysicsShape shape)
    {
        // Shape descriptions compare by value, so setting an equal shape costs nothing. A real
        // change replaces the Jitter shape object, so a reference to the old body.Shape must not
        // be kept across this call.
        if (!body.Registered || body.ShapeDesc == shape) return;
        body.ShapeDesc = shape;
        body.Rigid.RemoveShape(body.Shape, MassInertiaUpdateMode.Preserve);
        body.Shape = shape.Create();
        body.Rigid.AddShape(body.Shape, MassInertiaUpdateMode.Preserve);
        body.TriggerDirty = true;
    }

    public void SetFlags(PhysicsBody body, int layer, bool isTrigger)
    {
        layer &= 31;
        // Marking the body dirty matters when the trigger flag changes: PairAllowed may then
        // refuse an open pair, which goes unconfirmed in the next pass and ends with an exit.
        if (body.Layer == layer && body.IsTrigger == isTrigger) return;
        body.Layer = layer;
        body.IsTrigger = isTrigger;
        body.TriggerDirty = true;
    }

    /// <summary>Changes the body a shape belongs to; pairs with its new siblings end at the next trigger pass.</summary>
    public void SetGrouping(PhysicsBody body, object? group, bool isMoving)
    {
        // Sibling pairs are not searched for here. The dirty mark makes the next pass re-test the
        // body, PairAllowed refuses pairs within the group, and the unconfirmed pairs exit. Group
        // is also set on an unregistered body, but its Jitter body is then left alone.
        body.Group = group;
        if (isMoving && !body.IsMoving)
        {
            body.IsMoving = true;
            if (body.Registered) body.Rigid.MotionType = MotionType.Kinematic;
        }
        body.TriggerDirty = true;
    }

    static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        // The negated comparison also catches NaN, so zero, NaN and infinite rotations become
        // identity. A length very close to 1 is kept as it is, while (0, 0, 0, 2), with squared
        // length 4, becomes (0, 0, 0, 1).
        if (!(l > 1e-12f) || !float.IsFinite(l)) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-5f ? q : Quaternion.Normalize(q);
    }

    // ---------------------------------------------------------------- queries

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // Decides whether the current query may see a proxy. With the mask ~(1 << 2), a body on
        // layer 2 is refused and one on layer 3 passes.
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body) return false;
        if (body == qIgnore) return false;
        if ((qMask & (1 << body.Layer)) == 0) return false;
        return qTriggers || !body.IsTrigger;
    }

    void SetFilter(int mask, bool hitTriggers, PhysicsBody? ignore)
    {
        // Call this before touching the tree in any query that uses AcceptProxy; the values of the
        // previous query otherwise still apply.
        qMask = mask;
        qTriggers = hitTriggers;
        qIgnore = ignore;
    }

    /// <summary>
    /// Valid only for proxies that AcceptProxy let through; on others the casts would throw.
    /// </summary>
    static PhysicsBody BodyOf(IDynamicTreeProxy? proxy) => (PhysicsBody)((RigidBodyShape)proxy!).RigidBody.Tag!;

    static bool Normalise(Vector3 direction, out Vector3 dir)
    {
        // A unit direction makes the cast's lambda a distance in world units, so callers may pass
        // a direction of any usable length: (0, 0, 5) becomes (0, 0, 1). Zero, NaN and infinite
        // lengths give false, which the queries treat as no hit.
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Replaces an infinite range with a very large finite one for the tree's arithmetic.
    /// </summary>
    static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? 1e12f : maxDistance;

    /// <summary>Nearest hit along a ray. Shapes the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, PhysicsBody? ignore, out BodyHit hit)
    {
        hit = default;
        // Written as a negated test so that a NaN distance is refused along with zero and negative
        // ones.
        if (!(maxDistance > 0f) || !Finite(origin) || !Normalise(direction, out var dir)) return false;
        SetFilter(mask, hitTriggers, ignore);
        if (!world.DynamicTree.RayCast(origin, dir, Limit(maxDistance), rayPre, rayPostOutside, out var proxy, out var normal, out float lambda))
            return false;
        hit.Body = BodyOf(proxy);
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Every hit along a ray, in no particular order, appended to <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, List<BodyHit> results)
    {
        if (!(maxDistance > 0f) || !Finite(origin) || !Normalise(direction, out var dir)) return 0;
        SetFilter(mask, hitTriggers, null);
        candidates.Clear();
        JVector o = origin, d = dir;
        // This lookup takes no range and returns shapes whose bounding boxes the ray meets. The
        // exact ray test and the distance limit therefore follow in the loop.
        world.DynamicTree.Query(candidates, o, d);
        int found = 0;
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            // Both bounds are strict: a shape around the origin (distance 0) and one exactly at
            // maxDistance are left out.
            if (!shape.RayCast(o, d, out var normal, out float lambda) || !(lambda > 0f) || !(lambda < maxDistance)) continue;
            results.Add(new BodyHit { Body = BodyOf(proxy), Distance = lambda, Point = origin + dir * lambda, Normal = normal });
            found++;
        }
        candidates.Clear();
        return found;
    }

    /// <summary>First hit of a sphere swept along a direction. Shapes the sphere starts in are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool hitTriggers, PhysicsBody? ignore, out BodyHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !(maxDistance > 0f) || !Finite(origin) || !Normalise(direction, out var dir)) return false;
        SetFilter(mask, hitTriggers, ignore);
        JVector o = origin, d = dir;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), sweepPre, sweepPostOutside,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
        {
            return false;
        }

        // Distance is how far the centre travelled, while Point lies on the body that was hit. A
        // sphere of radius 0.5 moving along +Z from z = 0 to a wall at z = 5 gives Distance 4.5
        // and Point at z = 5. Jitter's normal points from the sphere into the body, so it is
        // negated to (0, 0, -1), facing the sphere.
        hit.Body = BodyOf(proxy);
        hit.Distance = lambda;
        hit.Point = pointB;
        hit.Normal = -(Vector3)normal;
        return true;
    }

    /// <summary>Bodies overlapping a sphere, appended to <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, bool hitTriggers, List<PhysicsBody> results)
    {
        if (!(radius >= 0f) || !Finite(center)) return 0;
        SetFilter(mask, hitTriggers, null);
        // A radius of zero is allowed and tests a tiny sphere, which makes the call a point test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        int found = 0;
        JVector c = center;
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var body = BodyOf(proxy);
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            // The tree only compares bounding boxes, so this exact test is needed to drop bodies
            // whose box is touched but whose shape is not. The body's own pose can be used because
            // Add and SetPose write it together with Jitter's.
            if (!NarrowPhase.Overlap(sphere, body.Shape, JQuaternion.Identity, ori, c, pos)) continue;
            results.Add(body);
            found++;
        }
        candidates.Clear();
        return found;
    }

    /// <summary>
    /// Sweeps an upright capsule against solid (non-trigger) bodies of every layer. <paramref name="startsInside"/>
    /// tells that the nearest hit already overlaps at the start (distance 0, no normal).
    /// </summary>
    public bool SweepCapsule(float radius, float halfLength, Vector3 center, Vector3 dir, float maxDistance, PhysicsBody? ignore,
        out BodyHit hit, out bool startsInside)
    {
        hit = default;
        startsInside = false;
        if (!(maxDistance > 0f)) return false;
        // The direction is used as given, so it must have unit length for Distance to be in world
        // units. There is no post filter, unlike in SphereCast: hits at distance 0 are kept, and
        // the caller learns of them through startsInside.
        SetFilter(~0, false, ignore);
        JVector c = center, d = dir;
        JQuaternion up = JQuaternion.Identity;
        // A capsule with practically no cylinder part is swept as a sphere of the same radius.
        bool found = halfLength > 1e-5f
            ? world.DynamicTree.SweepCastCapsule(radius, halfLength, up, c, d, maxDistance, sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, c, d, maxDistance, sweepPre, null,
                out proxy, out _, out pointB, out normal, out lambda);
        if (!found) return false;
        hit.Body = BodyOf(proxy);
        hit.Distance = lambda;
        startsInside = lambda <= 0f;
        hit.Point = pointB;
        hit.Normal = -(Vector3)normal;
        return true;
    }

    /// <summary>
    /// Pushes an upright capsule out of the solid bodies it overlaps, leaving <paramref name="gap"/> between them.
    /// Returns false if it is still inside something after the allowed iterations.
    /// </summary>
    public bool Depenetrate(ref Vector3 center, float radius, float halfLength, PhysicsBody? ignore, float gap, int iterations = 8)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, MathF.Max(halfLength, 0f));
        SetFilter(~0, false, ignore);
        // Pushing out of one body can push into another, so the surroundings are looked up again
        // from the new centre each time. A pass that pushes nothing ends the work with success.
        for (int iter = 0; iter < iterations; iter++)
        {
            var ext = new Vector3(radius + gap, radius + halfLength + gap, radius + gap);
            var box = new JBoundingBox(center - ext, center + ext);
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            bool pushed = false;
            foreach (var proxy in candidates)
            {
                if (!AcceptProxy(proxy)) continue;
                var body = BodyOf(proxy);
                // Read again for each candidate, since an earlier push in this pass may have moved
                // the centre.
                JVector c = center;
                JQuaternion ori = body.Orientation;
                JVector pos = body.Position;
                if (!NarrowPhase.Collision(capsule, body.Shape, JQuaternion.Identity, ori, c, pos,
                        out _, out _, out var normal, out float penetration))
                {
                    continue;
                }

                // Negative penetration means separation. With a gap of 0.02, a penetration of 0.1
                // moves the capsule by 0.12 and leaves -0.02, which is below the limit of -0.01,
                // so the next pass leaves that body alone. Testing against half the gap rather
                // than all of it keeps rounding from causing endless small pushes.
                if (!(penetration > -gap * 0.5f)) continue;
                Vector3 n = normal;
                // Without a usable normal there is no direction to push in; the negated test also
                // skips NaN.
                if (!(n.LengthSquared() > 0.5f)) continue;
                center -= n * (penetration + gap);
                pushed = true;
            }
            candidates.Clear();
            if (!pushed) return true;
        }
        // The passes ran out while still pushing, but the last push may have been enough. This
        // check ignores the gap, so merely being closer than the gap still counts as free.
        return !Overlaps(center, radius, halfLength, ignore);
    }

    /// <summary>
    /// Overwrites the filter and the candidate list, so it may only run once the caller has
    /// finished with both.
    /// </summary>
    bool Overlaps(Vector3 center, float radius, float halfLength, PhysicsBody? ignore)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, MathF.Max(halfLength, 0f));
        SetFilter(~0, false, ignore);
        var ext = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(center - ext, center + ext);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        bool any = false;
        JVector c = center;
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var body = BodyOf(proxy);
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            if (NarrowPhase.Overlap(capsule, body.Shape, JQuaternion.Identity, ori, c, pos)) { any = true; break; }
        }
        candidates.Clear();
        return any;
    }

    // ---------------------------------------------------------------- triggers

    static bool PairAllowed(PhysicsBody a, PhysicsBody b)
    {
        // At least one side must be a trigger; solid bodies touching each other raise no events.
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.Group is not null && ReferenceEquals(a.Group, b.Group)) return false;
        // Two volumes meet only when one of them moves.
        if (a.IsTrigger && b.IsTrigger && !a.IsMoving && !b.IsMoving) return false;
        return true;
    }

    static long KeyOf(PhysicsBody a, PhysicsBody b)
    {
        // Ordering the ids gives the same key whichever body finds the other. Ids 7 and 3 give 3
        // in the high half and 7 in the low half, which is 12884901895.
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// One trigger pass: re-tests the bodies that moved, changed or registered since the last pass and appends the
    /// events in order: exits of bodies that left the world, then per pair enter (first pass), stay (later passes)
    /// or exit (no longer overlapping).
    /// </summary>
    public void UpdateTriggers(List<TriggerEvent> events)
    {
        // For example, two bodies that start to overlap give an enter; while neither changes,
        // later passes give a stay without testing again; once one moves away, it is re-tested,
        // the pair is not confirmed, and an exit follows.
        triggerStep++;
        events.AddRange(pendingExits);
        pendingExits.Clear();

        int step = triggerStep;
        foreach (var body in bodies)
        {
            if (!body.TriggerDirty) continue;
            body.TriggerDirty = false;
            // Records that this body's overlaps were looked up in this pass, so that a missing
            // confirmation below can be read as the end of a pair.
            body.TestedStep = step;
            candidates.Clear();
            var box = body.Shape.WorldBoundingBox;
            world.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody other) continue;
                if (other == body || !other.Registered || !PairAllowed(body, other)) continue;
                long key = KeyOf(body, other);
                // When both bodies are dirty the pair turns up twice; the second time it is
                // already confirmed and the narrow test is skipped.
                if (pairs.TryGetValue(key, out var existing) && existing.SeenStep == step) continue;
                JQuaternion oa = body.Orientation, ob = other.Orientation;
                JVector pa = body.Position, pb = other.Position;
                if (!NarrowPhase.Overlap(body.Shape, other.Shape, oa, ob, pa, pb)) continue;
                if (existing is null)
                {
                    var (a, b) = body.Id < other.Id ? (body, other) : (other, body);
                    existing = freePairs.Count > 0 ? freePairs.Pop() : new TriggerPair();
                    existing.A = a;
                    existing.B = b;
                    existing.Key = key;
                    existing.SeenStep = 0;
                    existing.Entered = false;
                    existing.Removed = false;
                    pairs.Add(key, existing);
                    pairList.Add(existing);
                }
                existing.SeenStep = step;
            }
        }
        candidates.Clear();

        nextPairList.Clear();
        foreach (var pair in pairList)
        {
            // The exit of a removed pair was already issued from pendingExits and its key is gone,
            // so only the object is left to reclaim.
            if (pair.Removed) { Recycle(pair); continue; }
            // If neither body was tested, nothing has changed between them and the old overlap
            // still holds. Only a tested pair without confirmation has ended.
            bool retested = pair.A.TestedStep == step || pair.B.TestedStep == step;
            if (retested && pair.SeenStep != step)
            {
                pairs.Remove(pair.Key);
                events.Add(new TriggerEvent(TriggerEventKind.Exit, pair.A, pair.B));
                Recycle(pair);
                continue;
            }
            events.Add(new TriggerEvent(pair.Entered ? TriggerEventKind.Stay : TriggerEventKind.Enter, pair.A, pair.B));
            pair.Entered = true;
            nextPairList.Add(pair);
        }
        (pairList, nextPairList) = (nextPairList, pairList);
        // After the swap this is the old list, whose pairs were either carried over or recycled;
        // clearing it drops the leftover references but keeps its capacity.
        nextPairList.Clear();
    }

    void Recycle(TriggerPair pair)
    {
        // Dropping the references keeps the pool from holding on to bodies and their owners. The
        // key must already be out of the dictionary, or a lookup could find an object that is
        // later reused for another pair.
        pair.A = null!;
        pair.B = null!;
        pair.Removed = true;
        freePairs.Push(pair);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unregistering the bodies makes later Remove, SetPose and SetShape calls return early, so
        // colliders may be torn down after the world. Open pairs are dropped without exit events,
        // and Add throws from here on.
        foreach (var b in bodies) { b.Registered = false; b.ListIndex = -1; }
        bodies.Clear();
        pairs.Clear();
        pairList.Clear();
        pendingExits.Clear();
        world.Dispose();
    }
}
