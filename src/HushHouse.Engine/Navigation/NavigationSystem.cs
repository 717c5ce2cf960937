namespace HushHouse.Engine;

/// <summary>
/// Walks every enabled navigation agent once per frame, before the frame steps, on the active mesh; bakes a
/// scene's mesh from its colliders when the scene loads and moves the agents onto a new mesh when one becomes active.
/// The first enabled agent adds this system to the engine (hosts may add it up front). Its list of agents is what the debug overlay draws paths from.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    // room for a house's agents, so a guide or adult coming on in play grows nothing
    readonly List<NavMeshAgent> agents = new(32);
    readonly Action<NavMeshData?> meshChanged;
    Scene? bakedScene;

    public NavigationSystem()
    {
        meshChanged = OnMeshChanged;
        NavMesh.ActiveChanged += meshChanged;
    }

    public int Order => 50;

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => agents;

    internal void Add(NavMeshAgent agent)
    {
        if (IndexOf(agent) < 0) agents.Add(agent);
        // The first agent of a scene loaded without one active (an enemy switched on at the start of play)
        // brings the system in after the load: bake the scene's mesh now.
        if (BakeOnSceneLoad && NavMesh.Active is null && EngineRuntime.Current is { } runtime)
        {
            var scene = runtime.ActiveScene;
            if (scene.IsLoaded && !ReferenceEquals(scene, bakedScene)) BakeScene(scene);
        }
    }
    internal void Remove(NavMeshAgent agent)
    {
        int at = IndexOf(agent);
        if (at >= 0) agents.RemoveAt(at);
    }

    // by reference: List.Contains and Remove made the agents' equality comparer at their first use, which fell in
    // play when the trail's guide was first switched on in a chase (88 B)
    int IndexOf(NavMeshAgent agent)
    {
        for (int i = 0; i < agents.Count; i++)
            if (ReferenceEquals(agents[i], agent)) return i;
        return -1;
    }

    public void OnBeforeUpdate() => StepAgents(Time.DeltaTime);

    /// <summary>Moves every agent by one frame of <paramref name="deltaTime"/> game seconds.</summary>
    public void StepAgents(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsDestroyed) { agents.RemoveAt(i--); continue; }
            try { a.Step(deltaTime); }
            catch (Exception e) { Lifecycle.Report(a, "navigation step", e); }
        }
    }

    /// <summary>
    /// Each walking agent's route for the debug overlay: <paramref name="points"/> gets the agent's position followed
    /// by the corners still ahead, <paramref name="starts"/> the index in <paramref name="points"/> where each route begins.
    /// </summary>
    public void GetDebugPaths(List<System.Numerics.Vector3> points, List<int> starts)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(starts);
        points.Clear();
        starts.Clear();
        foreach (var a in agents)
        {
            if (a.IsDestroyed || !a.HasPath) continue;
            starts.Add(points.Count);
            points.Add(a.NextPosition);
            var corners = a.Path.Corners;
            for (int i = Math.Max(a.NextCornerIndex, 1); i < corners.Count; i++) points.Add(corners[i]);
        }
    }

    void OnMeshChanged(NavMeshData? mesh)
    {
        foreach (var a in agents.ToArray())
        {
            try { a.OnMeshChanged(mesh); }
            catch (Exception e) { Lifecycle.Report(a, "navigation mesh change", e); }
        }
    }

    /// <summary>How meshes are baked when a scene loads.</summary>
    public NavBakeSettings BakeSettings { get; set; } = new();

    /// <summary>Whether loading a scene bakes its mesh from its colliders (on by default).</summary>
    public bool BakeOnSceneLoad { get; set; } = true;

    /// <summary>The old scene's mesh goes with it.</summary>
    public void OnSceneUnloading(Scene scene)
    {
        bakedScene = null;
        NavMesh.SetActive(null);
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (!BakeOnSceneLoad) return;
        if (ReferenceEquals(scene, bakedScene) && NavMesh.Active is not null) return;
        BakeScene(scene);
    }

    void BakeScene(Scene scene)
    {
        bakedScene = scene;
        var mesh = NavSceneBaker.Bake(scene, BakeSettings);
        Log.Info($"navigation mesh for \"{scene.Name}\": {mesh.CellCount} cells, {mesh.RegionCount} regions");
    }

    public void OnShutdown()
    {
        NavMesh.ActiveChanged -= meshChanged;
        agents.Clear();
        NavMesh.SetActive(null);
    }
}
