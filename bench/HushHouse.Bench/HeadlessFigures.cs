/*
 * Measures allocation by running one child for the menus and one for each requested level, then
 * turning each child's returned values into a figure whose goal is zero bytes per frame. Results
 * are paired with runs by index. The method is an iterator, so no child starts until the caller
 * enumerates it, and a child without a result becomes a failed figure.
 */
namespace HushHouse.Bench;

/// <summary>Bytes allocated per frame of headless play in each level and in the menus.</summary>
public static class HeadlessFigures
{
    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        string frames = o.Frames.ToString(CultureInfo.InvariantCulture);
        var runs = o.Levels.Select(l => (Name: $"headless level {l} allocation", Args: new[] { "--level", l.ToString(CultureInfo.InvariantCulture), "--chase" }))
            .Prepend((Name: "headless menus allocation", Args: new[] { "--scene", "Menus" }));
        // Fixed as a list because the runs are walked twice, once to start them and once to name
        // the results.
        var list = runs.ToList();
        // allocation only (nothing timed), so the runs go side by side
        var results = BenchProcess.InParallel(list.Select(run => (Func<(Dictionary<string, string>? R, string? Why)>)(() =>
            (BenchProcess.Child("headless", run.Args.Concat(new[] { "--frames", frames, "--warmup", "600" }), out var why), why))).ToList(), o.Jobs);
        for (int i = 0; i < list.Count; i++)
        {
            var (name, args) = list[i];
            var (r, why) = results[i];
            if (r is null) { yield return Figure.Failed(name, "B/frame", "0", why!); continue; }
            if (o.Verbose) Console.WriteLine($"  {name}: step {BenchProcess.Num(r, "step_ms"):0.000} ms median, {r["gen0"]} gen0 collections; B/frame in play {BenchProcess.Num(r, "alloc_play"):0}, chased {BenchProcess.Num(r, "alloc_chase"):0} ({r["chased_frames"]} frames of the adult chasing)");
            // A chase run that hardly chased proves little: with 600 frames asked for, under 300
            // chased ones fail it.
            if (r.TryGetValue("chased_frames", out var c) && args.Contains("--chase") && BenchProcess.Num(r, "chased_frames") < o.Frames / 2)
            {
                yield return Figure.Failed(name, "B/frame", "0", $"the adult chased in only {c} of up to {o.Frames * PlayScript.ChaseSampleLimit} frames");
                continue;
            }
            // The worse of the two samples counts.
            yield return Figure.AtMost(name, Math.Max(BenchProcess.Num(r, "alloc_play"), BenchProcess.Num(r, "alloc_chase")), "B/frame", 0);
        }
    }
}
