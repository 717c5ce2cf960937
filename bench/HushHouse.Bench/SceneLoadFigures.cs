using System.Diagnostics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game;

namespace HushHouse.Bench;

/// <summary>
/// Loading a scene file is linear in its size: the Gameplay scene as shipped, and made 4 and 16 times as large by
/// repeating its objects (same names, same references, so every path lookup meets 4 or 16 candidates). The 16x file
/// may take at most 20 times the 1x one.
/// </summary>
public static class SceneLoadFigures
{
    public const double MaxRatio16 = 20;

    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        string assets = BenchProcess.RepoRoot is { } repo ? Path.Combine(repo, "assets") : GameAssets.DefaultRoot;
        var times = new Dictionary<int, double>();
        string? failure = null;
        try
        {
            foreach (var (copies, ms) in Measure(assets, o.Verbose)) times[copies] = ms;
        }
        catch (Exception e) { failure = e.Message; }
        if (failure is not null)
        {
            yield return Figure.Failed("Gameplay scene load", "ms", "linear", failure);
            yield break;
        }
        double one = times[1];
        yield return new Figure("Gameplay scene load (1x)", one, "ms (best run)", "the base of the two below", true);
        double four = times[4];
        // shown for the shape of the growth; the goal is on the 16x file (the 1x one fits in the young heap, the 4x one
        // is the first to pay for collections, so its ratio runs a little above 4)
        yield return new Figure("Gameplay scene load (4x the objects)", four, $"ms (best run; {four / one:0.0}x the 1x)", "none: the goal is on 16x", true);
        double sixteen = times[16];
        yield return new Figure("Gameplay scene load (16x the objects)", sixteen, $"ms (best run; {sixteen / one:0.0}x the 1x)",
            $"<= {MaxRatio16 * one:0.0} ms ({MaxRatio16:0}x the 1x)", sixteen <= MaxRatio16 * one);
    }

    /// <summary>Milliseconds (best of several runs) to build the Gameplay scene's objects from a file, for 1, 4 and 16 copies of them.</summary>
    public static IEnumerable<(int Copies, double Ms)> Measure(string assets, bool verbose)
    {
        using var runtime = new EngineRuntime();
        EngineSetup.Initialize(assets);
        GameSetup.Configure(new GameSettings { DataFolder = null, CrossPromoServer = null });
        var errors = GameAssets.Initialize(assets);
        if (errors.Count > 0) throw new InvalidOperationException($"assets: {errors[0]}");
        var library = new PrefabLibrary(Path.Combine(assets, "prefabs"));
        var dir = Directory.CreateTempSubdirectory("hh-bench-sceneload-");
        try
        {
            var source = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "scenes", "Gameplay.scene.json")))!.AsObject();
            var results = new List<(int, double)>();
            foreach (var (copies, runs) in new[] { (1, 15), (4, 7), (16, 5) })
            {
                var doc = source.DeepClone().AsObject();
                var objects = doc["objects"]!.AsArray();
                var one = objects.Select(n => n!.DeepClone()).ToList();
                for (int c = 1; c < copies; c++)
                    foreach (var n in one) objects.Add(n.DeepClone());
                string path = Path.Combine(dir.FullName, $"Gameplay{copies}x.scene.json");
                File.WriteAllText(path, doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
                // the first runs read the prefabs and let the code reach its optimised form; they are not counted
                int warm = copies == 1 ? 8 : 2;
                var samples = new List<double>();
                for (int r = 0; r < warm + runs; r++)
                {
                    double ms = LoadOnce(runtime, path, library, out int count);
                    if (r >= warm) samples.Add(ms);
                    if (verbose && r == 0) Console.WriteLine($"  scene load {copies}x: {count} objects, {new FileInfo(path).Length / 1024} KiB");
                }
                // the best run: other work on the machine only ever adds time
                results.Add((copies, samples.Min()));
            }
            return results;
        }
        finally { dir.Delete(recursive: true); }
    }

    static double LoadOnce(EngineRuntime runtime, string path, PrefabLibrary library, out int objects)
    {
        var scene = new Scene("(bench scene load)");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        IReadOnlyList<SceneFileError> errors;
        using (runtime.BeginBuild(scene))
            errors = SceneFileLoader.LoadScene(path, "bench", library);
        double ms = sw.Elapsed.TotalMilliseconds;
        if (errors.Count > 0) throw new InvalidOperationException($"the scene has errors: {errors[0]}");
        var roots = scene.RootObjects.ToArray();
        objects = roots.Sum(r => 1 + r.GetComponentsInChildren<Transform>(includeInactive: true).Length - 1);
        foreach (var root in roots) runtime.Lifecycle.DestroyNow(root);
        return ms;
    }
}
