/*
 * Bakes navigation meshes from worlds made of boxes and checks the paths, samples and rays they
 * give. NavWorlds builds inputs and measures distances; a test passes an input and settings to
 * NavMeshBuilder.Build, then queries the NavMeshData that comes back, with a NavMeshPath of its
 * own for CalculatePath to fill. Expected positions are worked out from the box faces and the
 * agent radius, often with about one cell of slack because the mesh is made of cells.
 * CalculatePath is expected to return true for a partial path as well, so Status is what tells it
 * from a complete one.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>Small worlds of boxes for the navigation tests.</summary>
internal static class NavWorlds
{
    /// <summary>
    /// Used both for the bake and for the expected clearances, so a change here moves the two
    /// together; the 0.9 m door needs it below 0.45.
    /// </summary>
    public const float Radius = 0.3f;

    /// <summary>
    /// A new object comes back from each call, so a test can alter its settings, as the stairs test
    /// does with CellSize, without touching another's.
    /// </summary>
    public static NavBakeSettings Settings(float height = 1.8f) => new() { CellSize = 0.15f, AgentRadius = Radius, AgentHeight = height, MaxClimb = 0.45f, MaxSlope = 45f };

    public static NavBox Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        NavBox.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    /// <summary>A floor slab with its top at <paramref name="y"/> and walls around it.</summary>
    public static NavBakeInput Room(NavBakeInput input, float x0, float z0, float x1, float z1, float y = 0f, bool walls = true)
    {
        input.AddWalkable(Box(x0, y - 0.1f, z0, x1, y, z1));
        if (walls)
        {
            // The walls straddle the floor's edge, so their inner faces stand 0.05 m inside it.
            // For an edge at 0 and a radius of 0.3 the agent's centre can come no nearer than
            // 0.35.
            input.AddObstacle(Box(x0 - 0.05f, y, z0, x0 + 0.05f, y + 2.5f, z1));
            input.AddObstacle(Box(x1 - 0.05f, y, z0, x1 + 0.05f, y + 2.5f, z1));
            input.AddObstacle(Box(x0, y, z0 - 0.05f, x1, y + 2.5f, z0 + 0.05f));
            input.AddObstacle(Box(x0, y, z1 - 0.05f, x1, y + 2.5f, z1 + 0.05f));
        }
        return input;
    }

    /// <summary>A walled 12 x 12 room with fourteen boxes of random size and turn.</summary>
    public static NavBakeInput Cluttered(Random rng)
    {
        var input = Room(new NavBakeInput(), 0, 0, 12, 12);
        // The order of the draws is part of the world: another draw, or two swapped, gives a
        // different room for the same seed. Centres fall from 1 to 11 m and the half height equals
        // the centre's height, so the boxes stand on the floor; they may overlap.
        for (int i = 0; i < 14; i++)
        {
            var c = new Vector3(1 + (float)rng.NextDouble() * 10, 0.5f, 1 + (float)rng.NextDouble() * 10);
            var half = new Vector3(0.2f + (float)rng.NextDouble() * 0.8f, 0.5f, 0.2f + (float)rng.NextDouble() * 0.8f);
            input.AddObstacle(new NavBox(c, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI)));
        }
        return input;
    }

    /// <summary>Horizontal distance from a point to an axis-aligned box's footprint.</summary>
    public static float FlatDistance(Vector3 p, NavBox b)
    {
        // How far the point lies outside the box on this axis, 0 when within it. A point at x 3.7
        // beside a box over 4..6 gives |3.7 - 5| - 1 = 0.3. The box's rotation is not looked at,
        // so this holds for unturned boxes only.
        float dx = MathF.Max(0, MathF.Abs(p.X - b.Center.X) - b.HalfExtents.X);
        float dz = MathF.Max(0, MathF.Abs(p.Z - b.Center.Z) - b.HalfExtents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest horizontal distance from any point of the path to the box footprint.</summary>
    public static float Clearance(NavMeshPath path, NavBox b)
    {
        // A path of fewer than two corners has no legs and keeps this value, so check the corner
        // count before relying on the result. A leg is measured at 51 points, ends included; on
        // one 5 m long they lie 0.1 m apart.
        float best = float.MaxValue;
        for (int i = 1; i < path.CornerCount; i++)
        {
            for (int s = 0; s <= 50; s++)
                best = MathF.Min(best, FlatDistance(Vector3.Lerp(path.Corners[i - 1], path.Corners[i], s / 50f), b));
        }

        return best;
    }

    /// <summary>
    /// Two floors: a ground floor 6 x 10 at y 0, a landing at y 3 over z 8..10, and a flight of sixteen steps
    /// (or one ramp) along x 4..5 from z 3.5 to z 8 between them; the rest of the upper floor is open void.
    /// </summary>
    public static NavBakeInput TwoFloors(bool ramp)
    {
        var input = new NavBakeInput();
        Room(input, 0, 0, 6, 10, 0f);
        input.AddWalkable(Box(0, 2.8f, 8f, 6, 3f, 10));
        if (ramp)
        {
            float run = 4.5f, rise = 3f;
            float angle = MathF.Atan2(rise, run);
            float len = MathF.Sqrt(run * run + rise * rise);
            // The box is placed by its centre, so that is moved half the thickness, 0.05 m, down
            // along the slope's normal. This puts the top face, not the middle of the slab,
            // through y 0 at z 3.5 and y 3 at z 8, flush with both floors.
            var center = new Vector3(4.5f, 1.5f - 0.05f * MathF.Cos(angle), 3.5f + run / 2f + 0.05f * MathF.Sin(angle));
            // A positive turn about X would lower the far end; the minus makes the ramp rise
            // towards +Z.
            input.AddWalkable(new NavBox(center, new Vector3(0.5f, 0.05f, len / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle)));
        }
        else
        {
            // A step is 3 / 16 = 0.1875 m high, below the 0.45 m climb, and about 0.28 m deep. The
            // boxes reach down to the ground, and the last one's top is at 3 m, level with the
            // landing.
            for (int k = 0; k < 16; k++)
            {
                float z0 = 3.5f + k * 4.5f / 16f, z1 = z0 + 4.5f / 16f;
                input.AddWalkable(Box(4, 0, z0, 5, (k + 1) * 3f / 16f, z1));
            }
        }
        return input;
    }
}

public class NavMeshTests
{
    static readonly NavBox Table = NavWorlds.Box(4, 0, 4, 6, 1, 6);

    static NavMeshData RoomWithTable() =>
        NavMeshBuilder.Build(NavWorlds.Room(new NavBakeInput(), 0, 0, 10, 10).AddObstacle(Table), NavWorlds.Settings());

    [Theory]
    [InlineData(1f, 5f, 9f, 5f)]
    [InlineData(5f, 1f, 5f, 9f)]
    [InlineData(1.5f, 1.5f, 8.5f, 8.5f)]
    [InlineData(8.5f, 1.5f, 1.5f, 8.5f)]
    public void Path_goes_around_furniture_and_keeps_the_radius(float ax, float az, float bx, float bz)
    {
        var mesh = RoomWithTable();
        var path = new NavMeshPath();
        var a = new Vector3(ax, 0, az);
        var b = new Vector3(bx, 0, bz);

        Assert.True(mesh.CalculatePath(a, b, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3, "a straight line would cross the table");
        Assert.Equal(a, path.Corners[0]);
        Assert.True(Vector3.Distance(b, path.Corners[^1]) < 1e-3f);
        Assert.True(NavWorlds.Clearance(path, Table) >= NavWorlds.Radius - 1e-3f, $"path comes within {NavWorlds.Clearance(path, Table)} of the table");
        // Pulled tight: no longer than going around the inflated table's corners by a cell or so.
        float straight = Vector3.Distance(a, b);
        // From (1, 5) to (9, 5) the shortest way round the corners at 3.7 and 6.3 is about 8.59 m
        // against 8 m straight, so the bound leaves room for cell-sized detours but not for a trip
        // along the walls.
        Assert.InRange(path.Length, straight, straight + 2.2f);
    }

    [Fact]
    public void Path_keeps_clear_of_walls_and_stays_on_cells()
    {
        var mesh = RoomWithTable();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(9.6f, 0, 9.6f), path));
        foreach (var c in path.Corners)
        {
            Assert.InRange(c.X, NavWorlds.Radius + 0.05f - 1e-3f, 10 - NavWorlds.Radius - 0.05f + 1e-3f);
            Assert.InRange(c.Z, NavWorlds.Radius + 0.05f - 1e-3f, 10 - NavWorlds.Radius - 0.05f + 1e-3f);
            Assert.True(mesh.FindSpan(c, 0.05f) >= 0, $"corner {c} is off the mesh");
        }
    }

    static NavBakeInput TwoRooms(bool door, bool doorLeaf = false)
    {
        var input = new NavBakeInput();
        input.AddWalkable(NavWorlds.Box(0, -0.1f, 0, 10, 0, 5));
        input.AddObstacle(NavWorlds.Box(-0.05f, 0, 0, 0.05f, 2.5f, 5));
        input.AddObstacle(NavWorlds.Box(9.95f, 0, 0, 10.05f, 2.5f, 5));
        input.AddObstacle(NavWorlds.Box(0, 0, -0.05f, 10, 2.5f, 0.05f));
        input.AddObstacle(NavWorlds.Box(0, 0, 4.95f, 10, 2.5f, 5.05f));
        if (door)
        {
            // Two pieces leave an opening from z 2.05 to 2.95. With the radius taken off both
            // sides a strip 0.3 m wide is left for the agent's centre, two cells at 0.15 m.
            input.AddObstacle(NavWorlds.Box(4.95f, 0, 0, 5.05f, 2.5f, 2.05f));
            input.AddObstacle(NavWorlds.Box(4.95f, 0, 2.95f, 5.05f, 2.5f, 5));
        }
        else
        {
            input.AddObstacle(NavWorlds.Box(4.95f, 0, 0, 5.05f, 2.5f, 5));
        }

        return input;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_stops_the_path_unless_it_has_a_door(bool door)
    {
        var mesh = NavMeshBuilder.Build(TwoRooms(door), NavWorlds.Settings());
        var path = new NavMeshPath();
        var target = new Vector3(8, 0, 1);

        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 1), target, path));

        if (door)
        {
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            Assert.True(Vector3.Distance(target, path.Corners[^1]) < 1e-3f);
            // The path crosses the wall inside the 0.9 m opening, the radius away from its jambs.
            bool crossed = false;
            for (int i = 1; i < path.CornerCount; i++)
            {
                var p = path.Corners[i - 1]; var q = path.Corners[i];
                // The product is positive when both ends lie on the same side of the wall at x 5,
                // and such a leg can't cross it.
                if ((p.X - 5) * (q.X - 5) > 0) continue;
                // Where the leg meets x 5, by proportion: from (4, 2.4) to (6, 2.6) it is 2.4 +
                // 0.2 * 1 / 2 = 2.5.
                float z = p.Z + (q.Z - p.Z) * (5 - p.X) / (q.X - p.X);
                Assert.InRange(z, 2.05f + NavWorlds.Radius - 1e-3f, 2.95f - NavWorlds.Radius + 1e-3f);
                crossed = true;
            }
            // Without this, a path with no crossing leg would pass unchecked.
            Assert.True(crossed);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.Partial, path.Status);
            var end = path.Corners[^1];
            // The wall's face is at 4.95, so the nearest place for the centre is 4.65; the lower
            // bound of 4.49 allows for the last column of cells falling short.
            Assert.True(end.X < 4.95f, $"partial path ended at {end}, beyond the wall");
            // Nearest reachable point to the target: against the wall, level with it.
            Assert.InRange(end.X, 4.95f - NavWorlds.Radius - 0.16f, 4.95f - NavWorlds.Radius + 1e-3f);
            Assert.InRange(end.Z, 0.9f, 1.1f);
        }
    }

    [Theory]
    [InlineData(8f, 0.8f, 8f, NavMeshPathStatus.Complete)]   // a body's centre above the floor
    [InlineData(9.8f, 0f, 9.8f, NavMeshPathStatus.Complete)] // in the corner, a radius from the walls
    [InlineData(5f, 0.5f, 5f, NavMeshPathStatus.Partial)]    // inside the table
    [InlineData(8f, 2.5f, 8f, NavMeshPathStatus.Partial)]    // in the air
    public void Destination_off_the_mesh_is_reached_only_partly(float x, float y, float z, NavMeshPathStatus expected)
    {
        var mesh = RoomWithTable();
        var path = new NavMeshPath();
        var target = new Vector3(x, y, z);

        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), target, path));

        // The mesh ends near 9.65, so the target in the corner lies about 0.2 m off it and still
        // counts as reached, as does one 0.8 m straight above the floor. The table's middle, some
        // 1.3 m from the nearest mesh, and a point 2.5 m up do not.
        Assert.Equal(expected, path.Status);
        // Either way the path ends at the mesh point nearest the destination.
        Assert.True(mesh.SamplePosition(target, out var nearest, 10f));
        Assert.True(Vector3.Distance(nearest.Position, path.Corners[^1]) < 1e-3f);
    }

    [Fact]
    public void Unreachable_island_gives_a_partial_path_to_the_nearest_point()
    {
        // No walls here: the mesh stays a radius from the open edge as well, so it ends near 4.7.
        var input = NavWorlds.Room(new NavBakeInput(), 0, 0, 5, 5, walls: false);
        input.AddWalkable(NavWorlds.Box(8, 0.9f, 0, 10, 1f, 5)); // a platform 1 m up, no way onto it
        var mesh = NavMeshBuilder.Build(input, NavWorlds.Settings());
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 2.5f), new Vector3(9, 1, 2.5f), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.InRange(end.X, 5 - NavWorlds.Radius - 0.16f, 5 - NavWorlds.Radius + 1e-3f);
        Assert.InRange(end.Z, 2.4f, 2.6f);
        Assert.Equal(0f, end.Y, 3);
    }

    [Theory]
    [InlineData(1.8f, false)]
    [InlineData(0.72f, false)] // the head just reaches into the top
    [InlineData(0.68f, true)] // the head just clears it
    [InlineData(0.6f, true)]
    public void A_table_top_lets_only_short_agents_pass_under(float height, bool passes)
    {
        // A long table top 0.7 m up across a corridor; its legs stand outside the corridor.
        var input = new NavBakeInput();
        input.AddWalkable(NavWorlds.Box(0, -0.1f, 0, 10, 0, 2));
        input.AddObstacle(NavWorlds.Box(0, 0, -0.1f, 10, 2.5f, 0));
        input.AddObstacle(NavWorlds.Box(0, 0, 2, 10, 2.5f, 2.1f));
        // It spans the corridor's full width, so the only way on is beneath it, where 0.7 m is
        // free.
        input.AddObstacle(NavWorlds.Box(4, 0.7f, 0, 6, 0.75f, 2));
        var mesh = NavMeshBuilder.Build(input, NavWorlds.Settings(height));
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1), path));

        Assert.Equal(passes ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Sample_position_finds_the_nearest_floor_within_the_distance()
    {
        var mesh = NavMeshBuilder.Build(NavWorlds.TwoFloors(ramp: false), NavWorlds.Settings());

        Assert.True(mesh.SamplePosition(new Vector3(2, 0.5f, 2), out var hit, 1f));
        Assert.Equal(new Vector3(2, 0, 2), hit.Position);
        Assert.Equal(0.5f, hit.Distance, 3);

        Assert.True(mesh.SamplePosition(new Vector3(2, 3.4f, 9), out hit, 1f));
        Assert.Equal(3f, hit.Position.Y, 3);

        // Inside the wall band: moved out to the kept area.
        Assert.True(mesh.SamplePosition(new Vector3(0.1f, 0, 5), out hit, 1f));
        Assert.InRange(hit.Position.X, 0.05f + NavWorlds.Radius - 1e-3f, 0.05f + NavWorlds.Radius + 0.16f);

        Assert.False(mesh.SamplePosition(new Vector3(2, 1.5f, 2), out _, 1f));
        Assert.False(mesh.SamplePosition(new Vector3(30, 0, 30), out _, 5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_leg_of_a_path_runs_over_the_mesh_in_a_cluttered_room(int seed)
    {
        // One generator makes the room and then the points, so a seed fixes both.
        var rng = new Random(seed);
        var mesh = NavMeshBuilder.Build(NavWorlds.Cluttered(rng), NavWorlds.Settings());
        var path = new NavMeshPath();
        int checkedPaths = 0;
        for (int n = 0; n < 300; n++)
        {
            var a = new Vector3((float)rng.NextDouble() * 12, 0, (float)rng.NextDouble() * 12);
            var b = new Vector3((float)rng.NextDouble() * 12, 0, (float)rng.NextDouble() * 12);
            // A reach of 1 cm leaves out points that fall in boxes or the margins round them, so
            // paths start and end where they were asked to.
            if (!mesh.SamplePosition(a, out var ha, 0.01f) || !mesh.SamplePosition(b, out var hb, 0.01f)) continue;
            Assert.True(mesh.CalculatePath(ha.Position, hb.Position, path));
            checkedPaths++;
            for (int i = 1; i < path.CornerCount; i++)
            {
                // Raycast returns true when the line runs off the mesh, so false means the whole
                // leg is over cells. Partial paths are held to this too.
                Assert.False(mesh.Raycast(path.Corners[i - 1], path.Corners[i], out var hit),
                    $"leg {path.Corners[i - 1]} -> {path.Corners[i]} leaves the mesh at {hit.Position}");
            }

            if (path.Status == NavMeshPathStatus.Complete) Assert.True(Vector3.Distance(path.Corners[^1], hb.Position) < 1e-3f);
        }
        Assert.True(checkedPaths > 30);
    }

    [Fact]
    public void Raycast_stops_at_the_border_of_the_mesh()
    {
        var mesh = RoomWithTable();
        Assert.True(mesh.Raycast(new Vector3(1, 0, 5), new Vector3(9, 0, 5), out var hit));
        // The mesh ends near x 3.7, a radius before the table.
        Assert.InRange(hit.Position.X, 4 - NavWorlds.Radius - 0.16f, 4 - NavWorlds.Radius + 0.08f);
        Assert.False(mesh.Raycast(new Vector3(1, 0, 1), new Vector3(9, 0, 1), out hit));
        Assert.Equal(9f, hit.Position.X, 3);
    }

    [Fact]
    public void Empty_or_missing_mesh_gives_invalid_paths()
    {
        var mesh = NavMeshBuilder.Build(new NavBakeInput(), NavWorlds.Settings());
        var path = new NavMeshPath();
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        var room = RoomWithTable();
        Assert.False(room.CalculatePath(new Vector3(5, 0, 30), new Vector3(1, 0, 1), path)); // start far off the mesh
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
    }

    [Theory]
    [InlineData(false, 0.15f)]
    [InlineData(false, 0.1f)] // cell centres right on the edges where steps meet
    [InlineData(true, 0.15f)]
    public void Stairs_join_the_floors(bool ramp, float cellSize)
    {
        var settings = NavWorlds.Settings();
        settings.CellSize = cellSize;
        var mesh = NavMeshBuilder.Build(NavWorlds.TwoFloors(ramp), settings);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(2, 3, 9.2f), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(3f, path.Corners[^1].Y, 2);
        Assert.True(mesh.AreConnected(new Vector3(1, 0, 1), new Vector3(2, 3, 9.2f)));
        // The flight is 4.5 m long and 3 m high: the path is at least that long.
        Assert.True(path.Length > 4.5f + 3f);
    }

    public static TheoryData<string> Worlds => new() { "stairs", "ramp", "cluttered 1", "cluttered 2" };

    static NavBakeInput World(string name) => name switch
    {
        "stairs" => NavWorlds.TwoFloors(ramp: false),
        "ramp" => NavWorlds.TwoFloors(ramp: true),
        _ => NavWorlds.Cluttered(new Random(int.Parse(name["cluttered ".Length..], CultureInfo.InvariantCulture))),
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void An_unturned_box_bakes_the_same_as_one_turned_a_whole_turn(string world)
    {
        // the bake takes a shortcut for boxes with no rotation; a full turn is the same box by the long way
        var input = World(world);
        var turned = new NavBakeInput();
        // A turn of 360 degrees has w = cos(180) = -1. It leaves a box as it was but is not equal
        // to the identity, so IsIdentity is false and the shortcut is not taken.
        var fullTurn = new Quaternion(0, 0, 0, -1);
        foreach (var b in input.Walkable) turned.AddWalkable(b.Rotation.IsIdentity ? b with { Rotation = fullTurn } : b);
        foreach (var b in input.Obstacles) turned.AddObstacle(b.Rotation.IsIdentity ? b with { Rotation = fullTurn } : b);
        // the house's cells, cells whose centres fall right on the edges where steps meet, and the child's fine cells
        var fine = NavWorlds.Settings();
        fine.CellSize = 0.1f;
        foreach (var settings in new[] { NavWorlds.Settings(), fine, new NavBakeSettings { CellSize = 0.05f, AgentRadius = 0.12f, AgentHeight = 0.46f, MaxClimb = 0.45f } })
        {
            var a = NavMeshBuilder.Build(input, settings);
            var b = NavMeshBuilder.Build(turned, settings);
            // Two empty meshes would be equal as well, so a real size is asked for first.
            Assert.True(a.CellCount > 100, $"{world}: {a.CellCount} cells");
            // Compared element by element with no tolerance: the two ways must agree exactly.
            Assert.Equal(a.ColumnStart, b.ColumnStart);
            Assert.Equal(a.SpanY, b.SpanY);
            Assert.Equal(a.Link, b.Link);
            Assert.Equal(a.SpanRegion, b.SpanRegion);
            Assert.Equal(a.Edges, b.Edges);
        }
    }
}
