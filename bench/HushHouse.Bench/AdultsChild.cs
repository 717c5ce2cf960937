using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Bench;

/// <summary>Game logic per frame (headless) in the long hall of level 7 while a number of copies of its adult chase the child.</summary>
public static class AdultsChild
{
    public static int Run(int adults)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-adults-");
        var cl = CommandLine.Parse(new[] { "--headless", "--level", "7", "--data-dir", data.FullName }, out var error)!;
        using var runtime = new EngineRuntime();
        if (GameBoot.Start(cl, runtime) is null) return 1;
        FirstRunDone();
        var script = new PlayScript();
        if (!script.WaitForStart(frame => { script.Apply(frame, runtime.InputState); runtime.Step(1f / 60f); return true; }))
        {
            Console.Error.WriteLine("level 7 did not start");
            return 1;
        }
        var original = VELevelParameters.instance?._Enemy;
        if (original is null) { Console.Error.WriteLine("level 7 has no adult"); return 1; }
        // the child stands a few metres ahead of the adults on the adult's way (not among them, where the first
        // touch would end the level) and is kept ahead between the frames, outside the timing
        if (VEPlayerTriggerHandler.instance is null) { Console.Error.WriteLine("level 7 has no child"); return 1; }
        if (!PlayScript.StepIntoSight(4f)) { Console.Error.WriteLine("the child could not be put in the adults' sight"); return 1; }
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, original.Transform.Forward));
        var all = new List<GameObject> { original };
        for (int k = 1; k < adults; k++)
        {
            var offset = side * (0.8f * ((k + 1) / 2) * (k % 2 == 0 ? 1 : -1));
            all.Add(GameObject.Instantiate(original, original.Transform.Position + offset, original.Transform.Rotation, original.Transform.Parent));
        }
        // the copies settle where the navigation mesh puts them
        for (int i = 0; i < 35; i++) { runtime.Step(1f / 60f); PlayScript.KeepAhead(); }
        var times = new double[120];
        var sw = new Stopwatch();
        int chasing = 0;
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
            PlayScript.KeepAhead();
            if (i == times.Length / 2) chasing = all.Count(a => a.GetComponent<ChasePlayer>() is { Enabled: true });
        }
        runtime.Dispose();
        try { data.Delete(true); } catch (IOException) { }
        BenchProcess.Result(("step_ms", BenchProcess.Median(times)), ("chasing", chasing));
        return 0;
    }

    /// <summary>The first-play tutorials and the first sight's pause are behind this player: the frames are plain play.</summary>
    public static void FirstRunDone()
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
    }
}
