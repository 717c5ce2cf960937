using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>The region search keeps its state between queries; no query may see what an earlier one left.</summary>
public class NavPathfinderTests
{
    public static TheoryData<string> Worlds => new() { "stairs", "cluttered 4", "cluttered 5" };

    static NavMeshData Mesh(string world) => NavMeshBuilder.Build(
        world == "stairs" ? NavWorlds.TwoFloors(ramp: false) : NavWorlds.Cluttered(new Random(int.Parse(world["cluttered ".Length..], CultureInfo.InvariantCulture))),
        NavWorlds.Settings());

    /// <summary>Start and goal cells of connected mesh points, each pair crossing regions.</summary>
    static List<(int StartSpan, Vector3 Start, int GoalSpan, Vector3 Goal)> Pairs(NavMeshData mesh, int seed, int count)
    {
        var rng = new Random(seed);
        var pairs = new List<(int, Vector3, int, Vector3)>();
        for (int tries = 0; pairs.Count < count && tries < 100 * count; tries++)
        {
            var a = new Vector3((float)rng.NextDouble() * 12, rng.Next(2) * 3, (float)rng.NextDouble() * 12);
            var b = new Vector3((float)rng.NextDouble() * 12, rng.Next(2) * 3, (float)rng.NextDouble() * 12);
            if (!mesh.Nearest(a, -1, 0.5f, out var pa, out int sa) || !mesh.Nearest(b, -1, 0.5f, out var pb, out int sb)) continue;
            if (mesh.SpanRegion[sa] == mesh.SpanRegion[sb] || mesh.RegionComponent[mesh.SpanRegion[sa]] != mesh.RegionComponent[mesh.SpanRegion[sb]]) continue;
            pairs.Add((sa, pa, sb, pb));
        }
        Assert.Equal(count, pairs.Count);
        return pairs;
    }

    static Vector3[] Route(NavPathfinder finder, (int StartSpan, Vector3 Start, int GoalSpan, Vector3 Goal) q)
    {
        var path = new NavMeshPath();
        Assert.True(finder.Find(q.StartSpan, q.Start, q.GoalSpan, q.Goal, path));
        return path.Corners.ToArray();
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_route_is_the_one_a_new_search_finds_whatever_ran_before(string world)
    {
        var mesh = Mesh(world);
        Assert.True(mesh.RegionCount > 10, $"{world}: {mesh.RegionCount} regions");
        var pairs = Pairs(mesh, 7, 120);
        var shared = new NavPathfinder(mesh);
        // forwards, then backwards and every other one, so each query follows searches of other shapes
        var order = Enumerable.Range(0, pairs.Count).Concat(Enumerable.Range(0, pairs.Count).Reverse().Where(i => i % 2 == 0));
        foreach (int i in order)
            Assert.Equal(Route(new NavPathfinder(mesh), pairs[i]), Route(shared, pairs[i]));
    }

    [Fact]
    public void Query_numbers_starting_again_forget_the_stamps_of_long_ago()
    {
        var mesh = Mesh("cluttered 4");
        var probe = new NavPathfinder(mesh);
        // the query that searches the most regions leaves the most stamps behind
        var longest = Pairs(mesh, 1, 40).MaxBy(q => { Route(probe, q); return probe.RegionsSearched; });
        Route(probe, longest);
        Assert.True(probe.RegionsSearched > mesh.RegionCount / 3, $"{probe.RegionsSearched} of {mesh.RegionCount} regions searched");
        foreach (var q in Pairs(mesh, 2, 40))
        {
            // the long query stamps number 1; after two thousand million more the numbers wrap round to 1 again
            var finder = new NavPathfinder(mesh);
            Route(finder, longest);
            finder.Generation = int.MaxValue - 1;
            Assert.Equal(Route(new NavPathfinder(mesh), q), Route(finder, q));
            Assert.Equal(1, finder.Generation);
        }
    }
}
