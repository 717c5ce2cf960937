/*
 * Moves components through the stages Attached, Created, Started and Destroyed, and keeps the
 * lists the frame loop walks. Activation creates the components of a batch and then enables its
 * behaviours, which files each one in the step lists it overrides and queues its first run.
 * RunPendingStarts empties that queue, and the three Run methods call only behaviours that have
 * reached Started. Disabling leaves a null in a list, and the next Run of that list closes the gap
 * once its walk is over. Destroy requests wait with a due game time until ProcessDestroys carries
 * them out, while DestroyNow acts at once.
 */
using System.Numerics;
using System.Reflection;

namespace HushHouse.Engine;

/// <summary>
/// Runs the component life stages in the order game code relies on: created (Awake) for a whole batch of
/// objects before any is enabled, enabled/disabled on every change, first run before the first frame step,
/// and destruction at the end of the frame. Every callback is guarded: an exception is logged with the object
/// path and the component and never leaves the engine.
/// </summary>
internal sealed class Lifecycle
{
    readonly EngineRuntime runtime;
    // room for a house's behaviours from the start, so the first time a panel of them comes on in play (the door
    // controls) no list grows inside a frame
    const int Room = 256;
    /// <summary>
    /// In this list and the next two, a behaviour's slot field holds its own index and null marks
    /// one that was disabled. Whatever moves an entry must rewrite its slot.
    /// </summary>
    internal readonly List<Behaviour?> updates = new(Room);
    internal readonly List<Behaviour?> fixedUpdates = new(Room);
    internal readonly List<Behaviour?> lateUpdates = new(Room);
    /// <summary>
    /// Behaviours enabled but not yet started. Behaviour.startPending mirrors membership, so
    /// disabling and enabling again before the first run adds no second entry.
    /// </summary>
    readonly List<Behaviour> pendingStart = new(Room);
    readonly List<Behaviour> startBuffer = new(Room);
    /// <summary>
    /// DueTime is on the GameTime clock. A target may be queued twice: the later entry finds it
    /// destroyed and does nothing.
    /// </summary>
    readonly List<(object Target, double DueTime)> pendingDestroy = new();
    /// <summary>
    /// Set by Remove and cleared by Compact, so a frame in which nothing was disabled skips the
    /// compaction.
    /// </summary>
    bool updatesHaveHoles, fixedHaveHoles, lateHaveHoles;

    public Lifecycle(EngineRuntime runtime) => this.runtime = runtime;

    // ---- activation ----

    public void Activate(GameObject go)
    {
        var batch = new List<GameObject>();
        Collect(go, batch);
        ActivateBatch(batch);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        // An inactive object ends the descent, since nothing below it can be active in the
        // hierarchy. Parents enter the batch before their children.
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, into);
    }

    public void ActivateBatch(List<GameObject> objects)
    {
        // Every component is created before any is enabled. Callbacks may add or remove components: each object's
        // list is walked over a copy.
        var comps = ScratchList<Component>.Rent();
        try
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                // Asked again in both passes, because a callback run earlier in the batch may have
                // deactivated this object.
                if (!go.ActiveInHierarchy) continue;
                comps.Clear();
                comps.AddRange(go.components);
                for (int k = 0; k < comps.Count; k++) CreateComponent(comps[k]);
            }
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (!go.ActiveInHierarchy) continue;
                comps.Clear();
                comps.AddRange(go.components);
                for (int k = 0; k < comps.Count; k++)
                {
                    // Each condition is read just before enabling: an earlier OnEnable may have
                    // disabled, destroyed or already enabled this behaviour.
                    if (comps[k] is Behaviour b && b.Enabled && !b.enableCallbacksActive && !b.IsDestroyed && go.ActiveInHierarchy)
                        EnableBehaviour(b);
                }
            }
        }
        finally { ScratchList<Component>.Return(comps); }
    }

    public void ActivateComponent(Component c)
    {
        // Creation has to come first, as EnableBehaviour ignores a component still at Attached.
        CreateComponent(c);
        if (c is Behaviour b && b.Enabled && !b.enableCallbacksActive && !b.IsDestroyed && c.GameObject.ActiveInHierarchy)
            EnableBehaviour(b);
    }

    void CreateComponent(Component c)
    {
        // Lets Awake run once only: an object activated again passes through here and goes
        // straight on to enabling.
        if (c.Stage != LifecycleStage.Attached) return;
        // The stage moves before the callback, so activation re-entered from Awake does not call
        // it again, and an Awake that throws still counts as done.
        c.AdvanceStage(LifecycleStage.Created);
        if (c is Behaviour b)
        {
            try { b.CallAwake(); }
            catch (Exception e) { Report(c, "Awake", e); }
        }
    }

    public void DeactivateBatch(List<GameObject> objects)
    {
        var comps = ScratchList<Component>.Rent();
        try
        {
            for (int i = 0; i < objects.Count; i++)
            {
                comps.Clear();
                comps.AddRange(objects[i].components);
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is not Behaviour b) continue;
                    // Sequences end for good when their object is deactivated.
                    runtime.Coroutines.StopAll(b);
                    DisableBehaviour(b);
                }
            }
        }
        finally { ScratchList<Component>.Return(comps); }
    }

    public void EnableBehaviour(Behaviour b)
    {
        if (b.enableCallbacksActive || b.IsDestroyed || b.Stage == LifecycleStage.Attached) return;
        // Set before OnEnable runs, so a behaviour that disables itself there is taken out of the
        // lists by DisableBehaviour, and a nested enable returns at once.
        b.enableCallbacksActive = true;
        var flags = CallbackFlags.For(b.GetType());
        if (flags.HasUpdate) b.updateSlot = Add(updates, b);
        if (flags.HasFixedUpdate) b.fixedSlot = Add(fixedUpdates, b);
        if (flags.HasLateUpdate) b.lateSlot = Add(lateUpdates, b);
        // A behaviour that has already started keeps that stage through disabling, so enabling it
        // again calls OnEnable but not Start.
        if (b.Stage == LifecycleStage.Created && !b.startPending)
        {
            b.startPending = true;
            pendingStart.Add(b);
        }
        try { b.CallOnEnable(); }
        catch (Exception e) { Report(b, "OnEnable", e); }
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCallbacksActive) return;
        b.enableCallbacksActive = false;
        // The slots are given up before OnDisable is called, so the behaviour gets no further
        // frame steps even if that callback throws.
        Remove(updates, ref b.updateSlot, ref updatesHaveHoles);
        Remove(fixedUpdates, ref b.fixedSlot, ref fixedHaveHoles);
        Remove(lateUpdates, ref b.lateSlot, ref lateHaveHoles);
        try { b.CallOnDisable(); }
        catch (Exception e) { Report(b, "OnDisable", e); }
    }

    static int Add(List<Behaviour?> list, Behaviour b)
    {
        list.Add(b);
        return list.Count - 1;
    }

    static void Remove(List<Behaviour?> list, ref int slot, ref bool holes)
    {
        // A slot of -1 means the behaviour is not in this list, as when its type does not override
        // the step.
        if (slot < 0) return;
        // Nulling instead of removing keeps the other slots valid, and also the index of a Run
        // method that may be walking the list right now.
        if (slot < list.Count) list[slot] = null;
        slot = -1;
        holes = true;
    }

    // ---- frame stages ----

    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        // Emptied before any Start runs: behaviours enabled by a Start queue up here for the next
        // call and do not disturb the walk over the copy.
        pendingStart.Clear();
        foreach (var b in startBuffer)
        {
            // Cleared before the checks, so a behaviour skipped below because it is inactive can
            // be queued again by EnableBehaviour.
            b.startPending = false;
            if (b.IsDestroyed || b.Stage != LifecycleStage.Created) continue;
            if (!b.IsActiveAndEnabled)
            {
                continue; // first runs the next time it is enabled
            }
            // Advanced before the call, so a Start that throws is not retried and the behaviour
            // still receives its frame steps.
            b.AdvanceStage(LifecycleStage.Started);
            try { b.CallStart(); }
            catch (Exception e) { Report(b, "Start", e); }
        }
        startBuffer.Clear();
    }

    public void RunUpdates()
    {
        // The count is fixed up front, so entries appended during the walk wait for the next one.
        // With 3 entries, a behaviour disabled and enabled again gets slot 3, while this walk ends
        // at 2.
        int count = updates.Count;
        for (int i = 0; i < count; i++)
        {
            var b = updates[i];
            // Skips holes, and behaviours enabled since the last RunPendingStarts, which must not
            // step before their Start.
            if (b is null || b.Stage != LifecycleStage.Started) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Report(b, "Update", e); }
        }
        Compact(updates, ref updatesHaveHoles, 0);
    }

    public void RunFixedUpdates()
    {
        int count = fixedUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            var b = fixedUpdates[i];
            if (b is null || b.Stage != LifecycleStage.Started) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) { Report(b, "FixedUpdate", e); }
        }
        Compact(fixedUpdates, ref fixedHaveHoles, 1);
    }

    public void RunLateUpdates()
    {
        int count = lateUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            var b = lateUpdates[i];
            if (b is null || b.Stage != LifecycleStage.Started) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Report(b, "LateUpdate", e); }
        }
        Compact(lateUpdates, ref lateHaveHoles, 2);
    }

    /// <summary>
    /// Slides the live entries down in their order and rewrites the slot field chosen by which. [A,
    /// null, B, null, C] becomes [A, B, C] with slots 0, 1 and 2, and RemoveRange(3, 2) drops the
    /// tail. It must run after the walk, as it shifts indexes.
    /// </summary>
    static void Compact(List<Behaviour?> list, ref bool holes, int which)
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            switch (which)
            {
                case 0: b.updateSlot = w; break;
                case 1: b.fixedSlot = w; break;
                default: b.lateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- destruction ----

    public void RequestDestroy(object target, float delay)
    {
        if (target is GameObject go)
        {
            if (go.IsDestroyed) return;
            if (go.IsTemplate) { Log.Warning($"refusing to destroy the prefab template {go.Name}"); return; }
        }
        if (target is Component c && c.IsDestroyed) return;
        // A negative delay counts as zero. A request made at game time 10 with delay 2 is carried
        // out by the first ProcessDestroys at 12 or later.
        pendingDestroy.Add((target, runtime.TimeState.GameTime + Math.Max(0f, delay)));
    }

    public void ProcessDestroys()
    {
        if (pendingDestroy.Count == 0) return;
        double now = runtime.TimeState.GameTime;
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var (target, due) = pendingDestroy[i];
            if (due > now) continue;
            // Removed before the callbacks run, since they may append requests of their own; the
            // loop rereads Count and so reaches those too. The decrement makes up for the entries
            // shifting down.
            pendingDestroy.RemoveAt(i--);
            if (target is GameObject go) DestroyNow(go);
            else if (target is Component c) DestroyComponentNow(c);
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var subtree = new List<GameObject>();
        CollectAll(go, subtree);
        // The whole subtree is disabled before any of it is finished, so no OnDestroy runs while a
        // sibling or child is still enabled. Components are walked over copies because callbacks
        // may change the list.
        foreach (var o in subtree)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c is Behaviour b)
                {
                    runtime.Coroutines.StopAll(b);
                    runtime.DelayedCalls.Cancel(b, null);
                    DisableBehaviour(b);
                }
            }
        }

        foreach (var o in subtree)
        {
            foreach (var c in o.components.ToArray())
                FinishComponent(c);
        }

        // Only the top object is unlinked, and only after the callbacks, so OnDestroy still finds
        // the hierarchy in place.
        var parent = go.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(go.Transform);
        else go.Scene?.RemoveRoot(go);
        foreach (var o in subtree) o.MarkDestroyed();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            runtime.Coroutines.StopAll(b);
            runtime.DelayedCalls.Cancel(b, null);
            DisableBehaviour(b);
        }
        FinishComponent(c);
        // Removed last, so the component is still on its object during OnDisable and OnDestroy.
        c.GameObject.RemoveComponent(c);
    }

    void FinishComponent(Component c)
    {
        // Read before the stage is overwritten. OnDestroy goes only to behaviours that had their
        // Awake, and a second call finds Destroyed and stays silent.
        bool wasCreated = c.Stage is LifecycleStage.Created or LifecycleStage.Started;
        c.AdvanceStage(LifecycleStage.Destroyed);
        if (wasCreated && c is Behaviour b)
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Report(c, "OnDestroy", e); }
        }
    }

    static void CollectAll(GameObject go, List<GameObject> into)
    {
        // Unlike Collect, this takes inactive objects too, since destruction must reach them as
        // well.
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectAll(c.GameObject, into);
    }

    // ---- creation from a template ----

    public GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scratch = new Scene("(clone)");
        GameObject clone;
        // Holds callbacks back until the clone has its name, scene, parent and placement, so Awake
        // sees them final. A counter lets suppressions nest.
        runtime.SuppressLifecycle++;
        try
        {
            clone = ObjectCloner.Clone(original, scratch);
            clone.Name = original.IsTemplate ? original.Name : original.Name + "(Clone)";
            clone.SetSceneAsRoot(parent?.GameObject.Scene ?? runtime.SceneForNewObjects);
            if (parent is not null) clone.Transform.SetParent(parent, false);
            if (position is not null) clone.Transform.Position = position.Value;
            if (rotation is not null) clone.Transform.Rotation = rotation.Value;
        }
        finally { runtime.SuppressLifecycle--; }
        var flips = new List<GameObject>();
        // A clone without a parent is treated as if its parent were active.
        bool parentActive = clone.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        clone.RecomputeActiveSilently(parentActive, flips);
        ActivateBatch(flips);
        return clone;
    }

    // ---- guards ----

    public void Guard(Component c, string what, Action action)
    {
        // Reflection wraps what the invoked method threw; unwrapping it makes the log show the
        // real error and its stack.
        try { action(); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { Report(c, what, e.InnerException); }
        catch (Exception e) { Report(c, what, e); }
    }

    public static void Report(Component c, string what, Exception e)
    {
        EngineRuntime.Current?.CountCaughtException();
        string path = c.IsDestroyed ? "(destroyed)" : SafePath(c);
        Log.Error($"{path} {c.GetType().Name}.{what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static string SafePath(Component c)
    {
        // A failure while building the path must not hide the exception being reported.
        try { return c.GameObject.Path; } catch { return "(detached)"; }
    }
}

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal readonly record struct CallbackFlags(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate)
{
    static readonly Dictionary<Type, CallbackFlags> cache = new();

    public static CallbackFlags For(Type type)
    {
        // Dictionary does not support reads during a write from another thread, so lookup and
        // insertion share the lock.
        lock (cache)
        {
            if (cache.TryGetValue(type, out var f)) return f;
            f = new CallbackFlags(Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"));
            cache[type] = f;
            return f;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // True only for a real override of Behaviour's virtual method, including one inherited
        // from a class in between. An unrelated or hiding method with the same name has another
        // base definition and does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
