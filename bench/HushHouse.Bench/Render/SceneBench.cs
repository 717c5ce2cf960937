using System.Diagnostics;
using System.Numerics;
using System.Text;
using HushHouse.Desktop;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Window;
using HushHouse.Engine;

namespace HushHouse.Bench.Render;

/// <summary>The game in its real window host, measured over frames of scripted play; the bare program's frame is captured from it.</summary>
static class SceneBench
{
    /// <summary>What a window run does.</summary>
    public enum Mode
    {
        /// <summary>The view turning on the spot, then the adult chasing the child: allocation and draws, no timing.</summary>
        Play,
        /// <summary>The view standing still, saved for the bare program, then timed in rounds the bench asks for one by one.</summary>
        Serve,
        /// <summary>Frames (or minutes) of the view standing still, or of the menus: allocation and collections.</summary>
        Still,
    }

    /// <summary>Unsampled frames after a pause between served rounds: the first frame after it has a long step.</summary>
    public const int SettleFrames = 5;

    /// <summary>
    /// One game run in the window after <paramref name="warmup"/> frames. <see cref="Mode.Play"/> samples
    /// <paramref name="frames"/> frames turning and then a chase; <see cref="Mode.Serve"/> saves the still view's
    /// draws to <paramref name="capture"/> (saying "captured"), warms up, says "ready" and then times the rounds asked
    /// for on its input ("sample N", then "play N", "done"); <see cref="Mode.Still"/> samples <paramref name="frames"/> frames or <paramref name="minutes"/>.
    /// Prints the result line at the end.
    /// </summary>
    public static int GameChild(Mode mode, string? capture, int frames, int warmup, double minutes, List<string> pass)
    {
        var data = Directory.CreateTempSubdirectory("hh-bench-game-");
        // the default preset unless HUSHHOUSE_BENCH_QUALITY names another (High adds the characters' shadow pass)
        var settings = new HushHouse.Desktop.Options.DesktopSettings { VSync = false, FrameRateCap = 0 };
        if (Enum.TryParse<HushHouse.Desktop.Options.QualityPreset>(Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_QUALITY"), true, out var quality))
            settings.ApplyPreset(quality);
        File.WriteAllText(Path.Combine(data.FullName, "desktop-settings.json"), settings.ToJson());
        pass.AddRange(new[] { "--data-dir", data.FullName });
        var cl = CommandLine.Parse(pass, out var error);
        if (cl is null) { Console.Error.WriteLine(error); return 2; }
        using var app = DesktopApp.Open(cl, out var failure);
        if (app is null) { Console.Error.WriteLine(failure); return 1; }
        AdultsChild.FirstRunDone();
        // HUSHHOUSE_BENCH_CAPTIONS=1 plays with the sound captions on (an option, off by default)
        if (Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_CAPTIONS") == "1") HushHouse.Engine.Prefs.SetInt(HushHouse.Game.GTConstants.kKEYCAPTIONS, 1);
        var script = new PlayScript();
        bool menus = cl.Scene is not null;
        app.ScriptInput = (frame, input) =>
        {
            if (menus) MenuPointer(frame, input);
            else script.Apply(frame, input);
        };
        var r = app.SceneRenderer.Renderer;
        int maxDraws = 0, maxShadowDraws = 0, maxChaseDraws = 0;
        SceneRenderer.DrawsByKind maxKinds = default;
        var allocFrames = AllocationFrames.FromEnvironment(frames * (2 + PlayScript.ChaseSampleLimit));
        bool Step(string phase)
        {
            allocFrames?.Before();
            bool on = app.Step();
            allocFrames?.After(app.FramesDrawn, phase);
            if (on)
            {
                if (r.DrawCalls > maxDraws) maxKinds = app.SceneRenderer.LastDraws;
                maxDraws = Math.Max(maxDraws, r.DrawCalls);
                maxShadowDraws = Math.Max(maxShadowDraws, app.SceneRenderer.ShadowDrawCalls);
            }
            return on;
        }
        double stepMs = 0, workMs = 0, presentMs = 0;
        int timedFrames = 0;
        // one sampled run of frames: allocation per frame, collections, seconds per frame
        (double AllocPerFrame, int Collections, double Seconds) Sample(string phase, int count, double forMinutes = 0)
        {
            var sw = Stopwatch.StartNew();
            int gen0 = GC.CollectionCount(0);
            int k = 0;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            for (; (forMinutes > 0 ? sw.Elapsed.TotalMinutes < forMinutes : k < count) && Step(phase); k++)
            {
                stepMs += app.StepMilliseconds;
                workMs += app.LastFrameMilliseconds - app.StepMilliseconds;
                presentMs += app.PresentMilliseconds;
                timedFrames++;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            return (allocated / (double)Math.Max(k, 1), GC.CollectionCount(0) - gen0, sw.Elapsed.TotalSeconds / Math.Max(k, 1));
        }
        // frames a second over n frames turning and n chased (the chase's start, when the adult first sees the
        // child, untimed); the chased count says how much of it was a chase
        (string, double)[] Play(int n)
        {
            script.Now = PlayScript.Phase.Sweep;
            var sweep = Sample("sweep", n);
            script.Now = PlayScript.Phase.Chase;
            if (!PlayScript.StepIntoSight(4f)) return new[] { ("fps", 0.0), ("chased", 0.0) };
            for (int i = 0; i < 120 && !PlayScript.Chasing && app.Step(); i++) { }
            PlayScript.WarmKeepAhead();
            var clock = Stopwatch.StartNew();
            int chased = 0, k = 0;
            for (; k < n && Step("chase"); k++)
            {
                if (PlayScript.Chasing) chased++;
            }
            double seconds = sweep.Seconds * n + clock.Elapsed.TotalSeconds;
            return new[] { ("fps", (n + k) / Math.Max(seconds, 1e-9)), ("chased", (double)chased) };
        }
        script.Now = PlayScript.Phase.Sweep;
        if (!menus && !script.WaitForStart(_ => app.Step()))
        {
            Console.Error.WriteLine("the level did not start");
            return 1;
        }
        // a served run warms up after saving its view, while the bare program loads it
        if (mode != Mode.Serve) for (int i = 0; i < warmup && app.Step(); i++) { }
        using var types = AllocationTypes.FromEnvironment();
        if (types != null) types.Recording = true;
        // the frame the bare program redraws: the view standing still
        script.Now = PlayScript.Phase.Still;
        for (int i = 0; i < 30 && app.Step(); i++) { }
        var results = new List<(string Key, double Value)>();
        int tris = r.Triangles, stillDraws = r.DrawCalls;
        switch (mode)
        {
            case Mode.Still:
            {
                var still = Sample("still", frames, minutes);
                results.AddRange(new[] { ("alloc_still", still.AllocPerFrame), ("gen0", still.Collections), ("ms", still.Seconds * 1000) });
                break;
            }
            case Mode.Serve:
            {
                // one more frame of the still view, every draw recorded as it went to the GPU
                void Capture()
                {
                    r.Recording = new List<Renderer3D.RecordedDraw>();
                    app.Step();
                    var recorded = r.Recording;
                    r.Recording = null;
                    tris = r.Triangles;
                    stillDraws = r.DrawCalls;
                    BareProgram.Save(capture!, app.SceneRenderer.LastView, recorded);
                }
                Capture();
                if (Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_SHOT") is { Length: > 0 } shot) app.SaveScreenshot(shot);
                Console.WriteLine("captured");
                for (int i = 0; i < warmup && app.Step(); i++) { }
                long alloc = 0;
                int sampled = 0;
                bool stepped = true;
                bool played = false;
                BenchProcess.Serve((word, n) =>
                {
                    for (int i = 0; i < SettleFrames && stepped; i++) stepped = app.Step();
                    switch (word)
                    {
                        // a round of the still view (none once the play below has moved it)
                        case "sample" when !played:
                            // the round's own count (around the call it would take in the sample's stopwatch)
                            var round = Sample("still", n);
                            alloc += (long)Math.Round(round.AllocPerFrame * n);
                            sampled += n;
                            return new[] { ("ms", round.Seconds * 1000), ("alloc", round.AllocPerFrame) };
                        // the frame as it is now saved again for the bare program, so that a round compares the
                        // same frame even where the adult has walked into or out of the view meanwhile (untimed)
                        case "capture" when !played:
                            Capture();
                            return new[] { ("draws", (double)stillDraws) };
                        // play timed alone: n frames of the view turning, then n of the chase
                        case "play" when !played:
                            played = true;
                            return Play(n);
                        default:
                            return null;
                    }
                });
                results.Add(("alloc_still", alloc / (double)Math.Max(sampled, 1)));
                results.Add(("still_frames", sampled));
                break;
            }
            case Mode.Play:
            {
                // the bench's own path queries (keeping the child ahead) make their first-use work before the sample
                PlayScript.WarmKeepAhead();
                script.Now = PlayScript.Phase.Sweep;
                var sweep = Sample("sweep", frames);
                script.Now = PlayScript.Phase.Chase;
                if (!PlayScript.StepIntoSight(4f))
                {
                    if (Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_SHOT") is { Length: > 0 } failShot) app.SaveScreenshot(failShot);
                    Console.Error.WriteLine("the child could not be put in the adult's sight");
                    return 1;
                }
                // the adult's first sight of the child (its state change) is not steady play
                for (int i = 0; i < 120 && !PlayScript.Chasing && app.Step(); i++) { }
                for (int i = 0; i < 10 && app.Step(); i++) { }
                PlayScript.WarmKeepAhead();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                int k = 0, chasedFrames = 0;
                for (; chasedFrames < frames && k < frames * PlayScript.ChaseSampleLimit && Step("chase"); k++)
                {
                    if (PlayScript.Chasing) chasedFrames++;
                    maxChaseDraws = Math.Max(maxChaseDraws, r.DrawCalls);
                }
                double chased = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)Math.Max(k, 1);
                results.AddRange(new[] { ("alloc_sweep", sweep.AllocPerFrame), ("alloc_chase", chased), ("chased_frames", (double)chasedFrames), ("gen0", sweep.Collections) });
                break;
            }
        }
        int n = Math.Max(timedFrames, 1);
        types?.Print();
        allocFrames?.Print();
        app.Dispose();
        try { data.Delete(true); } catch (IOException) { }
        results.AddRange(new[] { ("frames", (double)app.FramesDrawn), ("draws_max", maxDraws), ("draws_still", stillDraws), ("draws_max_chase", maxChaseDraws),
            ("max_statics", maxKinds.Statics), ("max_batches", maxKinds.Batches), ("max_overflow", maxKinds.Overflow), ("max_characters", maxKinds.Characters),
            ("max_transparent", maxKinds.Transparent), ("max_after", maxKinds.After), ("shadow_draws_max", maxShadowDraws), ("triangles", tris),
            ("step_ms", stepMs / n), ("draw_ms", workMs / n), ("present_ms", presentMs / n) });
        BenchProcess.Result(results.ToArray());
        return 0;
    }

    /// <summary>The menus: the pointer sweeps across the screen, over the buttons, without clicking.</summary>
    static void MenuPointer(int frame, InputState input)
        => input.RawPointerPosition = new Vector2(640 + 560 * MathF.Sin(frame * 0.01f), 360 + 300 * MathF.Sin(frame * 0.023f));
}

/// <summary>A house of many rooms made of primitives, with lights and characters, as a scene file.</summary>
static class GeneratedHouse
{
    /// <summary>
    /// Fills root with a project file, overwriting one already there, and scenes/House.scene.json,
    /// then returns root. The grid is 5 by 4 rooms of 64 objects each: three slabs, 60 pieces and a
    /// light.
    /// </summary>
    public static string Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "project.json"), Path.Combine(root, "project.json"), true);
        var sb = new StringBuilder();
        sb.Append("{ \"format\": 1, \"objects\": [\n");
        sb.Append("""{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.3, -3.5], "rotation": [10, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 60 } ] },""").Append('\n');
        sb.Append("""{ "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "Type": "Directional", "Intensity": 0.4 } ] },""").Append('\n');
        // The fixed seed gives the same house on each run, so measurements can be compared.
        // Adding, removing or reordering a random call changes every piece after it.
        var rng = new Random(7);
        string[] colours = { "#D9CCB3", "#B8D1B8", "#8C5A34", "#A0683A", "#4D5A9A", "#C0C0C8", "#E0B070", "#705040" };
        // Pieces and lights share this counter, so no number repeats: the first room holds p0 to
        // p62 and light63, and the next starts at p64.
        int n = 0;
        for (int rx = -2; rx <= 2; rx++)
        {
            for (int rz = 0; rz < 4; rz++)
            {
                float cx = rx * 8, cz = rz * 8;
                // In these strings double braces insert a value and single ones are plain JSON.
                // The invariant culture keeps the decimal point; a decimal comma would break the
                // number arrays.
                void Box(float x, float y, float z, float sx, float sy, float sz, string c, string shape = "Box")
                    => sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "p{{n++}}", "position": [{{x}}, {{y}}, {{z}}], "scale": [{{sx}}, {{sy}}, {{sz}}], "components": [ { "type": "MeshRenderer", "Shape": "{{shape}}", "Static": true, "Material": { "Color": "{{c}}" } } ] },""").Append('\n');
                Box(cx, -0.05f, cz, 8, 0.1f, 8, colours[2]);
                // A room gets only its +z and -x walls. Its neighbours close the other two sides,
                // and the outer edges at -z and +x stay open.
                Box(cx, 1.5f, cz + 4, 8, 3, 0.15f, colours[0]);
                Box(cx - 4, 1.5f, cz, 0.15f, 3, 8, colours[1]);
                for (int k = 0; k < 60; k++)
                {
                    // Five is tested first, so k = 35 is a cylinder, not a sphere. Each room gets
                    // 12 cylinders, 7 spheres and 41 boxes.
                    var shape = k % 5 == 0 ? "Cylinder" : k % 7 == 0 ? "Sphere" : "Box";
                    // Centres stay within 3.5 of the middle of an 8-wide room, at heights from 0.2
                    // to 1.4, with sides from 0.1 to 0.9.
                    Box(cx + (float)(rng.NextDouble() * 7 - 3.5), (float)(rng.NextDouble() * 1.2 + 0.2), cz + (float)(rng.NextDouble() * 7 - 3.5),
                        (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), colours[rng.Next(colours.Length)], shape);
                }
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "light{{n++}}", "position": [{{cx}}, 2.5, {{cz}}], "components": [ { "type": "Light", "Type": "Point", "Color": "#FFE0B0", "Intensity": 1.2, "Range": 7 } ] },""").Append('\n');
            }
        }

        string[] looks = { "child", "father", "mother", "granny", "grandpa", "girl" };
        // The six figures stand at x from -4 to 3.5, alternating between z -2 and -1, ahead of the
        // camera at z -3.5.
        for (int i = 0; i < looks.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{looks[i]}}", "position": [{{i * 1.5f - 4}}, 0, {{-2 + i % 2}}], "rotation": [0, 180, 0], "components": [ { "type": "HumanoidRenderer", "Look": "{{looks[i]}}" } ] },""").Append('\n');
        // Every entry above ends with a comma, so this bare object closes the array without a
        // trailing one.
        sb.Append("""{ "name": "end" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "House.scene.json"), sb.ToString());
        return root;
    }
}
