/*
 * Times the loading of sounds and animation data, then the running cost of one animator, and
 * prints the results. The order matters for the sounds: the first LoadText is the full load, and
 * the repeat with the same text is reported as the cached one. Each sound is then rendered singly
 * to show which ones take the time.
 */
using System.Diagnostics;
using HushHouse.Engine;

/// <summary>Start-up cost of synthesising every sound and loading every clip and controller.</summary>
static class AudioAnimationBench
{
    /// <summary>
    /// Reads the sound file before any stopwatch starts, so disk time is left out of the synthesis
    /// figure, while parsing is part of it.
    /// </summary>
    public static void Run(string assetsRoot)
    {
        string json = File.ReadAllText(Path.Combine(assetsRoot, "sounds", SoundLibrary.FileName));
        var sw = Stopwatch.StartNew();
        var (rate, defs) = SoundLibrary.Parse(json, SoundLibrary.FileName);
        var clips = SoundLibrary.LoadText(json, SoundLibrary.FileName);
        sw.Stop();
        double seconds = clips.Values.Sum(c => c.Length);
        Console.WriteLine($"sound synthesis: {defs.Count} sounds, {seconds:0.0} s of audio at {rate} Hz in {sw.Elapsed.TotalMilliseconds:0} ms (target < 200 ms)");
        sw.Restart();
        SoundLibrary.LoadText(json, SoundLibrary.FileName);
        Console.WriteLine($"sound synthesis, cached: {sw.Elapsed.TotalMilliseconds:0.00} ms");
        var single = new Stopwatch();
        foreach (var d in defs)
        {
            single.Restart();
            SoundSynth.Render(d, rate);
            Console.WriteLine($"  {d.Name,-18} {single.Elapsed.TotalMilliseconds,6:0.0} ms");
        }

        sw.Restart();
        var errors = AnimationAssets.LoadAll(assetsRoot);
        Console.WriteLine($"animation data: {AnimationAssets.Clips.Count} clips, {AnimationAssets.Controllers.Count} controllers in {sw.Elapsed.TotalMilliseconds:0} ms, {errors.Count} errors");
        foreach (var e in errors) Console.WriteLine("  " + e.Message);

        var controller = AnimationAssets.Controllers.Values.FirstOrDefault();
        // With no controller loaded there is nothing to play, so the animator line is not printed.
        if (controller == null) return;
        var playback = new AnimatorPlayback(controller);
        var pose = new HumanoidPose();
        const int frames = 20000;
        sw.Restart();
        for (int i = 0; i < frames; i++) { playback.Step(1 / 60f); playback.Evaluate(pose); }
        // Milliseconds times 1000 gives microseconds, shared over the frames: 40 ms for 20,000
        // frames prints as 2.0 us.
        Console.WriteLine($"animator step + evaluate ({controller.Name}): {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame");
    }
}
