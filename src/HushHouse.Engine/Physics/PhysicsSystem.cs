namespace HushHouse.Engine;

/// <summary>
/// The physics facility of one engine run: owns the collision world, keeps it in step with the colliders'
/// transforms and, after every physics step's callbacks, raises the trigger callbacks.
/// </summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    static PhysicsSystem? cached;

    readonly List<Collider> colliders = new();
    readonly List<TriggerEvent> events = new(512);
    bool shutDown;

    public PhysicsSystem() => Runtime = EngineRuntime.RequireCurrent();

    public EngineRuntime Runtime { get; }
    public PhysicsWorld World { get; } = new();
    public IReadOnlyList<Collider> Colliders => colliders;
    public int Order => -100;

    /// <summary>The physics of the running engine; created on first use when <paramref name="create"/> is set.</summary>
    public static PhysicsSystem? Get(bool create)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null) return null;
        var c = cached;
        if (c is not null && c.Runtime == runtime && !c.shutDown) return c;
        c = create ? runtime.GetOrAddSystem<PhysicsSystem>() : runtime.GetSystem<PhysicsSystem>();
        if (c is not null && c.shutDown) c = null;
        cached = c;
        return c;
    }

    internal void Register(Collider c)
    {
        c.systemIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.systemIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        var last = colliders[^1];
        colliders[i] = last;
        last.systemIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.systemIndex = -1;
    }

    /// <summary>Takes every collider's current transform, layer and shape into the world.</summary>
    public void SyncAll()
    {
        var list = colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.transformCache!.Version != c.syncedVersion || c.shapeDirty || (c.objectCache!.Layer & 31) != c.body!.Layer) c.SyncPose();
        }
    }

    public void OnFixedStep()
    {
        if (shutDown) return;
        SyncAll();
        events.Clear();
        World.UpdateTriggers(events);
        // Callbacks may register, move or remove colliders; the list is this step's snapshot.
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
        events.Clear();
    }

    static void Dispatch(in TriggerEvent e)
    {
        if (e.A.Owner is not Collider a || e.B.Owner is not Collider b) return;
        // An enter or stay of a body that left the world during this step's callbacks is dropped: its exit follows.
        if (e.Kind != TriggerEventKind.Exit && (!e.A.Registered || !e.B.Registered)) return;
        Send(a, e.Kind, b);
        Send(b, e.Kind, a);
    }

    static void Send(Collider target, TriggerEventKind kind, Collider other)
    {
        if (target.IsDestroyed) return;
        var go = target.GameObject;
        SendToObject(go, kind, other);
        var rb = target.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) SendToObject(rb.GameObject, kind, other);
    }

    /// <summary>Trigger callbacks go to every behaviour of an active object, enabled or not (so one can enable itself in response).</summary>
    static void SendToObject(GameObject go, TriggerEventKind kind, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour beh || beh.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: beh.CallOnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: beh.CallOnTriggerStay(other); break;
                    default: beh.CallOnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.Report(beh, kind switch { TriggerEventKind.Enter => "OnTriggerEnter", TriggerEventKind.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, ex);
            }
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        }
    }

    public void OnShutdown()
    {
        shutDown = true;
        foreach (var c in colliders) { c.body = null; c.system = null; c.systemIndex = -1; }
        colliders.Clear();
        World.Dispose();
        if (cached == this) cached = null;
    }
}
