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
    /// <summary>
    /// One game run in the window: after <paramref name="warmup"/> frames, <paramref name="frames"/> frames (or
    /// <paramref name="minutes"/> of play) are sampled; prints the result line and saves the last frame's pieces to
    /// <paramref name="capture"/> for the bare program.
    /// </summary>
    public static int GameChild(string? capture, int frames, int warmup, double minutes, bool chase, bool stillOnly, List<string> pass)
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
        void CountDraws()
        {
            if (r.DrawCalls > maxDraws) maxKinds = app.SceneRenderer.LastDraws;
            maxDraws = Math.Max(maxDraws, r.DrawCalls);
            maxShadowDraws = Math.Max(maxShadowDraws, app.SceneRenderer.ShadowDrawCalls);
        }
        int done = 0;
        long sumDraws = 0;
        double stepMs = 0, workMs = 0, presentMs = 0;
        // counts one sampled run of frames: allocation per frame, draw calls, where the time went
        (double AllocPerFrame, int Collections, double Seconds) Sample(int count, double forMinutes = 0)
        {
            var sw = Stopwatch.StartNew();
            int gen0 = GC.CollectionCount(0);
            int k = 0;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            for (; (forMinutes > 0 ? sw.Elapsed.TotalMinutes < forMinutes : k < count) && app.Step(); k++)
            {
                stepMs += app.StepMilliseconds;
                workMs += app.LastFrameMilliseconds - app.StepMilliseconds;
                presentMs += app.PresentMilliseconds;
                CountDraws();
                sumDraws += r.DrawCalls;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            done += k;
            return (allocated / (double)Math.Max(k, 1), GC.CollectionCount(0) - gen0, sw.Elapsed.TotalSeconds / Math.Max(k, 1));
        }
        script.Now = PlayScript.Phase.Sweep;
        if (!menus && !script.WaitForStart(_ => app.Step()))
        {
            Console.Error.WriteLine("the level did not start");
            return 1;
        }
        for (int i = 0; i < warmup && app.Step(); i++) { }
        using var types = AllocationTypes.FromEnvironment();
        if (types != null) types.Recording = true;
        // the frame the bare program redraws: the view standing still
        script.Now = PlayScript.Phase.Still;
        for (int i = 0; i < 30 && app.Step(); i++) { }
        var still = Sample(frames, minutes);
        double frameSeconds = still.Seconds;
        int tris = r.Triangles, stillDraws = r.DrawCalls;
        if (capture != null)
        {
            // one more frame of the still view, every draw recorded as it went to the GPU
            r.Recording = new List<Renderer3D.RecordedDraw>();
            app.Step();
            var recorded = r.Recording;
            r.Recording = null;
            BareProgram.Save(capture, app.SceneRenderer.LastView, recorded);
        }
        // the view the bare program redraws
        if (Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_SHOT") is { Length: > 0 } shot) app.SaveScreenshot(shot);
        bool swept = !(menus || minutes > 0 || stillOnly);
        var sweep = swept ? Sample(frames) : still;
        var chased = still;
        int chasedFrames = 0, chaseFrames = 0;
        if (chase && !menus && minutes <= 0)
        {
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
            var chaseClock = Stopwatch.StartNew();
            int k = 0;
            for (; chasedFrames < frames && k < frames * PlayScript.ChaseSampleLimit && app.Step(); k++)
            {
                if (PlayScript.Chasing) chasedFrames++;
                maxChaseDraws = Math.Max(maxChaseDraws, r.DrawCalls);
                CountDraws();
            }
            chased = ((GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)Math.Max(k, 1), 0, chaseClock.Elapsed.TotalSeconds / Math.Max(k, 1));
            chaseFrames = k;
        }
        int n = Math.Max(done, 1);
        // play: the view turning and the chase, every frame as long as the machine made it
        int sweepFrames = swept ? frames : 0;
        double playSeconds = sweep.Seconds * sweepFrames + chased.Seconds * chaseFrames;
        double playFps = sweepFrames + chaseFrames > 0 && playSeconds > 0 ? (sweepFrames + chaseFrames) / playSeconds : 0;
        types?.Print();
        app.Dispose();
        try { data.Delete(true); } catch (IOException) { }
        BenchProcess.Result(("ms", frameSeconds * 1000), ("frames", done), ("draws_max", maxDraws), ("draws_mean", sumDraws / (double)n),
            ("draws_still", stillDraws), ("draws_max_chase", maxChaseDraws),
            ("max_statics", maxKinds.Statics), ("max_batches", maxKinds.Batches), ("max_overflow", maxKinds.Overflow), ("max_characters", maxKinds.Characters),
            ("max_transparent", maxKinds.Transparent), ("max_after", maxKinds.After), ("shadow_draws_max", maxShadowDraws), ("triangles", tris),
            ("alloc_still", still.AllocPerFrame), ("alloc_sweep", sweep.AllocPerFrame), ("alloc_chase", chased.AllocPerFrame), ("chased_frames", chasedFrames),
            ("gen0", still.Collections + sweep.Collections), ("play_fps", playFps), ("step_ms", stepMs / n), ("draw_ms", workMs / n), ("present_ms", presentMs / n));
        return 0;
    }

    /// <summary>The menus: the pointer sweeps across the screen, over the buttons, without clicking.</summary>
    static void MenuPointer(int frame, InputState input)
        => input.RawPointerPosition = new Vector2(640 + 560 * MathF.Sin(frame * 0.01f), 360 + 300 * MathF.Sin(frame * 0.023f));
}

/// <summary>A house of many rooms made of primitives, with lights and characters, as a scene file.</summary>
static class GeneratedHouse
{
    public static string Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "project.json"), Path.Combine(root, "project.json"), true);
        var sb = new StringBuilder();
        sb.Append("{ \"format\": 1, \"objects\": [\n");
        sb.Append("""{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.3, -3.5], "rotation": [10, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 60 } ] },""").Append('\n');
        sb.Append("""{ "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "Type": "Directional", "Intensity": 0.4 } ] },""").Append('\n');
        var rng = new Random(7);
        string[] colours = { "#D9CCB3", "#B8D1B8", "#8C5A34", "#A0683A", "#4D5A9A", "#C0C0C8", "#E0B070", "#705040" };
        int n = 0;
        for (int rx = -2; rx <= 2; rx++)
        {
            for (int rz = 0; rz < 4; rz++)
            {
                float cx = rx * 8, cz = rz * 8;
                void Box(float x, float y, float z, float sx, float sy, float sz, string c, string shape = "Box")
                    => sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "p{{n++}}", "position": [{{x}}, {{y}}, {{z}}], "scale": [{{sx}}, {{sy}}, {{sz}}], "components": [ { "type": "MeshRenderer", "Shape": "{{shape}}", "Static": true, "Material": { "Color": "{{c}}" } } ] },""").Append('\n');
                Box(cx, -0.05f, cz, 8, 0.1f, 8, colours[2]);
                Box(cx, 1.5f, cz + 4, 8, 3, 0.15f, colours[0]);
                Box(cx - 4, 1.5f, cz, 0.15f, 3, 8, colours[1]);
                for (int k = 0; k < 60; k++)
                {
                    var shape = k % 5 == 0 ? "Cylinder" : k % 7 == 0 ? "Sphere" : "Box";
                    Box(cx + (float)(rng.NextDouble() * 7 - 3.5), (float)(rng.NextDouble() * 1.2 + 0.2), cz + (float)(rng.NextDouble() * 7 - 3.5),
                        (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), colours[rng.Next(colours.Length)], shape);
                }
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "light{{n++}}", "position": [{{cx}}, 2.5, {{cz}}], "components": [ { "type": "Light", "Type": "Point", "Color": "#FFE0B0", "Intensity": 1.2, "Range": 7 } ] },""").Append('\n');
            }
        }

        string[] looks = { "child", "father", "mother", "granny", "grandpa", "girl" };
        for (int i = 0; i < looks.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{looks[i]}}", "position": [{{i * 1.5f - 4}}, 0, {{-2 + i % 2}}], "rotation": [0, 180, 0], "components": [ { "type": "HumanoidRenderer", "Look": "{{looks[i]}}" } ] },""").Append('\n');
        sb.Append("""{ "name": "end" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "House.scene.json"), sb.ToString());
        return root;
    }
}
