using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// How costs grow: game logic per frame with 1, 2, 4 and 8 adults chasing the child, and path queries on a house
/// tiled to 1x, 2x and 4x its regions, and loading the Gameplay scene at 1x, 4x and 16x its objects. Each step may
/// cost at most in proportion to what it adds.
/// </summary>
public static class ScalingFigures
{
    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        double previous = double.NaN;
        int previousCount = 0;
        foreach (int adults in new[] { 1, 2, 4, 8 })
        {
            string name = $"logic with {adults} adult{(adults == 1 ? "" : "s")} chasing";
            var r = BenchProcess.Child("adults", new[] { adults.ToString(CultureInfo.InvariantCulture) }, out var why);
            if (r is null) { yield return Figure.Failed(name, "ms/frame", "at most proportional", why!); previous = double.NaN; continue; }
            double ms = BenchProcess.Num(r, "step_ms");
            int chasing = (int)BenchProcess.Num(r, "chasing");
            if (o.Verbose) Console.WriteLine($"  {name}: {chasing} chasing while sampled, {ms:0.000} ms");
            if (chasing < adults)
            {
                yield return Figure.Failed(name, "ms/frame", "at most proportional", $"only {chasing} of {adults} adults were chasing");
            }
            else if (double.IsNaN(previous))
            {
                yield return new Figure(name, ms, "ms/frame (median)", "the base of the steps below", true);
            }
            else
            {
                double allowed = previous * adults / previousCount;
                yield return new Figure(name, ms, $"ms/frame (median; {ms / previous:0.00}x the {previousCount})", $"<= {allowed:0.000} ms, proportional", ms <= allowed);
            }
            previous = ms;
            previousCount = adults;
        }

        double baseUs = double.NaN;
        int baseRegions = 0;
        foreach (int tiles in new[] { 1, 2, 4 })
        {
            var (us, regions) = PathQueries(tiles);
            string name = $"path query on {tiles}x the house";
            if (double.IsNaN(baseUs))
            {
                yield return new Figure(name, us, $"us mean, best run ({regions} regions)", "the base of the steps below", true);
                baseUs = us;
                baseRegions = regions;
                continue;
            }
            double allowed = baseUs * regions / baseRegions;
            yield return new Figure(name, us, $"us mean, best run ({regions} regions, {us / baseUs:0.00}x)", $"<= {allowed:0.0} us, proportional", us <= allowed);
        }

        foreach (var f in SceneLoadFigures.Take(o)) yield return f;
    }

    /// <summary>Mean microseconds of a path query between random points of the bench house tiled 1 x 1, 2 x 1 or 2 x 2 (the best of several runs).</summary>
    static (double Us, int Regions) PathQueries(int tiles)
    {
        var one = NavBenchHouse.Build();
        var input = new NavBakeInput();
        // the ground slab runs 18 m across and 24 m deep: tiles touch at the porch and the backyard
        for (int t = 0; t < tiles; t++)
        {
            var offset = new Vector3(18 * (t % 2), 0, 24 * (t / 2));
            foreach (var b in one.Walkable) input.AddWalkable(b with { Center = b.Center + offset });
            foreach (var b in one.Obstacles) input.AddObstacle(b with { Center = b.Center + offset });
        }
        var mesh = NavMeshBuilder.Build(input, new NavBakeSettings());
        var rng = new Random(11);
        var points = new List<Vector3>();
        float width = tiles > 1 ? 36 : 18, depth = tiles > 2 ? 48 : 24;
        while (points.Count < 256)
        {
            var p = new Vector3((float)rng.NextDouble() * width, rng.Next(2) * 3, (float)rng.NextDouble() * depth - 2);
            if (mesh.SamplePosition(p, out var hit, 0.5f)) points.Add(hit.Position);
        }
        var path = new NavMeshPath();
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.ElapsedMilliseconds < 300; i++) mesh.CalculatePath(points[i % 256], points[(i * 37 + 11) % 256], path);
        // the best of several runs of the same queries: the cost of the search, not of what else the machine ran meanwhile
        const int n = 4096, runs = 9;
        double best = double.PositiveInfinity;
        for (int run = 0; run < runs; run++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) mesh.CalculatePath(points[i % 256], points[(i * 37 + 11) % 256], path);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / n);
        }
        return (best, mesh.RegionCount);
    }
}
