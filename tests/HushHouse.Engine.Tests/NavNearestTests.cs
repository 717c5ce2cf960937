/*
 * Compares NavMeshData.Nearest with a plain search written here. Mesh bakes a named world,
 * EveryRegion works out the answer by trying the regions one after another, and the theory asks
 * both the same 3000 random questions and wants the same result, point and cell. EveryRegion
 * therefore sets the rules for ties and for the reach, and must change along with Nearest if these
 * do. A last test asks a mesh with no regions.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>The nearest mesh point is looked for in buckets near the point first; it must be the one a look at every region finds.</summary>
public class NavNearestTests
{
    public static TheoryData<string> Worlds => new() { "two floors", "cluttered", "islands", "cluttered, child's cells" };

    static NavMeshData Mesh(string world)
    {
        var child = new NavBakeSettings { CellSize = 0.05f, AgentRadius = 0.12f, AgentHeight = 0.46f, MaxClimb = 0.45f };
        switch (world)
        {
            case "two floors": return NavMeshBuilder.Build(NavWorlds.TwoFloors(ramp: false), NavWorlds.Settings());
            case "cluttered": return NavMeshBuilder.Build(NavWorlds.Cluttered(new Random(6)), NavWorlds.Settings());
            case "cluttered, child's cells": return NavMeshBuilder.Build(NavWorlds.Cluttered(new Random(6)), child);
            default:
                // a room and platforms no one can climb onto: several parts, apart
                var input = NavWorlds.Room(new NavBakeInput(), 0, 0, 6, 6, walls: false);
                input.AddObstacle(NavWorlds.Box(2, 0, 2, 2.5f, 1, 2.5f)).AddObstacle(NavWorlds.Box(4, 0, 1, 4.4f, 1, 5));
                // Tops at 1 m are above the 0.45 m climb, and the platforms stand apart from one
                // another, so with the room there are four parts.
                input.AddWalkable(NavWorlds.Box(8, 0.9f, 0, 10, 1f, 3));
                input.AddWalkable(NavWorlds.Box(8, 0.9f, 9, 12, 1f, 12));
                input.AddWalkable(NavWorlds.Box(1, 2.9f, 9, 3, 3f, 11));
                return NavMeshBuilder.Build(input, NavWorlds.Settings());
        }
    }

    /// <summary>Every region in turn: the nearest, and of equally near ones the last.</summary>
    static bool EveryRegion(NavMeshData mesh, Vector3 p, int component, float maxDistance, out Vector3 point, out int span)
    {
        point = p; span = -1;
        float best = maxDistance * maxDistance;
        // A cell at the point itself wins at once, before the regions are compared, even if
        // another region would be nearer; the point then keeps its x and z and takes the surface's
        // height.
        int direct = mesh.FindSpan(p, MathF.Min(maxDistance, mesh.CellSize));
        if (direct >= 0 && (component < 0 || mesh.RegionComponent[mesh.SpanRegion[direct]] == component))
        {
            span = direct;
            point = new Vector3(p.X, mesh.SurfaceHeight(direct, p.X, p.Z), p.Z);
            return true;
        }
        for (int r = 0; r < mesh.RegionCount; r++)
        {
            if (component >= 0 && mesh.RegionComponent[r] != component) continue;
            var q = mesh.ClosestPointInRegion(r, p, out int sp);
            float d2 = Vector3.DistanceSquared(p, q);
            // With <= a region at exactly maxDistance still counts and a later one replaces an
            // equal. An infinite reach squared is still infinite, so then the first region tried
            // gets in.
            if (d2 <= best) { best = d2; point = q; span = sp; }
        }
        return span >= 0;
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_nearest_point_is_the_one_every_region_gives(string world)
    {
        var mesh = Mesh(world);
        // Parts are numbered from 0, so the highest number plus one is the count.
        int parts = mesh.RegionComponent.Max() + 1;
        Assert.True(mesh.RegionCount >= 10, $"{world}: {mesh.RegionCount} regions");
        if (world == "islands") Assert.Equal(4, parts);
        // The length of the name gives a seed that stays the same from run to run, which a
        // string's hash code would not.
        var rng = new Random(world.Length);
        float[] heights = { -1, 0, 0.5f, 1, 1.5f, 3, 6 };
        float[] reaches = { 0.2f, 0.5f, 1.5f, 4f, float.PositiveInfinity };
        int found = 0, missed = 0;
        for (int i = 0; i < 3000; i++)
        {
            // on the floors, beside them, far outside, above and below
            var p = new Vector3((float)rng.NextDouble() * 22 - 5, heights[rng.Next(heights.Length)], (float)rng.NextDouble() * 22 - 5);
            float reach = reaches[rng.Next(reaches.Length)];
            // About one question in three is tied to a single part; -1 allows any.
            int component = rng.Next(3) == 0 ? rng.Next(parts) : -1;
            bool expected = EveryRegion(mesh, p, component, reach, out var expectedPoint, out int expectedSpan);
            bool actual = mesh.Nearest(p, component, reach, out var point, out int span);
            Assert.True(expected == actual && expectedSpan == span && expectedPoint == point,
                $"{world}: from {p} within {reach} in part {component}: {actual} {point} cell {span}, every region gives {expected} {expectedPoint} cell {expectedSpan}");
            if (expected) found++; else missed++;
        }
        // both outcomes were asked for
        Assert.True(found > 300 && missed > 300, $"{found} found, {missed} out of reach");
    }

    [Fact]
    public void A_mesh_with_no_regions_has_no_nearest_point()
    {
        var mesh = NavMeshBuilder.Build(new NavBakeInput(), NavWorlds.Settings());
        // Even an unlimited reach finds nothing here, and span comes back as -1.
        Assert.False(mesh.Nearest(new Vector3(1, 0, 1), -1, float.PositiveInfinity, out _, out int span));
        Assert.Equal(-1, span);
        Assert.False(mesh.AreConnected(Vector3.Zero, Vector3.One));
    }
}
