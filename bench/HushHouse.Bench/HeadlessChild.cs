using System.Diagnostics;
using HushHouse.Desktop;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>The game without a window at 60 steps a second of game time, driven by the same play as the window figures.</summary>
public static class HeadlessChild
{
    public static int Run(List<string> pass, int frames, int warmup, bool chase)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-headless-");
        pass.AddRange(new[] { "--headless", "--data-dir", data.FullName });
        var cl = CommandLine.Parse(pass, out var error);
        if (cl is null) { Console.Error.WriteLine(error); return 2; }
        using var runtime = new EngineRuntime();
        if (GameBoot.Start(cl, runtime) is null) return 1;
        AdultsChild.FirstRunDone();
        var script = new PlayScript { Now = PlayScript.Phase.Sweep };
        var input = runtime.InputState;
        int frame = 0;
        if (cl.Level is not null && !script.WaitForStart(_ => { script.Apply(frame++, input); runtime.Step(1f / 60f); return true; }))
        {
            Console.Error.WriteLine("the level did not start");
            return 1;
        }
        for (int i = 0; i < warmup; i++, frame++)
        {
            script.Apply(frame, input);
            runtime.Step(1f / 60f);
        }
        // room for every sampled frame (the chase's at most), so the list never grows inside a sample
        var times = new List<double>(frames * (1 + PlayScript.ChaseSampleLimit));
        var allocFrames = AllocationFrames.FromEnvironment(times.Capacity);
        using var types = AllocationTypes.FromEnvironment();
        if (types != null) types.Recording = true;
        var sw = new Stopwatch();
        int chasedFrames = 0;
        // one sampled run of frames: bytes allocated per frame and gen0 collections
        // (the chase runs until it has had that many frames of the adult chasing, at most PlayScript.ChaseSampleLimit times as many)
        (double PerFrame, int Collections) Sample(string phase, int count, bool untilChased = false)
        {
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            int k = 0;
            for (; untilChased ? chasedFrames < count && k < count * PlayScript.ChaseSampleLimit : k < count; k++, frame++)
            {
                allocFrames?.Before();
                script.Apply(frame, input);
                sw.Restart();
                runtime.Step(1f / 60f);
                times.Add(sw.Elapsed.TotalMilliseconds);
                allocFrames?.After(frame, phase);
                if (script.Now == PlayScript.Phase.Chase && PlayScript.Chasing) chasedFrames++;
            }
            return ((GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)Math.Max(k, 1), GC.CollectionCount(0) - gen0);
        }
        // the bench's own path queries (keeping the child ahead) make their first-use work before the sample
        if (cl.Level is not null) PlayScript.WarmKeepAhead();
        var play = Sample("play", frames);
        var chased = (PerFrame: 0.0, Collections: 0);
        if (chase && cl.Level is not null)
        {
            script.Now = PlayScript.Phase.Chase;
            if (!PlayScript.StepIntoSight(4f)) { Console.Error.WriteLine("the child could not be put in the adult's sight"); return 1; }
            // the adult's first sight of the child (its state change) is not steady play
            for (int i = 0; i < 120 && !PlayScript.Chasing; i++, frame++) { script.Apply(frame, input); runtime.Step(1f / 60f); }
            for (int i = 0; i < 10; i++, frame++) { script.Apply(frame, input); runtime.Step(1f / 60f); }
            PlayScript.WarmKeepAhead();
            chased = Sample("chase", frames, untilChased: true);
        }
        types?.Print();
        allocFrames?.Print();
        runtime.Dispose();
        try { data.Delete(true); } catch (IOException) { }
        BenchProcess.Result(("alloc_play", play.PerFrame), ("alloc_chase", chased.PerFrame), ("gen0", play.Collections + chased.Collections), ("chased_frames", chasedFrames), ("step_ms", BenchProcess.Median(times)));
        return 0;
    }
}
