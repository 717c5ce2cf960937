namespace HushHouse.Engine;

/// <summary>Scenes by name: registration and blocking or asynchronous loads.</summary>
public static class SceneManager
{
    static SceneDirector Director => EngineRuntime.RequireCurrent().Scenes;

    /// <summary>Registers a scene built by code (tests, generated scenes).</summary>
    public static void Register(string name, Action build) => Director.Register(name, build);
    public static bool IsRegistered(string name) => Director.IsRegistered(name);
    public static IReadOnlyCollection<string> RegisteredNames => Director.RegisteredNames;

    /// <summary>Replaces the scene at the end of the current frame.</summary>
    public static void LoadScene(string name) => Director.RequestLoad(name, null);

    /// <summary>Starts a load that finishes on a later frame, whatever the time scale.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        Director.RequestLoad(name, op);
        return op;
    }

    /// <summary>
    /// Builds the objects of the scene a load is waiting for now, ahead of the frame that brings it to life: a host
    /// calls it on a worker while its window opens, with nothing else touching the engine meanwhile. That frame's
    /// load then only wakes them (Awake, OnEnable), as it would have after building them itself.
    /// </summary>
    public static void BuildPendingAhead() => Director.BuildPendingAhead();

    /// <summary>The scene <see cref="BuildPendingAhead"/> built, asleep until its load frame; null when none waits.</summary>
    public static Scene? SceneBuiltAhead => Director.SceneBuiltAhead;

    public static Scene ActiveScene => Director.ActiveScene;
    public static Scene GetActiveScene() => Director.ActiveScene;

    /// <summary>Raised after a scene is live (its objects created and enabled).</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Director.SceneLoaded += value;
        remove => Director.SceneLoaded -= value;
    }
}

/// <summary>The engine side of scene management: one active scene plus the scene of objects kept alive.</summary>
internal sealed class SceneDirector
{
    readonly EngineRuntime runtime;
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    readonly List<(string Name, AsyncOperation? Op, int RequestFrame)> pending = new();
    readonly Scene persistent;

    public SceneDirector(EngineRuntime runtime)
    {
        this.runtime = runtime;
        persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsActivatable = true, IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsActivatable = true, IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => persistent;
    public event Action<Scene>? SceneLoaded;
    public IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return persistent;
        }
    }

    public void Register(string name, Action build) => builders[name] = build;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void RequestLoad(string name, AsyncOperation? op)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene \"{name}\" is not registered; the load is ignored");
            // The operation never completes, as a load of a scene that does not exist never does.
            return;
        }
        // A request between frames belongs to the next frame: an asynchronous load always spends one whole frame in progress.
        var t = runtime.TimeState;
        pending.Add((name, op, t.InFrame ? t.FrameCount : t.FrameCount + 1));
    }

    public bool HasPendingLoads => pending.Count > 0;

    (string Name, Scene Scene)? builtAhead;
    public Scene? SceneBuiltAhead => builtAhead?.Scene;

    public void BuildPendingAhead()
    {
        if (pending.Count == 0 || builtAhead is not null) return;
        string name = pending[0].Name;
        builtAhead = (name, Build(name));
    }

    Scene Build(string name)
    {
        var scene = new Scene(name);
        using (runtime.BeginBuild(scene))
        {
            try { builders[name](); }
            catch (Exception e) { runtime.CountCaughtException(); Log.Error($"scene \"{name}\" failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        return scene;
    }

    /// <summary>At the end of a frame: performs blocking loads, and asynchronous ones one frame after their request.</summary>
    public void ProcessLoads()
    {
        if (pending.Count == 0) return;
        int frame = runtime.TimeState.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var (name, op, requested) = pending[i];
            if (op is not null)
            {
                if (frame <= requested) { op.Progress = 0.1f; continue; }
                if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            }
            pending.RemoveAt(i);
            Load(name);
            op?.Complete();
            return; // one load per frame; the rest go on next frame
        }
    }

    public void KeepAlive(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"{go.Path} is kept alive with its root {root.Name}");
        if (root.Scene == persistent) return;
        root.SetSceneAsRoot(persistent);
    }

    /// <summary>Builds a scene from its builder, destroys the previous scene's objects (not those kept alive), and brings the new one to life.</summary>
    void Load(string name)
    {
        Scene scene;
        if (builtAhead is { } ahead && string.Equals(ahead.Name, name, StringComparison.Ordinal)) scene = ahead.Scene;
        else scene = Build(name);
        builtAhead = null;

        var old = ActiveScene;
        foreach (var sys in runtime.Systems) Guarded(() => sys.OnSceneUnloading(old));
        foreach (var root in old.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        foreach (var sys in runtime.Systems) Guarded(() => sys.OnSceneUnloaded(old));

        ActiveScene = scene;
        scene.IsLoaded = true;
        scene.IsActivatable = true;
        var flips = new List<GameObject>();
        foreach (var root in scene.RootObjects.ToArray()) root.RecomputeActiveSilently(true, flips);
        runtime.Lifecycle.ActivateBatch(flips);
        foreach (var root in scene.RootObjects.ToArray()) Prepare(root);
        foreach (var sys in runtime.Systems) Guarded(() => sys.OnSceneLoaded(scene));
        Log.Info($"scene \"{name}\" loaded");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"a scene-loaded listener failed: {e.Message}"); }
    }

    /// <summary>Lets the components that keep lookups make them now, inactive ones included (see <see cref="IPreparedOnLoad"/>).</summary>
    static void Prepare(GameObject go)
    {
        if (go.IsDestroyed) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPreparedOnLoad p || components[i].IsDestroyed) continue;
            try { p.PrepareOnLoad(); }
            catch (Exception e) { Lifecycle.Report(components[i], "PrepareOnLoad", e); }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Prepare(children[i].GameObject);
    }

    static void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"engine system failed: {e.GetType().Name}: {e.Message}"); }
    }

    public void UnloadAll()
    {
        foreach (var root in ActiveScene.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
        foreach (var root in persistent.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
    }
}
