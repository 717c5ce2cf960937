/*
 * Drives NavMeshAgent through a simulated host and checks walking, braking, stopping, warping,
 * disabling and re-planning. A test first bakes a mesh with NavMesh.Bake, then creates agents,
 * sets destinations and advances the host in fixed steps. The agents are never handed the mesh:
 * they find it through the static NavMesh state, so baking has to come before walking, and Dispose
 * clears that state after each test. The worlds and bake settings come from NavWorlds, whose
 * radius and cell size explain many of the tolerances.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// The host steps by this amount, and the follower and allocation tests use the same value, so
    /// their timing matches the simulated frames.
    /// </summary>
    const float Dt = 1f / 60f;
    readonly HeadlessHost host = new(Dt);

    public void Dispose()
    {
        host.Dispose();
        // The active mesh is static and would outlive the host, leaving the next test with this
        // test's floor.
        NavMesh.SetActive(null);
    }

    /// <summary>
    /// A walled 10 x 10 room with a 2 x 2 table in the middle. The lane along z 1 stays free, so
    /// tests that need a straight walk go from x 1 to x 9 there.
    /// </summary>
    static NavMeshData BakeRoom()
    {
        var input = NavWorlds.Room(new NavBakeInput(), 0, 0, 10, 10);
        input.AddObstacle(NavWorlds.Box(4, 0, 4, 6, 1, 6));
        return NavMesh.Bake(input, NavWorlds.Settings());
    }

    static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("walker");
        // The object is placed before the component is added, so the agent starts out from this
        // position and not from the origin.
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Agent_climbs_the_stairs_to_the_upper_floor_and_stays_on_walkable_floors(bool ramp)
    {
        var mesh = NavMesh.Bake(NavWorlds.TwoFloors(ramp), NavWorlds.Settings());
        var agent = Agent(new Vector3(1, 0, 1));
        var target = new Vector3(1.5f, 3, 9.3f);

        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // The straight line to the target is already about 8.84 m, so a full route over the stairs
        // must be longer than this bound.
        Assert.True(agent.RemainingDistance > 7.5f);

        float lowest = float.MaxValue, highest = float.MinValue;
        // The condition doubles as a probe: each check also asserts that the agent is on a floor
        // and records the lowest and highest points it has reached.
        bool arrived = host.AdvanceUntil(() =>
        {
            var p = agent.Transform.Position;
            // Never in the air, never inside the stairs: always within a small step of a walkable floor below it.
            Assert.True(mesh.FindSpan(p, 0.2f) >= 0, $"agent at {p} is off the walkable floors");
            lowest = MathF.Min(lowest, p.Y); highest = MathF.Max(highest, p.Y);
            return Vector3.Distance(p, target) < 0.05f;
        }, maxSeconds: 20f);

        Assert.True(arrived, $"agent stopped at {agent.Transform.Position}");
        // Together the two extremes show that the agent neither sinks below the ground floor nor
        // rises above the landing.
        Assert.Equal(0f, lowest, 2);
        Assert.Equal(3f, highest, 2);
        // Arrival was accepted 5 cm out while the agent could still be moving; the extra second
        // lets it settle exactly on the target.
        host.Advance(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_brakes_into_its_stopping_distance_and_reports_the_distance_left(float stopping)
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.StoppingDistance = stopping;
        var target = new Vector3(9, 0, 1);

        agent.SetDestination(target);
        // Known on the same frame: straight along the free side of the room.
        Assert.Equal(8f, agent.RemainingDistance, 2);
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);

        host.Advance(1f);
        float after1s = agent.RemainingDistance;
        Assert.InRange(after1s, 0.5f, 7.9f);
        // The path is straight, so the distance left along it must equal the distance through
        // space.
        Assert.Equal(Vector3.Distance(agent.Transform.Position, target), after1s, 2);
        Assert.True(agent.Velocity.X > 0);

        host.Advance(5f);
        // The agent stops short by the stopping distance: with 1.5 it stands at x 9 - 1.5 = 7.5
        // and still reports 1.5 left.
        Assert.Equal(stopping, agent.RemainingDistance, 2);
        Assert.Equal(9f - stopping, agent.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_walks_around_furniture_and_faces_where_it_walks()
    {
        BakeRoom();
        var agent = Agent(new Vector3(5, 0, 1));
        agent.AngularSpeed = 720f;
        var table = NavWorlds.Box(4, 0, 4, 6, 1, 6);
        agent.SetDestination(new Vector3(5, 0, 9));
        host.StepFrame();
        var points = new List<Vector3>();
        var starts = new List<int>();
        host.Runtime.GetSystem<NavigationSystem>()!.GetDebugPaths(points, starts);
        // One agent has a path, so there is one start index, and it points at the first entry of
        // the shared point list.
        Assert.Equal(new[] { 0 }, starts);
        Assert.Equal(agent.Transform.Position, points[0]);
        Assert.Equal(new Vector3(5, 0, 9), points[^1]);
        // The straight line along x 5 runs through the table, so the path needs at least one bend
        // between its two ends.
        Assert.True(points.Count >= 3);
        float closest = float.MaxValue;
        bool turnedOnce = false;
        Assert.True(host.AdvanceUntil(() =>
        {
            closest = MathF.Min(closest, NavWorlds.FlatDistance(agent.Transform.Position, table));
            var v = agent.Velocity;
            // Facing is sampled above 1 m/s, which also keeps Normalize away from a zero velocity.
            // A dot product over 0.99 means within about 8 degrees; once is enough, since the body
            // lags behind while it turns at a bend.
            if (v.LengthSquared() > 1f)
            {
                float facing = Vector3.Dot(Vector3.Normalize(agent.Transform.Forward with { Y = 0 }), Vector3.Normalize(v));
                if (facing > 0.99f) turnedOnce = true;
            }
            return Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 9)) < 0.05f;
        }, 15f));
        // The path keeps a radius of 0.3 from the table; 0.02 is left for the way the agent moves
        // along it.
        Assert.True(closest >= NavWorlds.Radius - 0.02f, $"agent came within {closest} of the table");
        Assert.True(turnedOnce);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Agent_reaches_random_destinations_in_a_cluttered_room_without_sticking(int seed)
    {
        var rng = new Random(seed);
        var mesh = NavMesh.Bake(NavWorlds.Cluttered(rng), NavWorlds.Settings());
        NavMeshHit hit;
        // Draws points until one lies on the mesh. The small distance rejects points inside boxes
        // or walls where a larger one would shift them to an edge. The seed fixes both the room
        // and the draws that follow.
        while (!mesh.SamplePosition(new Vector3((float)rng.NextDouble() * 12, 0, (float)rng.NextDouble() * 12), out hit, 0.01f)) { }
        var agent = Agent(hit.Position);
        int trips = 0;
        while (trips < 12)
        {
            var goal = new Vector3((float)rng.NextDouble() * 12, 0, (float)rng.NextDouble() * 12);
            // Goals off the mesh or in a pocket that cannot be reached are drawn again and do not
            // count as trips, so a timeout below means the agent got stuck.
            if (!mesh.SamplePosition(goal, out hit, 0.01f) || !mesh.AreConnected(agent.Transform.Position, hit.Position)) continue;
            goal = hit.Position;
            Assert.True(agent.SetDestination(goal));
            // Travel time at full speed plus 3 s for speeding up, turning and braking: 7 m at 3.5
            // m/s gives 2 + 3 = 5 s.
            float budget = agent.RemainingDistance / agent.Speed + 3f;
            Assert.True(host.AdvanceUntil(() =>
            {
                Assert.True(mesh.FindSpan(agent.Transform.Position, 0.05f) >= 0, $"agent left the mesh at {agent.Transform.Position}");
                return Vector3.Distance(agent.Transform.Position, goal) < 0.01f;
            }, budget), $"trip {trips} to {goal} stuck at {agent.Transform.Position}");
            trips++;
        }
    }

    // A follower sent every frame to a target that keeps walking (the adult chasing the child) must keep closing in
    // across region borders, doorways and stairs, never pacing on the spot.
    [Theory]
    [InlineData("cluttered", 3)]
    [InlineData("cluttered", 4)]
    [InlineData("stairs", 0)]
    public void A_follower_re_planning_every_frame_keeps_closing_in_on_a_walking_target(string world, int seed)
    {
        var rng = new Random(seed);
        var mesh = NavMesh.Bake(world == "stairs" ? NavWorlds.TwoFloors(false) : NavWorlds.Cluttered(rng), NavWorlds.Settings());
        var route = new List<Vector3>();
        if (world == "stairs")
        {
            // Starts on the ground, climbs to the landing and comes back down, so the chase can
            // cross the stairs both ways.
            route.AddRange(new[] { new Vector3(4.5f, 0, 1.5f), new Vector3(1.5f, 3, 9.3f), new Vector3(4.5f, 0, 1f) });
        }
        else
        {
            while (route.Count < 8)
            {
                var p = new Vector3(0.5f + (float)rng.NextDouble() * 11, 0, 0.5f + (float)rng.NextDouble() * 11);
                // Connecting each point to the first one makes all legs walkable, because points
                // reachable from the same place are reachable from each other.
                if (mesh.SamplePosition(p, out var hit, 0.01f) && (route.Count == 0 || mesh.AreConnected(route[0], hit.Position))) route.Add(hit.Position);
            }
        }

        var target = Agent(route[0], speed: 1.3f);
        var follower = Agent(world == "stairs" ? new Vector3(1, 0, 1) : route[0] + new Vector3(0.01f, 0, 0), speed: 2f);
        // In the cluttered room the follower is moved to the last point of the route, so the chase
        // begins well apart and not beside the target.
        if (world != "stairs") Assert.True(follower.Warp(route[^1]));
        int leg = 1;
        target.SetDestination(route[leg]);
        float stillFor = 0f;
        var last = follower.Transform.Position;
        bool caught = host.AdvanceUntil(() =>
        {
            // Sends the target on to the next point shortly before it would stand still; after the
            // last point it stays there.
            if (target.RemainingDistance < 0.05f && leg < route.Count - 1) target.SetDestination(route[++leg]);
            follower.SetDestination(target.Transform.Position);
            var now = follower.Transform.Position;
            // Counts time spent slower than 0.2 m/s, a tenth of the follower's speed, and starts
            // over at the first faster frame. The limit of 0.25 s is about 15 frames, so a short
            // slowdown at a corner passes but pacing on the spot does not.
            stillFor = Vector3.Distance(now, last) < 0.2f * Dt ? stillFor + Dt : 0f;
            last = now;
            Assert.True(stillFor < 0.25f, $"the follower stands at {now} while the target walks at {target.Transform.Position}");
            // The follower gains up to 0.7 m/s on the target, 2 against 1.3, so it has to get this
            // close if re-planning costs it no headway.
            return Vector3.Distance(now, target.Transform.Position) < 0.4f;
        }, 40f);
        Assert.True(caught, $"the follower at {follower.Transform.Position} never reached the target at {target.Transform.Position}");
    }

    [Fact]
    public void Stopping_halts_the_agent_and_resuming_walks_on_along_the_same_path()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(0.8f);

        agent.IsStopped = true;
        host.Advance(1f); // slows down at its acceleration, then stands
        var held = agent.Transform.Position;
        float left = agent.RemainingDistance;
        host.Advance(2f);
        // Exact equality: a halted agent may not creep, even over two more seconds.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // Shows that the halt came on the way, so the rest of the walk below is a real resumption.
        Assert.True(left > 1f);

        agent.IsStopped = false;
        // No new destination is given here; the agent must go on with the path it kept.
        host.Advance(5f);
        Assert.Equal(9f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Speed_zero_holds_the_agent_at_once_and_a_new_speed_walks_on()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(1f);
        agent.Speed = 0f;
        // One frame is enough to hold the agent, whereas IsStopped lets it slow down first.
        host.StepFrame();
        var held = agent.Transform.Position;
        host.Advance(5f);
        Assert.Equal(held, agent.Transform.Position);

        agent.Speed = 2f;
        // The first half second is left for speeding up, so the measured one runs at full speed: 2
        // m/s for 0.5 s is 1 m.
        host.Advance(0.5f);
        float before = agent.Transform.Position.X;
        host.Advance(0.5f);
        // 2 m/s at most once sped up again.
        Assert.InRange(agent.Transform.Position.X - before, 0.9f, 1.0f + 1e-3f);
    }

    [Fact]
    public void Reset_path_lets_the_agent_coast_to_a_stand()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(1f);
        var at = agent.Transform.Position;

        // The path and its remaining distance are gone at once, but the velocity stays and runs
        // down over the following frames.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Advance(2f);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        // From 3.5 m/s at 8 m/s2: about 0.77 m of coasting.
        Assert.InRange(agent.Transform.Position.X - at.X, 0.5f, 0.8f);
    }

    [Fact]
    public void Without_position_updates_the_agent_only_simulates_until_switched_back()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(1f);

        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        // The simulated position has moved on by more than a metre while the object still stands
        // at x 1.
        Assert.True(agent.NextPosition.X > 2f);

        agent.UpdatePosition = true;
        host.StepFrame();
        // Turning updates back on moves the object to the simulated position, not the simulation
        // back to the object.
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
        Assert.True(agent.Transform.Position.X > 2f);
    }

    [Fact]
    public void Warp_jumps_onto_the_mesh_and_drops_the_path()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));
        host.Advance(0.5f);

        Assert.True(agent.Warp(new Vector3(8, 0.4f, 2)));
        // The height of 0.4 is dropped: the agent lands on the floor below the given point.
        Assert.Equal(new Vector3(8, 0, 2), agent.Transform.Position);
        Assert.False(agent.HasPath);
        host.Advance(1f);
        // Standing still for a second shows that neither the old path nor the old velocity
        // survives the jump.
        Assert.Equal(new Vector3(8, 0, 2), agent.Transform.Position);

        // Off the mesh: refused, the agent stays.
        Assert.False(agent.Warp(new Vector3(30, 0, 30)));
    }

    [Fact]
    public void Moving_the_object_from_outside_jumps_and_keeps_the_destination()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(0.3f);
        agent.Transform.Position = new Vector3(1, 0, 8);
        // Sending it on from there, in the same frame, paths from where it was put.
        Assert.True(agent.SetDestination(new Vector3(1, 0, 9)));
        // No frame has run since the object was moved, so 9 - 8 = 1 proves that planning already
        // used the new position.
        Assert.Equal(1f, agent.RemainingDistance, 2);
        host.StepFrame();
        // The step must not pull the object back to where the agent was walking before.
        Assert.True(agent.Transform.Position.Z > 7.9f);
        agent.SetDestination(new Vector3(9, 0, 1));
        Assert.True(host.AdvanceUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(9, 0, 1)) < 0.05f, 10f));
    }

    [Fact]
    public void Disabling_drops_the_path_and_enabling_stands_where_the_object_was_put()
    {
        BakeRoom();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        host.Advance(0.5f);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // A disabled agent refuses destinations by returning false.
        Assert.False(agent.SetDestination(new Vector3(9, 0, 9)));
        var frozen = agent.Transform.Position;
        host.Advance(0.5f);
        Assert.Equal(frozen, agent.Transform.Position);

        agent.Transform.Position = new Vector3(2, 0, 8);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        // Enabling puts the agent on the mesh at the object's new place but does not bring back
        // the earlier destination.
        Assert.False(agent.HasPath);
        host.Advance(0.5f);
        Assert.Equal(new Vector3(2, 0, 8), agent.Transform.Position);

        Assert.True(agent.SetDestination(new Vector3(2, 0, 9)));
        Assert.True(host.AdvanceUntil(() => agent.Transform.Position.Z > 8.99f, 5f));
    }

    [Fact]
    public void Unreachable_destination_walks_to_the_nearest_reachable_point()
    {
        var input = NavWorlds.Room(new NavBakeInput(), 0, 0, 5, 5, walls: false);
        // The platform is 3 m away and 1 m up, beyond the climb limit of 0.45, so no path can
        // reach it.
        input.AddWalkable(NavWorlds.Box(8, 0.9f, 0, 10, 1f, 5));
        NavMesh.Bake(input, NavWorlds.Settings());
        var agent = Agent(new Vector3(1, 0, 2.5f));

        Assert.True(agent.SetDestination(new Vector3(9, 1, 2.5f)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        host.Advance(4f);
        // The walkable area ends a radius inside the floor's edge, at 4.7, and the cells may end
        // up to one cell of 0.15 before that.
        Assert.InRange(agent.Transform.Position.X, 5 - NavWorlds.Radius - 0.16f, 5 - NavWorlds.Radius + 1e-3f);
        // The distance is measured to the end of the partial path, so it reaches zero although the
        // destination is still far off.
        Assert.Equal(0f, agent.RemainingDistance, 2);
    }

    [Fact]
    public void Agents_step_without_allocating()
    {
        BakeRoom();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++) agents.Add(Agent(new Vector3(1 + i * 0.5f, 0, 1)));
        var system = host.Runtime.GetSystem<NavigationSystem>()!;
        // Chasers: a new destination every frame.
        void Frame(int f)
        {
            for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(2 + (f % 50) * 0.1f, 0, 9));
            // Steps the system directly, which keeps the rest of the host's frame out of the
            // measurement.
            system.StepAgents(Dt);
        }
        // A warm-up round lets buffers grow to their needed size. The goals repeat every 50
        // frames, so the measured round asks for the same ones again.
        for (int f = 0; f < 120; f++) Frame(f);
        // Counts allocations of the current thread, so other tests running in parallel do not
        // disturb the number.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
