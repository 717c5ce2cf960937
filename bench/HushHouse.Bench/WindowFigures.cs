namespace HushHouse.Bench;

/// <summary>
/// Per level in the real window: the main pass's draw calls, the frame against the bare program drawing the same
/// frame and bytes allocated per frame; then the menus' allocation. Play (the view turning, the adult chasing)
/// gives the draws and allocation and times nothing, so levels play side by side. The frame is timed one level at
/// a time with nothing else of the bench running: a game and a bare program process, each started and warmed up
/// once, take turns timing rounds of the still view (before each round the game saves the frame it shows then and the
/// bare program loads it), and the figure is the median game round over the median bare round (the still view's
/// allocation is counted over the game's rounds); then, still alone, frames a second in play
/// (the view turning, then the chase, at 1280x720 on the default preset).
/// </summary>
public static class WindowFigures
{
    public const double FrameGoal = 1.15;
    public const int DrawGoal = 100;
    public const int PlayFpsGoal = 60;

    /// <summary>Frames of the still view before a timed run says it is ready (tiered compilation done, caches full).</summary>
    const int GameWarmup = 120, BareWarmup = 60;

    sealed record Timed(List<double> Game, List<double> Bare, Dictionary<string, string> Play, Dictionary<string, string> GameResult, Dictionary<string, string> BareResult);

    public static IEnumerable<Figure> Take(BenchOptions o)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-window-");
        string frames = o.Frames.ToString(CultureInfo.InvariantCulture);
        try
        {
            // each on an X display of its own, so no window takes another's focus
            static (Dictionary<string, string>? Result, string? Why) OwnDisplay(string[] args, TimeSpan timeout)
            {
                using var display = XDisplay.Start(out var failure);
                if (display is null) return (null, failure);
                return (BenchProcess.Child("window", args, out var why, timeout, display.Name), why);
            }
            var work = o.Levels.Select(level => (Func<(Dictionary<string, string>? Result, string? Why)>)(() =>
                OwnDisplay(new[] { "--play", "--frames", frames, "--warmup", GameWarmup.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture) }, TimeSpan.FromMinutes(8))))
                .Append(() => OwnDisplay(new[] { "--frames", frames, "--warmup", "300", "--scene", "Menus" }, TimeSpan.FromMinutes(4)))
                .ToList();
            var plays = BenchProcess.InParallel(work, o.Jobs);

            for (int i = 0; i < o.Levels.Count; i++)
            {
                int level = o.Levels[i];
                var (play, playWhy) = plays[i];
                var timed = Time(level, o, data.FullName, out var timedWhy);
                if (o.Verbose) Verbose(level, play, timed);
                string? chaseWhy = play is not null && BenchProcess.Num(play, "chased_frames") < o.Frames / 2
                    ? $"the adult chased in only {play["chased_frames"]} of up to {o.Frames * PlayScript.ChaseSampleLimit} frames" : null;

                if (play is null || timed is null)
                {
                    yield return Figure.Failed($"level {level} draw calls", "per frame", "<= " + DrawGoal, (playWhy ?? timedWhy)!);
                }
                else
                {
                    int draws = (int)Math.Max(BenchProcess.Num(play, "draws_max"), BenchProcess.Num(timed.GameResult, "draws_max"));
                    int shadows = (int)Math.Max(BenchProcess.Num(play, "shadow_draws_max"), BenchProcess.Num(timed.GameResult, "shadow_draws_max"));
                    yield return new Figure($"level {level} draw calls", draws, $"per frame, main pass; shadow passes {shadows}", "<= " + DrawGoal, draws <= DrawGoal);
                }

                if (timed is null)
                {
                    yield return Figure.Failed($"level {level} frame / bare program", "x", "<= " + Figure.Format(FrameGoal), timedWhy!);
                }
                else
                {
                    double g = BenchProcess.Median(timed.Game), b = BenchProcess.Median(timed.Bare);
                    yield return new Figure($"level {level} frame / bare program", g / b, $"x ({g:0.00} ms / {b:0.00} ms, medians of {timed.Game.Count} rounds)", "<= " + Figure.Format(FrameGoal), g / b <= FrameGoal);
                }

                if (timed is null)
                {
                    yield return Figure.Failed($"level {level} frames a second in play", "fps", ">= " + PlayFpsGoal, timedWhy!);
                }
                else
                {
                    double fps = BenchProcess.Num(timed.Play, "fps");
                    yield return new Figure($"level {level} frames a second in play", fps, $"fps (turning, then chased in {timed.Play["chased"]} of {o.RoundFrames} frames; 1280x720)", ">= " + PlayFpsGoal, fps >= PlayFpsGoal);
                }

                string? allocWhy = playWhy ?? timedWhy ?? chaseWhy;
                if (allocWhy is not null)
                {
                    yield return Figure.Failed($"level {level} window allocation", "B/frame", "0", allocWhy);
                }
                else
                {
                    double alloc = Math.Max(BenchProcess.Num(timed!.GameResult, "alloc_still"), Math.Max(BenchProcess.Num(play!, "alloc_sweep"), BenchProcess.Num(play!, "alloc_chase")));
                    yield return Figure.AtMost($"level {level} window allocation", alloc, "B/frame", 0);
                }
            }

            var (m, menuWhy) = plays[^1];
            yield return m is null ? Figure.Failed("menus window allocation", "B/frame", "0", menuWhy!)
                : Figure.AtMost("menus window allocation", BenchProcess.Num(m, "alloc_still"), "B/frame", 0);

            if (o.Long)
            {
                var l = BenchProcess.Child("window", new[] { "--minutes", "10", "--warmup", "480", "--level", "2" }, out var longWhy, TimeSpan.FromMinutes(13));
                yield return l is null ? Figure.Failed("gen0 collections in 10 min of play", "", "0", longWhy!)
                    : Figure.AtMost("gen0 collections in 10 min of play", BenchProcess.Num(l, "gen0"), $"(level 2, {l["frames"]} frames)", 0);
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The level's still view timed in alternating rounds of the game and the bare program (which goes first
    /// changes each round, so a load rising or falling meanwhile weighs on both alike), then the game's play.
    /// </summary>
    static Timed? Time(int level, BenchOptions o, string folder, out string? why)
    {
        string capture = Path.Combine(folder, $"level{level}.bin");
        string round = "sample " + o.RoundFrames.ToString(CultureInfo.InvariantCulture);
        var wait = TimeSpan.FromMinutes(3);
        using var game = new BenchProcess.Served("window", new[] { "--serve", "--capture", capture, "--warmup", GameWarmup.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture) });
        if (game.Expect("captured", wait, out why) is null) return null;
        // the bare program loads the view while the game warms up: nothing is timed until both are ready; on a
        // display of its own, so its window does not take the game's focus
        using var bareDisplay = XDisplay.Start(out why);
        if (bareDisplay is null) return null;
        using var bare = new BenchProcess.Served("bare", new[] { capture, "--serve", "--warmup", BareWarmup.ToString(CultureInfo.InvariantCulture) }, bareDisplay.Name);
        if (game.Expect("ready", wait, out why) is null || bare.Expect("ready", wait, out why) is null) return null;
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        for (int r = 0; r < o.Rounds; r++)
        {
            // what the bare program draws is the game's frame as it stands at the round's start: the adult walks on
            // while the game warms up and runs, so a frame saved once drifts from the one timed
            game.Send("capture 1");
            if (game.Expect("capture", wait, out why) is null) return null;
            bare.Send("reload 1");
            if (bare.Expect("reload", wait, out why) is null) return null;
            foreach (var (who, into) in r % 2 == 0 ? new[] { (game, gameMs), (bare, bareMs) } : new[] { (bare, bareMs), (game, gameMs) })
            {
                who.Send(round);
                var s = who.Expect("sample", wait, out why);
                if (s is null) return null;
                into.Add(BenchProcess.Num(s, "ms"));
            }
        }
        game.Send("play " + o.RoundFrames.ToString(CultureInfo.InvariantCulture));
        var play = game.Expect("play", wait, out why);
        if (play is null) return null;
        if (!play.ContainsKey("fps")) { why = "the game run did not time its play"; return null; }
        game.Send("done");
        var gameResult = game.Expect("result", wait, out why);
        if (gameResult is null) return null;
        bare.Send("done");
        var bareResult = bare.Expect("result", wait, out why);
        if (bareResult is null) return null;
        return new Timed(gameMs, bareMs, play, gameResult, bareResult);
    }

    static void Verbose(int level, Dictionary<string, string>? p, Timed? t)
    {
        if (p is not null)
            Console.WriteLine($"  level {level} play: {p["draws_max"]} draws at the most ({p["draws_max_chase"]} chased; statics {p["max_statics"]}, moving batches {p["max_batches"]}, single pieces {p["max_overflow"]}, characters {p["max_characters"]}, transparent {p["max_transparent"]}, after {p["max_after"]}); B/frame turning {BenchProcess.Num(p, "alloc_sweep"):0.00}, chased {BenchProcess.Num(p, "alloc_chase"):0.00} over {p["chased_frames"]} chased frames");
        if (t is not null)
        {
            var g = t.GameResult;
            Console.WriteLine($"  level {level} still: game rounds {string.Join(" ", t.Game.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))} ms (step {BenchProcess.Num(g, "step_ms"):0.00}, draw {BenchProcess.Num(g, "draw_ms"):0.00}, present {BenchProcess.Num(g, "present_ms"):0.00}; {g["draws_still"]} draws, {g["triangles"]} triangles, {BenchProcess.Num(g, "alloc_still"):0.00} B/frame over {g["still_frames"]} frames), bare rounds {string.Join(" ", t.Bare.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))} ms ({t.BareResult["draws"]} draws)");
        }
    }
}
