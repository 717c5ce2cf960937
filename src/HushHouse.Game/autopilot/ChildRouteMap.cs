using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>One stretch of a planned route: walk to <see cref="To"/>; when <see cref="VentEntry"/> is set, walk on into
/// that air vent opening and come out at <see cref="Arrival"/>.</summary>
public readonly record struct RouteLeg(Vector3 To, int VentEntry, Vector3 Arrival)
{
    public bool IsVent => VentEntry >= 0;
}

/// <summary>
/// What the autopilot knows of the house, as a player learns it by looking: a navigation mesh baked for the child's
/// size from the running scene's colliders (low furniture tops count as floor, since the child steps and jumps onto
/// them; doorways are open in the bake, since the child opens doors), and the level's air vent pairs. Routes are the
/// shortest walk to a point, through as many vents as pay off.
/// </summary>
public sealed class ChildRouteMap
{
    /// <summary>The highest furniture top the child gets onto (its jump lifts it a little more).</summary>
    public const float ClimbHeight = 0.45f;
    /// <summary>Horizontal distance at which a walked path counts as arriving.</summary>
    public const float ArriveDistance = 0.3f;
    /// <summary>What a trip through a vent costs the route, in metres of walking.</summary>
    const float VentCost = 1f;

    readonly NavMeshData mesh;
    readonly List<(Vector3 Entry, int Index, Vector3 Arrival)> vents = new();
    readonly NavMeshPath scratch = new();

    /// <summary>Log each route planned (the autopilot's trace).</summary>
    public bool Trace { get; set; }

    public NavMeshData Mesh => mesh;
    public IReadOnlyList<(Vector3 Entry, int Index, Vector3 Arrival)> Vents => vents;

    // what the mesh was baked from: a later build from the same boxes takes this mesh instead of baking it again
    readonly NavBakeInput bakedFrom;
    readonly NavBakeSettings bakedWith;

    ChildRouteMap(NavMeshData mesh, NavBakeInput input, NavBakeSettings settings)
    {
        this.mesh = mesh;
        bakedFrom = input;
        bakedWith = settings;
    }

    /// <summary>
    /// Bakes the child's mesh from the active scene and reads the running level's vents. When <paramref name="earlier"/>
    /// was baked from the very same boxes, its mesh is taken as it is: a bake is far too slow for a frame of play, so the
    /// autopilot bakes ahead while the level loads and only a house that changed since is baked again.
    /// </summary>
    public static ChildRouteMap Build(GameObject? levelRecord, float childRadius, float childHeight, Vector3? standingAdult = null, ChildRouteMap? earlier = null)
    {
        var input = NavSceneBaker.Gather(SceneManager.ActiveScene);
        // an adult held on the spot (a trap) is walked round, never into: his touch catches
        if (standingAdult is Vector3 a) input.AddObstacle(new NavBox(a + new Vector3(0, 0.9f, 0), new Vector3(0.75f, 0.9f, 0.75f)));
        // the bake leaves every door leaf out (the adult walks through them); an open leaf stands in the child's way
        if (GameObject.Find("/House/Doors") is { } doors)
        {
            foreach (var door in doors.GetComponentsInChildren<NavDoor>())
            {
                if (door.Transform.ChildCount == 0 || !IsOpen(door.Transform)) continue;
                foreach (var leaf in door.Transform.GetChild(0).GetComponentsInChildren<BoxCollider>())
                    if (!leaf.IsTrigger) input.AddObstacle(new NavBox(leaf.WorldCenter, leaf.WorldHalfExtents, leaf.WorldRotation));
            }
        }

        var low = input.Obstacles.Where(b => b.HalfExtents.Y * 2 <= ClimbHeight && b.HalfExtents.X >= 0.2f && b.HalfExtents.Z >= 0.2f
            && StandsOnAFloor(b)).ToList();
        input.Obstacles.RemoveAll(low.Contains);
        input.Walkable.AddRange(low);
        var settings = new NavBakeSettings
        {
            CellSize = 0.05f,
            AgentRadius = MathF.Max(0.05f, childRadius - 0.02f),
            AgentHeight = MathF.Max(childHeight, ClimbHeight + 0.01f),
            MaxClimb = ClimbHeight,
        };
        var baked = earlier is not null && earlier.BakedFrom(input, settings) ? earlier.mesh : NavMeshBuilder.Build(input, settings);
        var map = new ChildRouteMap(baked, input, settings);
        if (levelRecord?.GetComponentInChildren<AirVentScript>(includeInactive: true) is { positions: { } openings } ventScript
            && ventScript.Transform.Find("Entries") is { } entries)
        {
            for (int i = 0; i < entries.ChildCount; i++)
            {
                var entry = entries.GetChild(i);
                if (!entry.GameObject.ActiveInHierarchy) continue;
                if (!int.TryParse(entry.GameObject.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)) continue;
                int exit = AirVentScript.ExitFor(index);
                if (exit < 0 || exit >= openings.ChildCount) continue;
                map.vents.Add((entry.Position, index, openings.GetChild(exit).Position));
            }
        }
        return map;
    }

    bool BakedFrom(NavBakeInput input, NavBakeSettings settings) =>
        bakedWith.CellSize == settings.CellSize && bakedWith.AgentRadius == settings.AgentRadius
        && bakedWith.AgentHeight == settings.AgentHeight && bakedWith.MaxClimb == settings.MaxClimb
        && bakedFrom.Walkable.SequenceEqual(input.Walkable) && bakedFrom.Obstacles.SequenceEqual(input.Obstacles);

    /// <summary>Whether a door of the house (leaf first) stands open: its leaf turned out of the wall.</summary>
    public static bool IsOpen(Transform door) => door.ChildCount > 0 && door.GetChild(0).LocalEulerAngles.Z > 60f;

    static bool StandsOnAFloor(NavBox b)
    {
        float bottom = b.Center.Y - b.HalfExtents.Y;
        return MathF.Abs(bottom) < 0.05f || MathF.Abs(bottom - 3f) < 0.05f;
    }

    /// <summary>The walk from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>; false when it does not get there.</summary>
    public bool Walk(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (!mesh.CalculatePath(from, to, path) || path.CornerCount == 0) return false;
        var end = path.Corners[^1];
        return path.Status == NavMeshPathStatus.Complete
            && Vector2.Distance(new(end.X, end.Z), new(to.X, to.Z)) < ArriveDistance + 0.1f && MathF.Abs(end.Y - to.Y) < 0.8f;
    }

    /// <summary>Metres of walking that count as this many more for every metre in the adult's view.</summary>
    const float DangerWeight = 12f;

    /// <summary>Where the route must not be seen; set by the lookout from where the adult has been seen to walk.</summary>
    public Func<Vector3, bool>? Dangerous { get; set; }

    float WalkLength(Vector3 from, Vector3 to)
    {
        if (!Walk(from, to, scratch)) return float.PositiveInfinity;
        float len = scratch.Length;
        if (Dangerous is not { } danger) return len;
        var c = scratch.Corners;
        float exposed = 0f;
        for (int i = 1; i < c.Count; i++)
        {
            var seg = c[i] - c[i - 1];
            float l = seg.Length();
            int n = Math.Max(1, (int)(l / 0.5f));
            for (int k = 0; k < n; k++)
                if (danger(c[i - 1] + seg * ((k + 0.5f) / n))) exposed += l / n;
        }
        return len + exposed * DangerWeight;
    }

    /// <summary>
    /// The shortest route from <paramref name="from"/> to <paramref name="to"/>, walking and through vents; empty when
    /// there is none. The last leg ends at the target; every other leg ends at a vent opening.
    /// </summary>
    public List<RouteLeg> Plan(Vector3 from, Vector3 to)
    {
        // Nodes: 0 the start, 1..n a vent's arrival, n+1 the target.
        int n = vents.Count;
        var at = new Vector3[n + 2];
        at[0] = from;
        for (int i = 0; i < n; i++) at[i + 1] = vents[i].Arrival;
        at[n + 1] = to;
        var dist = Enumerable.Repeat(float.PositiveInfinity, n + 2).ToArray();
        var prev = Enumerable.Repeat(-1, n + 2).ToArray();
        var done = new bool[n + 2];
        dist[0] = 0;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n + 2; i++)
                if (!done[i] && !float.IsPositiveInfinity(dist[i]) && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || u == n + 1) break;
            done[u] = true;
            float direct = WalkLength(at[u], to);
            if (dist[u] + direct < dist[n + 1]) { dist[n + 1] = dist[u] + direct; prev[n + 1] = u; }
            for (int v = 0; v < n; v++)
            {
                if (done[v + 1]) continue;
                float cost = dist[u] + WalkLength(at[u], vents[v].Entry) + VentCost;
                if (cost < dist[v + 1]) { dist[v + 1] = cost; prev[v + 1] = u; }
            }
        }
        var legs = new List<RouteLeg>();
        if (Trace)
            Log.Info($"autopilot plan {from} -> {to}: direct {WalkLength(from, to):0.0} walk-only {(Walk(from, to, scratch) ? scratch.Length : -1):0.0} best {dist[n + 1]:0.0}");
        if (float.IsPositiveInfinity(dist[n + 1])) return legs;
        for (int node = n + 1; node > 0; node = prev[node])
        {
            if (node == n + 1) legs.Add(new RouteLeg(to, -1, to));
            else legs.Add(new RouteLeg(vents[node - 1].Entry, vents[node - 1].Index, vents[node - 1].Arrival));
        }
        legs.Reverse();
        return legs;
    }
}
