namespace HushHouse.Engine;

/// <summary>
/// One run of the engine and the one owner of everything that lives for it: scenes, the clock, the lifecycle,
/// sequences, the systems, and every <see cref="RunLocal{T}"/> value (the services such as the seeded random,
/// the preferences store, the audio back end, and the game's single instances and static events). A host
/// (the desktop window or the headless host) creates it, configures it and calls <see cref="Step"/> once per
/// frame; disposing it drops all of that, so the next run starts as the first did.
/// Frame order: physics steps (physics-step callbacks, then each system's fixed step: triggers) → frame steps →
/// sequences resume → delayed calls → systems' after-update (animators) → after-update steps → end-of-frame
/// sequences → destruction and scene loads.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    static EngineRuntime? current;
    readonly List<IEngineSystem> systems = new();
    Scene? buildingScene;
    internal int SuppressLifecycle;
    bool disposed;

    internal readonly TimeState TimeState = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly CoroutineScheduler Coroutines;
    internal readonly DelayedCallScheduler DelayedCalls;
    internal readonly SceneDirector Scenes;

    public static EngineRuntime? Current => current;

    public static EngineRuntime RequireCurrent()
        => current ?? throw new InvalidOperationException("no engine is running: create an EngineRuntime (or a HeadlessHost) first");

    /// <summary>This run's run-local values: those configured before it started, then whatever the run sets.</summary>
    internal readonly RunLocalStore Locals;

    public EngineRuntime()
    {
        current?.Dispose();
        Locals = RunLocalStore.Adopt();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneDirector(this);
        current = this;
    }

    public InputState InputState { get; } = new();
    public bool QuitRequested { get; private set; }

    long caughtExceptions;

    /// <summary>Exceptions the engine caught from game code or its own systems and logged while this runtime ran (the game went on).</summary>
    public long CaughtExceptions => Interlocked.Read(ref caughtExceptions);

    internal void CountCaughtException() => Interlocked.Increment(ref caughtExceptions);
    public IReadOnlyList<IEngineSystem> Systems => systems;
    public Scene ActiveScene => Scenes.ActiveScene;
    public Scene PersistentScene => Scenes.PersistentScene;
    public int RunningSequenceCount => Coroutines.Count;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene SceneForNewObjects => buildingScene ?? Scenes.ActiveScene;

    internal IDisposable BeginBuild(Scene scene)
    {
        var previous = buildingScene;
        buildingScene = scene;
        scene.IsActivatable = false;
        return new BuildScope(this, previous);
    }

    sealed class BuildScope(EngineRuntime runtime, Scene? previous) : IDisposable
    {
        public void Dispose() => runtime.buildingScene = previous;
    }

    public void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IEngineSystem system) => systems.Remove(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : class, IEngineSystem, new()
    {
        var s = GetSystem<T>();
        if (s is not null) return s;
        s = new T();
        AddSystem(s);
        return s;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var t = TimeState;
        float real = Math.Clamp(float.IsFinite(realDeltaSeconds) ? realDeltaSeconds : 0f, 0f, t.MaximumDeltaTime);
        t.FrameCount++;
        t.InFrame = true;
        t.UnscaledDeltaTime = real;
        t.UnscaledTime += real;
        t.DeltaTime = real * t.TimeScale;
        t.GameTime += t.DeltaTime;
        t.SmoothDeltaTime = t.FrameCount == 1 ? t.DeltaTime : t.SmoothDeltaTime + (t.DeltaTime - t.SmoothDeltaTime) * 0.2f;
        InputState.Latch();

        for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 0);
        Lifecycle.RunPendingStarts();

        // Physics steps at a fixed game-time interval; none while the time scale is 0.
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime && steps < t.MaximumPhysicsStepsPerFrame)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 1);
            }
            finally { t.InFixedStep = false; }
            Coroutines.ResumeAfterFixedStep();
        }
        // Drop what the cap left over so a long stall does not snowball into later frames.
        if (steps == t.MaximumPhysicsStepsPerFrame && t.FixedAccumulator >= t.FixedDeltaTime) t.FixedAccumulator = 0;

        Lifecycle.RunPendingStarts();
        for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 2);
        Lifecycle.RunUpdates();
        Coroutines.ResumeFrameWaits();
        DelayedCalls.RunDue();
        for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 3);
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 4);
        Coroutines.ResumeEndOfFrame();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessLoads();
        t.InFrame = false;
    }

    void GuardSystem(IEngineSystem s, int stage)
    {
        try
        {
            switch (stage)
            {
                case 0: s.OnFrameStart(); break;
                case 1: s.OnFixedStep(); break;
                case 2: s.OnBeforeUpdate(); break;
                case 3: s.OnAfterUpdate(); break;
                default: s.OnAfterLateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            CountCaughtException();
            Log.Error($"engine system {s.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Tells every live behaviour that the application was paused (true) or resumed (false).</summary>
    public void NotifyApplicationPause(bool paused) => ForEachLiveBehaviour(b => b.CallOnApplicationPause(paused), "OnApplicationPause");

    public void NotifyApplicationFocus(bool focused) => ForEachLiveBehaviour(b => b.CallOnApplicationFocus(focused), "OnApplicationFocus");

    /// <summary>Tells every live behaviour that the application quits; the host then stops.</summary>
    public void NotifyApplicationQuit()
    {
        if (QuitRequested) return; // told once, whether the game or the host asked first
        ForEachLiveBehaviour(b => b.CallOnApplicationQuit(), "OnApplicationQuit");
        QuitRequested = true;
    }

    /// <summary>A quit asked for by the game: notifies once, then the host stops after this frame.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        NotifyApplicationQuit();
    }

    void ForEachLiveBehaviour(Action<Behaviour> call, string what)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            scene.Visit(go =>
            {
                if (!go.ActiveInHierarchy) return;
                foreach (var c in go.components.ToArray())
                {
                    if (c is Behaviour b && b.IsActiveAndEnabled)
                    {
                        try { call(b); }
                        catch (Exception e) { Lifecycle.Report(b, what, e); }
                    }
                }
            });
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Scenes.UnloadAll();
            foreach (var s in systems.ToArray())
            {
                try { s.OnShutdown(); }
                catch (Exception e) { Log.Error($"engine system {s.GetType().Name} failed to shut down: {e.Message}"); }
            }
        }
        finally
        {
            Coroutines.Clear();
            DelayedCalls.Clear();
            if (current == this)
            {
                current = null;
                RunLocalStore.ResetDetached();
            }
        }
    }
}
