using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// How costs grow: game logic per frame with 1, 2, 4 and 8 adults chasing the child, and path queries on a house
/// tiled to 1x, 2x and 4x its regions, and loading the Gameplay scene at 1x, 4x and 16x its objects. Each step may
/// cost at most in proportion to what it adds. Beside them, a path query against a search over every cell.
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
        var queries = PathQueries(new[] { 1, 2, 4 }, o.Verbose);
        long allocated = queries.Sum(q => q.Bytes);
        yield return new Figure("path query allocation", allocated / (3.0 * Queries), $"B/query ({allocated} B over {3 * Queries} queries on the three houses)", "<= 0", allocated == 0);
        foreach (var q in queries)
        {
            int tiles = q.Tiles;
            string name = $"path query on {tiles}x the house";
            string work = $"{q.Regions} regions, {q.Searched:0.0} searched a query";
            if (double.IsNaN(baseUs))
            {
                yield return new Figure(name, q.Us, $"us mean, best run ({work})", "the base of the steps below", true);
                baseUs = q.Us;
                baseRegions = q.Regions;
                // the regions exist so that a query need not search every cell
                double share = 100 * q.Us / q.CellGridUs;
                yield return new Figure("path query against a search over every cell", share,
                    $"% ({q.Us:0.00} us against {q.CellGridUs:0} us over {q.Cells} cells)", "<= 10 %", share <= 10);
                continue;
            }
            double allowed = baseUs * q.Regions / baseRegions;
            yield return new Figure(name, q.Us, $"us mean, best run ({work}; {q.Us / baseUs:0.00}x)", $"<= {allowed:0.0} us, proportional", q.Us <= allowed);
        }

        foreach (var f in SceneLoadFigures.Take(o)) yield return f;
    }

    readonly record struct PathQueryFigures(int Tiles, double Us, int Regions, double Searched, int Cells, double CellGridUs, long Bytes);

    /// <summary>One tiled house and its queries.</summary>
    sealed class QuerySet
    {
        public required int Tiles;
        public required NavMeshData Mesh;
        public required Vector3[] From, To;
        public double Best = double.PositiveInfinity;
    }

    const int Queries = 4096;

    /// <summary>
    /// Mean microseconds of a path query on the bench house tiled 1 x 1, 2 x 1 or 2 x 2 (the best of several runs):
    /// 4096 queries, each between two points drawn at random over the whole tiled house, none asked twice in a run.
    /// A set of pairs small enough to repeat within a run lets the processor learn the small house's searches by
    /// heart (its branches and memory), which flattered the base and not the bigger houses. The houses take turns
    /// run by run, so a busy spell on the machine falls on all of them alike.
    /// </summary>
    static List<PathQueryFigures> PathQueries(int[] sizes, bool verbose)
    {
        var sets = sizes.Select(TiledHouse).ToList();
        var path = new NavMeshPath();
        foreach (var set in sets)
        {
            var warm = Stopwatch.StartNew();
            for (int i = 0; warm.ElapsedMilliseconds < 300; i++) set.Mesh.CalculatePath(set.From[i % Queries], set.To[i % Queries], path);
        }
        // the best of several runs of the same queries: the cost of the search, not of what else the machine ran meanwhile
        const int runs = 15;
        for (int run = 0; run < runs; run++)
        {
            foreach (var set in sets)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < Queries; i++) set.Mesh.CalculatePath(set.From[i], set.To[i], path);
                set.Best = Math.Min(set.Best, sw.Elapsed.TotalMilliseconds * 1000 / Queries);
            }
        }
        var figures = new List<PathQueryFigures>();
        foreach (var set in sets)
        {
            var mesh = set.Mesh;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Queries; i++) mesh.CalculatePath(set.From[i], set.To[i], path);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            long searched = 0;
            double length = 0;
            for (int i = 0; i < Queries; i++)
            {
                mesh.CalculatePath(set.From[i], set.To[i], path);
                searched += mesh.LastRegionsSearched;
                length += path.Length;
            }
            double grid = double.NaN;
            if (set.Tiles == 1)
            {
                // the cell search is some hundred times slower: a quarter of the queries, best of three
                var cells = new CellGridSearch(mesh);
                const int gridQueries = Queries / 4;
                for (int i = 0; i < 64; i++) cells.Find(set.From[i], set.To[i]);
                grid = double.PositiveInfinity;
                for (int run = 0; run < 3; run++)
                {
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < gridQueries; i++) cells.Find(set.From[i], set.To[i]);
                    grid = Math.Min(grid, sw.Elapsed.TotalMilliseconds * 1000 / gridQueries);
                }
            }
            if (verbose) Console.WriteLine($"  path queries on {set.Tiles}x: {mesh.RegionCount} regions, {mesh.PortalCount} portals, {mesh.CellCount} cells; paths {length / Queries:0.0} m long on average, {searched / (double)Queries:0.0} regions searched");
            figures.Add(new PathQueryFigures(set.Tiles, set.Best, mesh.RegionCount, searched / (double)Queries, mesh.CellCount, grid, bytes));
        }
        return figures;
    }

    static QuerySet TiledHouse(int tiles)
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
        var from = new Vector3[Queries];
        var to = new Vector3[Queries];
        float width = tiles > 1 ? 36 : 18, depth = tiles > 2 ? 48 : 24;
        for (int i = 0; i < 2 * Queries;)
        {
            var p = new Vector3((float)rng.NextDouble() * width, rng.Next(2) * 3, (float)rng.NextDouble() * depth - 2);
            if (!mesh.SamplePosition(p, out var hit, 0.5f)) continue;
            if (i % 2 == 0) from[i / 2] = hit.Position; else to[i / 2] = hit.Position;
            i++;
        }
        return new QuerySet { Tiles = tiles, Mesh = mesh, From = from, To = to };
    }
}
