using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// Navigation timings on the two-storey house: bake, path queries across the house, and 20 agents walking
/// (patrols and chasers re-pathing every frame) with the allocation count per frame.
/// </summary>
public static class NavBench
{
    public static void Run()
    {
        var input = NavBenchHouse.Build();
        var settings = new NavBakeSettings();
        NavMeshData mesh = NavMeshBuilder.Build(input, settings);
        var sw = Stopwatch.StartNew();
        const int bakes = 5;
        for (int i = 0; i < bakes; i++) mesh = NavMeshBuilder.Build(input, settings);
        sw.Stop();
        Console.WriteLine($"nav bake: {input.Walkable.Count} walkable + {input.Obstacles.Count} obstacle boxes -> {mesh.CellCount} cells, {mesh.RegionCount} regions, {mesh.PortalCount} portals; {sw.Elapsed.TotalMilliseconds / bakes:0.0} ms per bake");
        // the autopilot's child-sized map: cells a third as wide, nine times as many, baked again when a door swings
        var child = new NavBakeSettings { CellSize = 0.05f, AgentRadius = 0.12f, AgentHeight = 0.46f, MaxClimb = 0.45f };
        sw.Restart();
        var childMesh = NavMeshBuilder.Build(input, child);
        for (int i = 0; i < bakes; i++) childMesh = NavMeshBuilder.Build(input, child);
        sw.Stop();
        Console.WriteLine($"nav bake, child's 0.05 m cells: {childMesh.CellCount} cells; {sw.Elapsed.TotalMilliseconds / (bakes + 1):0.0} ms per bake");

        var path = new NavMeshPath();
        (string Name, Vector3 From, Vector3 To)[] routes =
        {
            ("backyard -> daddy's room", new Vector3(16, 0, 18), new Vector3(10.5f, 3, 1.5f)),
            ("garage -> sister's room", new Vector3(17, 0, 1), new Vector3(1.5f, 3, 7)),
            ("child's room -> porch", new Vector3(1.5f, 3, 1.5f), new Vector3(6.5f, 0, -1)),
            ("living -> washroom", new Vector3(1, 0, 1), new Vector3(10.5f, 0, 8)),
        };
        // Warm up so the timings are of optimised code, not of the first tier of the JIT.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500)
            foreach (var (_, from, to) in routes) mesh.CalculatePath(from, to, path);
        foreach (var (name, from, to) in routes)
        {
            const int n = 2000;
            sw.Restart();
            for (int i = 0; i < n; i++) mesh.CalculatePath(from, to, path);
            sw.Stop();
            Console.WriteLine($"nav path {name}: {path.Status}, {path.CornerCount} corners, {path.Length:0.0} m; {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} us per query");
        }

        var rng = new Random(7);
        var points = new List<Vector3>();
        while (points.Count < 256)
        {
            var p = new Vector3((float)rng.NextDouble() * 18, rng.Next(2) * 3, (float)rng.NextDouble() * 24 - 2);
            if (mesh.SamplePosition(p, out var hit, 0.5f)) points.Add(hit.Position);
        }
        double worst = 0;
        sw.Restart();
        var one = new Stopwatch();
        for (int i = 0; i < 4096; i++)
        {
            one.Restart();
            mesh.CalculatePath(points[i % 256], points[(i * 37 + 11) % 256], path);
            one.Stop();
            worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
        }
        sw.Stop();
        Console.WriteLine($"nav path random pairs: {sw.Elapsed.TotalMilliseconds * 1000 / 4096:0.0} us mean, {worst * 1000:0.0} us worst");

        RunAgents(input, settings, points);
    }

    /// <summary>
    /// Needs at least 134 points, since agent 19 starts at index 133.
    /// </summary>
    static void RunAgents(NavBakeInput input, NavBakeSettings settings, List<Vector3> points)
    {
        using var host = new HeadlessHost(1f / 60f);
        NavMesh.Bake(input, settings);
        var agents = new NavMeshAgent[20];
        var goals = new Vector3[20, 2];
        var leg = new int[20];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject($"agent{i}");
            go.Transform.Position = points[i * 7];
            agents[i] = go.AddComponent<NavMeshAgent>();
            goals[i, 0] = points[i * 7];
            // A second goal away from the start: agent 1 starts at point 7 and patrols to point
            // 113.
            goals[i, 1] = points[(i * 13 + 100) % points.Count];
        }
        var system = host.Runtime.GetSystem<NavigationSystem>()!;
        var target = new Vector3(6.5f, 0, 2);
        void Frame(int f)
        {
            // Five chasers follow a moving target, the rest patrol between two points.
            target = new Vector3(6.5f + MathF.Sin(f * 0.02f) * 1.2f, 0, 5 + MathF.Cos(f * 0.013f) * 4f);
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (i < 5) { a.SetDestination(target); continue; }
                var g = goals[i, leg[i]];
                // Goal 0 is the agent's own start, so a patroller that stands there in the first
                // frame switches to goal 1 at once. The exclusive or flips the leg between 0 and
                // 1, and the goal is read again below because g may now be the old one.
                if (Vector3.Distance(a.Transform.Position, g) < 1f) leg[i] ^= 1;
                a.SetDestination(goals[i, leg[i]]);
            }
            // Steps the navigation system directly, not the whole runtime, so the figures hold
            // only the destinations and the agents' movement.
            system.StepAgents(1f / 60f);
        }
        const int warmup = 6000, frames = 3000;
        for (int f = 0; f < warmup; f++) Frame(f);
        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var one = new Stopwatch();
        // Carries on from the warm-up's frame number so that the moving target does not jump when
        // sampling starts.
        for (int f = warmup; f < warmup + frames; f++)
        {
            one.Restart();
            Frame(f);
            one.Stop();
            times[f - warmup] = one.Elapsed.TotalMilliseconds;
        }
        sw.Stop();
        Array.Sort(times);
        // The times are sorted upwards, so the last is the worst, and index 2970 of 3000 has 29
        // frames after it.
        double worst = times[^1], p99 = times[(int)(frames * 0.99)];
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int walking = 0;
        // Compares the squared speed, so 0.01 stands for a speed of 0.1.
        foreach (var a in agents) if (a.Velocity.LengthSquared() > 0.01f) walking++;
        Console.WriteLine($"nav agents: 20 agents (5 chasers re-pathing every frame), {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame mean, {p99 * 1000:0.0} us p99, {worst * 1000:0.0} us worst, {bytes / (double)frames:0.0} bytes allocated per frame, {walking} walking at the end");
        // The active mesh is static state that would outlive this method.
        NavMesh.SetActive(null);
    }
}

/// <summary>The house of the level-design brief as boxes: two floors, stairs, walls with door openings, furniture.</summary>
public static class NavBenchHouse
{
    const float T = 0.05f; // half a wall's thickness
    /// <summary>
    /// Half the width of a door opening: a door at 6.5 leaves the wall open from 6.05 to 6.95.
    /// </summary>
    const float DoorHalf = 0.45f;

    /// <summary>
    /// Gives the bake plain boxes in which the top of a walkable box is the floor: 0 for the ground
    /// and 3 upstairs. The numbers depend on each other, so moving the stairs means changing the
    /// slabs, the rails and the stair wall too.
    /// </summary>
    public static NavBakeInput Build()
    {
        var b = new NavBakeInput();
        // Ground: house, porch, side path and backyard as one slab; the upper floor with the stair void cut out.
        b.AddWalkable(Box(0, -0.2f, -2, 18, 0, 22));
        // These four slabs surround a hole from x 5 to 6 and z 3.5 to 8, which the stairs fill.
        b.AddWalkable(Box(0, 2.8f, 0, 5, 3, 10));
        b.AddWalkable(Box(6, 2.8f, 0, 12, 3, 10));
        b.AddWalkable(Box(5, 2.8f, 0, 6, 3, 3.5f));
        b.AddWalkable(Box(5, 2.8f, 8, 6, 3, 10));
        for (int k = 0; k < 16; k++)
        {
            // Sixteen steps share a run of 4.5 and a rise of 3, so each is 0.28125 deep and 0.1875
            // high. The first top is at 0.1875 and the last at 3, level with the upper floor where
            // the hole ends at z = 8. The boxes start at 5 + T to stay clear of the stair wall.
            float z0 = 3.5f + k * 4.5f / 16f;
            b.AddWalkable(Box(5 + T, 0, z0, 6, (k + 1) * 3f / 16f, z0 + 4.5f / 16f));
        }
        // Rail on the landing side of the void.
        b.AddObstacle(Box(6, 3, 3.5f, 6.1f, 4, 8));
        // Closes the end of the hole above the lowest steps; the end at z = 8 stays open as the
        // way on and off the stairs.
        b.AddObstacle(Box(5, 3, 3.4f, 6.1f, 4, 3.5f));

        // Ground-floor walls (x or z line, from, to, doors along it).
        WallZ(b, 0, 0, 0, 18, 6.5f);          // front, D1
        WallZ(b, 0, 10, 0, 12, 6.5f);         // back, D2
        WallX(b, 0, 0, 0, 10);
        // Doors at 2 and 9 split this wall into 0 to 1.55, 2.45 to 8.55 and 9.45 to 10.
        WallX(b, 0, 5, 0, 10, 2.0f, 9.0f);    // D3, D4
        WallZ(b, 0, 6, 0, 5, 2.5f);           // D5
        WallX(b, 0, 8, 0, 10, 2.0f, 7.5f);    // D6, D7
        WallZ(b, 0, 5, 8, 12);
        WallX(b, 0, 12, 0, 10, 2.5f);         // D12
        WallZ(b, 0, 6, 12, 18, 15.0f);        // D13
        WallX(b, 0, 18, 0, 6);
        // Upper-floor walls.
        WallZ(b, 3, 0, 0, 12);
        WallZ(b, 3, 10, 0, 12);
        WallX(b, 3, 0, 0, 10);
        WallX(b, 3, 12, 0, 10);
        WallX(b, 3, 5, 0, 3.5f, 1.5f);        // D8
        WallX(b, 3, 5, 8, 10, 9.0f);          // D9
        // The door at 0 lies before the wall's start of 3.5, so WallX drops it and the wall has no
        // opening.
        WallX(b, 0, 5, 3.5f, 8, 0f);          // the stair wall, floor to landing
        WallZ(b, 3, 5, 0, 5);
        WallX(b, 3, 8, 0, 10, 2.0f, 8.5f);    // D10, D11
        WallZ(b, 3, 6, 8, 12);

        // Furniture: centre x, z, footprint, height, floor.
        (float x, float z, float w, float d, float h, float y)[] items =
        {
            (1.0f, 4.0f, 0.7f, 1.3f, 1.0f, 3), (1.0f, 3.0f, 0.8f, 0.5f, 0.35f, 3), (4.4f, 4.4f, 1.0f, 0.6f, 1.9f, 3),
            (2.5f, 9.0f, 2.0f, 1.0f, 0.5f, 3), (3.8f, 5.4f, 1.0f, 0.6f, 0.7f, 3), (11.0f, 3.0f, 2.0f, 1.6f, 0.55f, 3),
            (11.7f, 1.7f, 0.45f, 0.45f, 0.5f, 3), (9.0f, 5.65f, 1.2f, 0.6f, 2.0f, 3), (11.0f, 7.3f, 1.0f, 2.0f, 0.5f, 3),
            (10.0f, 8.9f, 0.8f, 0.8f, 0.9f, 3), (10.0f, 9.6f, 0.9f, 0.4f, 0.6f, 3),
            (0.25f, 3.5f, 0.5f, 1.4f, 1.2f, 0), (2.2f, 3.5f, 1.2f, 0.7f, 0.45f, 0), (3.8f, 3.7f, 0.9f, 2.0f, 0.8f, 0),
            (0.4f, 9.6f, 0.8f, 0.7f, 1.8f, 0), (2.2f, 9.7f, 2.8f, 0.6f, 0.9f, 0), (2.5f, 7.8f, 1.2f, 0.8f, 0.75f, 0),
            (4.6f, 6.4f, 0.4f, 0.4f, 0.6f, 0), (7.7f, 5.0f, 0.6f, 1.2f, 2.0f, 0), (9.0f, 4.6f, 0.6f, 0.6f, 0.85f, 0),
            (10.2f, 4.6f, 0.5f, 0.4f, 0.5f, 0), (11.7f, 6.5f, 0.5f, 0.6f, 0.85f, 0), (15.5f, 2.7f, 1.8f, 4.2f, 1.4f, 0),
            (17.6f, 2.0f, 0.6f, 1.6f, 0.9f, 0), (13.0f, 5.4f, 0.6f, 0.6f, 0.5f, 0), (6.0f, 16.0f, 6f, 4f, 0.3f, 0),
            (15.0f, 20.5f, 1.6f, 1.4f, 2.2f, 0), (13.2f, 20.5f, 0.4f, 0.4f, 0.4f, 0),
        };
        // Turns centre and size into corners: the first item, centred on x 1 and z 4, covers x
        // 0.65 to 1.35, z 3.35 to 4.65 and heights 3 to 4.
        foreach (var (x, z, w, d, h, y) in items) b.AddObstacle(Box(x - w / 2, y, z - d / 2, x + w / 2, y + h, z + d / 2));
        return b;
    }

    /// <summary>
    /// Takes the lower corner first, then the upper one.
    /// </summary>
    static NavBox Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        NavBox.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    /// <summary>A wall along x at z = <paramref name="z"/>, with door openings centred on the given x values.</summary>
    static void WallZ(NavBakeInput b, float y, float z, float x0, float x1, params float[] doors)
    {
        float start = x0;
        // The doors are sorted because start only moves forward: each box runs from the last
        // opening to the next. Doors must lie inside the wall, at least DoorHalf from its ends;
        // with none, the last call below builds the whole wall.
        foreach (var d in doors.Order())
        {
            // The height of 2.8 brings ground-floor walls exactly up to the underside of the upper
            // slabs.
            b.AddObstacle(Box(start, y, z - T, d - DoorHalf, y + 2.8f, z + T));
            start = d + DoorHalf;
        }
        b.AddObstacle(Box(start, y, z - T, x1, y + 2.8f, z + T));
    }

    /// <summary>A wall along z at x = <paramref name="x"/>, with door openings centred on the given z values.</summary>
    static void WallX(NavBakeInput b, float y, float x, float z0, float z1, params float[] doors)
    {
        float start = z0;
        // Unlike WallZ, this skips doors at or before the wall's start, which would otherwise give
        // a box that ends before it begins.
        foreach (var d in doors.Where(d => d > z0).Order())
        {
            b.AddObstacle(Box(x - T, y, start, x + T, y + 2.8f, d - DoorHalf));
            start = d + DoorHalf;
        }
        b.AddObstacle(Box(x - T, y, start, x + T, y + 2.8f, z1));
    }
}
