namespace HushHouse.Bench;

/// <summary>
/// Per level in the real window: the main pass's draw calls, the frame against the bare program drawing the same
/// frame (alternating processes, medians of the rounds), frames a second in play (the first round's turning and
/// chase) and bytes allocated per frame; then the menus' allocation.
/// </summary>
public static class WindowFigures
{
    public const double FrameGoal = 1.15;
    public const int DrawGoal = 100;
    public const int PlayFpsGoal = 60;

    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-window-");
        string frames = o.Frames.ToString(CultureInfo.InvariantCulture);
        try
        {
            foreach (int level in o.Levels)
            {
                var game = new List<double>();
                var bare = new List<double>();
                var alloc = new List<double>();
                int draws = 0, shadows = 0;
                double playFps = 0;
                string? why = null, chaseWhy = null;
                for (int round = 0; round < o.Rounds && why is null; round++)
                {
                    var capture = Path.Combine(data.FullName, $"level{level}-{round}.bin");
                    // the play (turning, chased) is sampled in the first round; later rounds time the still frame only
                    var args = new List<string> { "--capture", capture, "--frames", frames, "--warmup", "360", "--level", level.ToString(CultureInfo.InvariantCulture) };
                    args.Add(round == 0 ? "--chase" : "--still-only");
                    var g = BenchProcess.Child("window", args, out why);
                    if (g is null) break;
                    var b = BenchProcess.Child("bare", new[] { capture, "--frames", frames, "--warmup", "120" }, out why);
                    if (b is null) break;
                    game.Add(BenchProcess.Num(g, "ms"));
                    bare.Add(BenchProcess.Num(b, "ms"));
                    // the still view's frame and draws stand without the chase; the allocation figure needs it
                    if (round == 0 && BenchProcess.Num(g, "chased_frames") < o.Frames / 2) chaseWhy ??= $"the adult chased in only {g["chased_frames"]} of up to {o.Frames * PlayScript.ChaseSampleLimit} frames";
                    alloc.Add(Math.Max(BenchProcess.Num(g, "alloc_still"), Math.Max(BenchProcess.Num(g, "alloc_sweep"), BenchProcess.Num(g, "alloc_chase"))));
                    if (round == 0) playFps = BenchProcess.Num(g, "play_fps");
                    draws = Math.Max(draws, (int)BenchProcess.Num(g, "draws_max"));
                    shadows = Math.Max(shadows, (int)BenchProcess.Num(g, "shadow_draws_max"));
                    if (o.Verbose)
                        Console.WriteLine($"  level {level} round {round + 1}: game {game[^1]:0.00} ms (step {BenchProcess.Num(g, "step_ms"):0.00}, draw {BenchProcess.Num(g, "draw_ms"):0.00}, present {BenchProcess.Num(g, "present_ms"):0.00}; {g["draws_still"]} draws still, {g["draws_max"]} at the most ({g["draws_max_chase"]} chased; statics {g["max_statics"]}, moving batches {g["max_batches"]}, single pieces {g["max_overflow"]}, characters {g["max_characters"]}, transparent {g["max_transparent"]}, after {g["max_after"]}), {g["triangles"]} triangles; B/frame still {BenchProcess.Num(g, "alloc_still"):0}, turning {BenchProcess.Num(g, "alloc_sweep"):0}, chased {BenchProcess.Num(g, "alloc_chase"):0} over {g["chased_frames"]} frames), bare {bare[^1]:0.00} ms ({b["draws"]} draws)");
                }
                if (why is not null)
                {
                    yield return Figure.Failed($"level {level} draw calls", "per frame", "<= " + DrawGoal, why);
                    yield return Figure.Failed($"level {level} frame / bare program", "x", "<= " + FrameGoal, why);
                    yield return Figure.Failed($"level {level} window allocation", "B/frame", "0", why);
                    yield return Figure.Failed($"level {level} frames a second in play", "fps", ">= " + PlayFpsGoal, why);
                    continue;
                }
                yield return new Figure($"level {level} draw calls", draws, $"per frame, main pass; shadow passes {shadows}", "<= " + DrawGoal, draws <= DrawGoal);
                double ratio = BenchProcess.Median(game) / BenchProcess.Median(bare);
                yield return new Figure($"level {level} frame / bare program", ratio, $"x ({BenchProcess.Median(game):0.00} ms / {BenchProcess.Median(bare):0.00} ms)", "<= " + Figure.Format(FrameGoal), ratio <= FrameGoal);
                yield return new Figure($"level {level} frames a second in play", playFps, "fps (turning and chased, 1280x720)", ">= " + PlayFpsGoal, playFps >= PlayFpsGoal);
                yield return chaseWhy is null ? Figure.AtMost($"level {level} window allocation", alloc.Max(), "B/frame", 0)
                    : Figure.Failed($"level {level} window allocation", "B/frame", "0", chaseWhy);
            }

            var m = BenchProcess.Child("window", new[] { "--frames", frames, "--warmup", "300", "--scene", "Menus" }, out var menuWhy);
            yield return m is null ? Figure.Failed("menus window allocation", "B/frame", "0", menuWhy!)
                : Figure.AtMost("menus window allocation", BenchProcess.Num(m, "alloc_still"), "B/frame", 0);

            if (o.Long)
            {
                var l = BenchProcess.Child("window", new[] { "--minutes", "10", "--warmup", "480", "--chase", "--level", "2" }, out var longWhy, TimeSpan.FromMinutes(13));
                yield return l is null ? Figure.Failed("gen0 collections in 10 min of play", "", "0", longWhy!)
                    : Figure.AtMost("gen0 collections in 10 min of play", BenchProcess.Num(l, "gen0"), $"(level 2, {l["frames"]} frames)", 0);
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
