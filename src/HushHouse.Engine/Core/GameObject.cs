/*
 * Keeps the tree of scene objects, their components and a cached active-in-hierarchy flag. A
 * change to an object's own active flag goes through OnHierarchyActiveMaybeChanged, which lets
 * CollectFlips update the flags of the whole subtree and then passes the changed objects to the
 * runtime's Lifecycle for callbacks. Component queries read the component list and walk Transform
 * links, while the static look-ups go through the loaded scenes of the running engine and throw
 * when there is none. SendMessage gets its targets from MethodCache, which finds methods by name
 * through reflection.
 */
using System.Numerics;
using System.Reflection;

namespace HushHouse.Engine;

/// <summary>A node of a scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Holds the Transform at index 0, because the constructor adds it before anything else. Code
    /// that runs callbacks while looping must loop over a copy, since a callback may add or remove
    /// components.
    /// </summary>
    internal readonly List<Component> components = new();
    string name;
    bool activeSelf = true;
    bool destroyRequested;

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer index 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    /// <summary>
    /// Null for templates and for objects built without a scene; such objects are never computed as
    /// active.
    /// </summary>
    public Scene? Scene { get; private set; }
    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Changes whenever a scene's tree changes shape: a root added or removed, an object moved under another parent
    /// or among its siblings, switched on or off, destroyed, a component added or removed. What walks the trees every
    /// frame (the renderer gathering what to draw) walks again only when it has changed.
    /// </summary>
    public static int StructureVersion => structureVersion;
    /// <summary>
    /// Shared by the whole process and not reset by a new run. The increment wraps on overflow, so
    /// readers should test whether the value differs from the last one seen, not whether it is
    /// greater.
    /// </summary>
    static int structureVersion;

    // scenes are built ahead on workers too
    internal static void StructureChanged() => Interlocked.Increment(ref structureVersion);
    /// <summary>
    /// Cached result of the object's own flag, its ancestors' flags and the scene's IsActivatable.
    /// Changing one of those inputs does not update it; OnHierarchyActiveMaybeChanged or a silent
    /// recompute has to follow.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True for prefab templates, which never become active or join a scene.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Creates an object at the root of the active scene (or of the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, EngineRuntime.RequireCurrent().SceneForNewObjects, template: false) { }

    /// <summary>
    /// The Transform is attached and listed before the object joins the scene or is activated, so
    /// code reached from there can already use it. A template skips the scene part and stays
    /// inactive with a null Scene.
    /// </summary>
    internal GameObject(string name, Scene? scene, bool template)
    {
        this.name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template && scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
            var runtime = EngineRuntime.Current;
            // While a scene is being built IsActivatable is false, so a new object starts inactive
            // and gets no callbacks; its flag is computed when the build ends. Without a runtime
            // the flag may still become true, but no lifecycle runs.
            ActiveInHierarchy = activeSelf && scene.IsActivatable && (runtime is null || runtime.SuppressLifecycle == 0);
            if (ActiveInHierarchy) runtime?.Lifecycle.Activate(this);
        }
    }

    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            // Names are pushed from this object up to the root, and a stack enumerates the last
            // push first, so the root comes out in front: Door under House pushes Door, then
            // House, and gives /House/Door.
            for (var t = Transform; t is not null; t = t.Parent) parts.Push(t.GameObject.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // A repeated value returns before the structure version changes, so calling this each
        // frame with the same value causes no new tree walks.
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        StructureChanged();
        // Under an inactive parent only the object's own flag has changed by now: the computed
        // state stays false, nothing flips and no callback runs until the parent is activated.
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsTemplate || IsDestroyed || Scene is null || !Scene.IsActivatable) return false;
        // Looking one level up is enough because the parent's cached flag already covers its own
        // ancestors. This holds only if parents are updated before their children.
        var p = Transform.Parent;
        return p is null || p.GameObject.ActiveInHierarchy;
    }

    /// <summary>Re-evaluates this subtree's active-in-hierarchy after a change and runs the lifecycle for what flipped.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is not null && runtime.SuppressLifecycle > 0) return; // recomputed when the build ends
        bool now = ComputeActiveInHierarchy();
        // Both the caller's earlier state and the cached flag must match the new state before the
        // walk is skipped.
        if (now == wasActive && ActiveInHierarchy == now) return;
        var flipped = ScratchList<GameObject>.Rent();
        try
        {
            // The flags of the whole subtree are final before the first callback runs, so a
            // callback that reads ActiveInHierarchy on a relative in this subtree does not see a
            // half-updated tree.
            CollectFlips(now, flipped);
            // Without a runtime the flags are still brought up to date, but there is no lifecycle
            // to tell.
            if (runtime is null) return;
            if (now) runtime.Lifecycle.ActivateBatch(flipped);
            else runtime.Lifecycle.DeactivateBatch(flipped);
        }
        finally { ScratchList<GameObject>.Return(flipped); }
    }

    /// <summary>
    /// Visits parents before children and lists only objects whose flag changed. Example: A has
    /// children B (own flag on) and C (own flag off). Switching A off lists A and B, as C was
    /// already inactive; switching it on again lists A and B, and C stays off because of its own
    /// flag.
    /// </summary>
    void CollectFlips(bool parentActive, List<GameObject> flipped)
    {
        bool now = parentActive && activeSelf && !IsTemplate && !IsDestroyed && Scene is not null && Scene.IsActivatable;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            flipped.Add(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectFlips(now, flipped);
    }

    /// <summary>Makes a scene that was being built live: every object computes its active flag, without callbacks.</summary>
    internal void RecomputeActiveSilently(bool parentActive, List<GameObject> flipped)
        => CollectFlips(parentActive, flipped);

    /// <summary>
    /// Changes the Scene reference of the subtree only. Root lists and active flags are left alone,
    /// so the caller has to deal with both.
    /// </summary>
    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    internal void SetSceneAsRoot(Scene scene)
    {
        // Must come before MoveToScene, which overwrites Scene and would lose the scene whose root
        // list has to be updated.
        Scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// Touches this object alone and runs no callbacks; children keep their flags until they are
    /// handled themselves.
    /// </summary>
    internal void MarkDestroyed() { IsDestroyed = true; ActiveInHierarchy = false; StructureChanged(); }
    /// <summary>
    /// Leaves ActiveInHierarchy as it was, so a recompute must follow before the new value has an
    /// effect.
    /// </summary>
    internal void SetActiveSilently(bool value) { activeSelf = value; StructureChanged(); }
    internal bool DestroyRequested { get => destroyRequested; set => destroyRequested = value; }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("every object already has a transform", nameof(type));
        // Accepts a non-public parameterless constructor. The constructor runs before Attach, so
        // reading GameObject or Transform inside it throws; such work belongs in Awake.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// The order matters: the owner is set and the component listed before activation, so its
    /// callbacks can use GameObject and find the component through GetComponent. On an inactive
    /// object it stays in the Attached stage until the object becomes active.
    /// </summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        // which frame callbacks the type has is found now, as the object is built, not when it is first shown in play
        if (component is Behaviour) CallbackFlags.For(component.GetType());
        components.Add(component);
        StructureChanged();
        if (ActiveInHierarchy && !IsTemplate) EngineRuntime.RequireCurrent().Lifecycle.ActivateComponent(component);
    }

    internal void RemoveComponent(Component component)
    {
        // Only takes the component off the list; it neither runs callbacks nor advances the
        // component's stage.
        if (components.Remove(component)) StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order of attachment. T may be an interface, and a
        // destroyed component still on the list is passed over.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On a false result the out value is null despite its non-nullable type, so check the
        // return value first.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, which loses nothing because
        // its descendants are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components put into <paramref name="results"/> (emptied first): code that asks every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // Emptying the list keeps its capacity, which is what lets a caller reuse it without new
        // allocations.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Adds an object's own components before those of its children, depth first.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not at its parent, and also accepts components on inactive
        // objects.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the method of that name (no argument, or one matching the argument) on every component of this object.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        // An inactive object drops the message silently; the warning below is only for active
        // objects without a matching method.
        if (!ActiveInHierarchy) return;
        bool received = false;
        // Loops over a copy because a receiver may add or remove components during the call.
        foreach (var component in components.ToArray())
        {
            var method = MethodCache.FindMessageTarget(component.GetType(), methodName, argument);
            if (method is null) continue;
            received = true;
            // A parameterless method gets no argument array even when the sender passed an
            // argument. A one-parameter method called without an argument gets an array holding
            // one null.
            var args = method.GetParameters().Length == 0 ? null : new[] { argument };
            // Reflection wraps an exception from the target in a TargetInvocationException, so
            // that is what Guard sees; the real cause is its InnerException.
            EngineRuntime.Current?.Lifecycle.Guard(component, methodName, () => method.Invoke(component, args));
        }
        if (!received) Log.Warning($"SendMessage {methodName} on {Path} has no receiver");
    }

    // ---- lookup across the loaded scenes ----

    public static GameObject? Find(string nameOrPath)
    {
        var runtime = EngineRuntime.RequireCurrent();
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            var found = scene.Find(nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        // Inactive objects are left out, so a tagged object that is switched off cannot be found
        // this way.
        foreach (var scene in EngineRuntime.RequireCurrent().Scenes.LoadedScenes)
            scene.Visit(go => { if (go.ActiveInHierarchy && go.CompareTag(tag)) result.Add(go); });
        return result.ToArray();
    }

    public static GameObject? FindWithTag(string tag)
    {
        // Walks all loaded scenes and builds the full array even though only the first entry is
        // used, so keep the result instead of asking every frame.
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in EngineRuntime.RequireCurrent().Scenes.LoadedScenes)
        {
            // Searches depth first, root by root, and stops at the first match; by default an
            // inactive root is skipped with all its children.
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }

        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineRuntime.RequireCurrent().Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return list.ToArray();
    }

    // ---- creation and destruction ----

    /// <summary>Clones an object (or a prefab template) with all its components and children.</summary>
    public static GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => EngineRuntime.RequireCurrent().Lifecycle.Instantiate(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform parent)
        => Instantiate(original, null, null, parent);

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(GameObject target, float delay = 0f) => EngineRuntime.RequireCurrent().Lifecycle.RequestDestroy(target, delay);

    public static void Destroy(Component target, float delay = 0f)
    {
        // An object cannot exist without its transform, so destroying the transform means
        // destroying the whole object.
        if (target is Transform t) { Destroy(t.GameObject, delay); return; }
        EngineRuntime.RequireCurrent().Lifecycle.RequestDestroy(target, delay);
    }

    public static void DestroyImmediate(GameObject target) => EngineRuntime.RequireCurrent().Lifecycle.DestroyNow(target);

    public static void DontDestroyOnLoad(GameObject target) => EngineRuntime.RequireCurrent().Scenes.KeepAlive(target);

    public override string ToString() => Path;
}

/// <summary>Reflection look-ups made once per type and method name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// Filled by FindMessageTarget only; the other two look-ups search again on each call. Null
    /// results are stored too, so a missing method is searched for once per key. The lock is needed
    /// because Dictionary does not support concurrent writes.
    /// </summary>
    static readonly Dictionary<(Type, string, int), MethodInfo?> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? FindMessageTarget(Type type, string name, object? argument)
    {
        var argType = argument?.GetType();
        lock (cache)
        {
            var key = (type, name, argType is null ? 0 : argType.GetHashCode());
            if (cache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            // Goes from the derived type to its bases and stops at the first type with a match.
            // Each level is asked for its declared methods only, because reflection does not
            // return a base type's private methods when asked through a derived type.
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // With an argument, a parameterless method is kept only as a fallback while
                    // the same type is searched further. Example: for Open() and Open(int) with
                    // argument 3, Open() is noted first and Open(int) then replaces it. Without an
                    // argument the first fitting method wins, and a one-parameter method fits only
                    // if its parameter is not a value type.
                    if (ps.Length == 0) { found ??= m; if (argument is null) break; }
                    else if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
                    { found = m; break; }
                }
            }
            cache[key] = found;
            return found;
        }
    }

    public static MethodInfo? FindNoArg(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Asking level by level also finds private methods declared in base types.
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public static MethodInfo? FindCoroutine(Type type, string name, bool withInt)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                // The return type is part of the match, so a void method of the same name is
                // passed over.
                if (m.Name != name || !typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                // The parameter must be exactly int: a sequence taking a float is not found, even
                // though an int would convert to it.
                if (withInt ? ps.Length == 1 && ps[0].ParameterType == typeof(int) : ps.Length == 0) return m;
            }
        }
        return null;
    }
}
