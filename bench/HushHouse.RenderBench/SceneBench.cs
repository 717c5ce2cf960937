/*
 * Measures the game's frame rate against a bare program that draws the same captured frame. Run is
 * the parent: each round it starts this program again as a game child, which plays, measures and
 * saves its last frame, and then as a bare child, which draws that capture. The children answer
 * with one line of space-separated numbers as their last output, so the field order in GameChild
 * must match the indexes Run reads. GeneratedHouse can supply a synthetic scene in place of a game
 * level.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using HushHouse.Desktop;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;
using EColor = HushHouse.Engine.Color;

namespace HushHouse.RenderBench;

static class SceneBench
{
    /// <summary>
    /// Alternates the game and the bare program, each in a process of its own (raylib does not reopen a window
    /// reliably, and a loaded machine drifts): a few rounds, medians reported.
    /// </summary>
    public static int Run(string[] args)
    {
        // Defaults when the options are absent. Arguments not recognised here go on to the game
        // child, where CommandLine.Parse accepts or rejects them.
        int warmup = 300, frames = 600, rounds = 3;
        var pass = new List<string>();
        bool generated = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--generated-house") generated = true;
            else pass.Add(args[i]);
        }
        var data = Directory.CreateTempSubdirectory("hh-renderbench-");
        // The generated scene brings its own assets folder and scene name; without it, level 1 is
        // played unless the caller chose a scene or level.
        if (generated) pass.AddRange(new[] { "--assets", GeneratedHouse.Write(Path.Combine(data.FullName, "assets")), "--scene", "House" });
        else if (!pass.Contains("--scene") && !pass.Contains("--level")) pass.AddRange(new[] { "--level", "1" });
        // The temporary path is left out of the printed options, so the heading reads the same
        // from run to run.
        Console.WriteLine($"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}  {string.Join(' ', pass.Where(a => !a.Contains(data.FullName)))}  {frames} frames after {warmup}, {rounds} rounds");

        var game = new List<double>();
        var bare = new List<double>();
        string? gameLine = null, bareLine = null;
        for (int round = 0; round < rounds; round++)
        {
            var capture = Path.Combine(data.FullName, $"frame{round}.bin");
            // The game child must finish first, because it writes the capture that the bare child
            // reads.
            var g = Child(new[] { "--game-child", capture, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture) }.Concat(pass));
            if (g is null) return 1;
            var b = Child(new[] { "--bare", capture, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture) });
            if (b is null) return 1;
            // Field 0 is the frame rate in the output of both children.
            game.Add(double.Parse(g.Split(' ')[0], CultureInfo.InvariantCulture));
            bare.Add(double.Parse(b.Split(' ')[0], CultureInfo.InvariantCulture));
            gameLine = g;
            bareLine = b;
            Console.WriteLine($"  round {round + 1}: game {game[^1]:F1} fps, bare {bare[^1]:F1} fps");
        }
        double gm = Median(game), bm = Median(bare);
        // Only the frame rates are medians; the draw, triangle, allocation and timing fields come
        // from the last round.
        var gf = gameLine!.Split(' ');
        var bf = bareLine!.Split(' ');
        Console.WriteLine($"game : {gm,7:F1} fps  ({1000 / gm:F2} ms/frame; {gf[1]} draw calls, {gf[2]} triangles, {gf[3]} bytes allocated per frame; engine step {gf[4]} ms, draw calls {gf[5]} ms, swap {gf[6]} ms)");
        Console.WriteLine($"bare : {bm,7:F1} fps  ({1000 / bm:F2} ms/frame; {bf[1]} draw calls for {bf[2]} materials, {bf[3]} triangles)");
        // The share is game over bare: 45 fps against 60 fps prints 75 %.
        Console.WriteLine($"ratio: {gm / bm * 100:F0} % of the bare program (target 60 %), {(gm >= 60 ? "at least" : "below")} 60 fps");
        try { data.Delete(true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. 3, 1, 2 gives 2, and 4, 1, 3, 2 gives (2
    /// + 3) / 2 = 2.5. The list needs at least one value.
    /// </summary>
    static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs this program with <paramref name="args"/>; its last output line, or null (with the reason printed).</summary>
    static string? Child(IEnumerable<string> args)
    {
        // Only standard output is captured; the child's error text goes straight to this console.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var lines = child.StandardOutput.ReadToEnd().Trim().Split('\n');
        child.WaitForExit();
        var last = lines.Last().Trim();
        // Exit code 0 is not enough: the last line must also have at least four fields and start
        // with a number, as Run indexes into it without further checks.
        if (child.ExitCode != 0 || last.Split(' ').Length < 4 || !double.TryParse(last.Split(' ')[0], CultureInfo.InvariantCulture, out _))
        {
            Console.Error.WriteLine($"a bench process failed (exit {child.ExitCode}): {string.Join(" / ", lines.TakeLast(3))}");
            return null;
        }
        return last;
    }

    /// <summary>One game run in the window; prints "fps draws triangles bytes/frame step-ms draw-ms swap-ms" and saves the last frame's pieces.</summary>
    public static int GameChild(string capture, int frames, int warmup, List<string> pass)
    {
        // A data folder of its own keeps the user's settings and save out of the measurement.
        var data = Directory.CreateTempSubdirectory("hh-renderbench-game-");
        // Written before the app opens, so that vertical sync does not hold the frame rate to the
        // display's refresh.
        File.WriteAllText(Path.Combine(data.FullName, "desktop-settings.json"), """{ "VSync": false, "FrameRateCap": 0 }""");
        pass.AddRange(new[] { "--data-dir", data.FullName });
        var cl = CommandLine.Parse(pass, out var error);
        if (cl is null) { Console.Error.WriteLine(error); return 2; }
        var app = DesktopApp.Open(cl, out var failure);
        if (app is null) { Console.Error.WriteLine(failure); return 1; }
        // press the objective screen's button (centre, low) once the level has settled, so the frames measured are play
        app.ScriptInput = (frame, input) =>
        {
            // Acts on frames 50 to 54 of each hundred during warm-up: the button is down for 50 to
            // 53 and up at 54, which makes one click. With a warm-up of 300 that is three clicks,
            // and from frame 300 on the input is left alone.
            if (frame >= warmup || frame % 100 is < 50 or > 54) return;
            input.RawPointerPosition = new Vector2(640, 510);
            input.SetMouseButton(0, frame % 100 < 54);
        };
        // Start-up and loading are kept out of the figures; a Step that returns false ends the
        // warm-up early.
        for (int i = 0; i < warmup && app.Step(); i++) { }
        // Counts this thread's allocations only, and is read after the warm-up so that loading is
        // excluded.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double stepMs = 0, workMs = 0, presentMs = 0;
        var sw = Stopwatch.StartNew();
        int done = 0;
        // done counts the frames that really ran, which may be fewer than asked for if the app
        // ends.
        for (; done < frames && app.Step(); done++)
        {
            stepMs += app.StepMilliseconds;
            // The remainder of the frame time once the engine step is taken off, printed as the
            // draw time.
            workMs += app.LastFrameMilliseconds - app.StepMilliseconds;
            presentMs += app.PresentMilliseconds;
        }
        double fps = done / sw.Elapsed.TotalSeconds;
        // At least 1 as divisor, so a run that ends at once does not divide by zero.
        long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / Math.Max(done, 1);
        // These counts describe the last frame, the same one that is captured below.
        var r = app.SceneRenderer.Renderer;
        int draws = r.DrawCalls, tris = r.Triangles;
        var view = app.SceneRenderer.LastView;
        var copy = new RenderView
        {
            CameraPosition = view.CameraPosition, CameraRotation = view.CameraRotation, FieldOfView = view.FieldOfView,
            Near = view.Near, Far = view.Far, ClearColor = view.ClearColor,
        };
        // The capture and the screenshot need the live renderer, so both come before Dispose.
        BareProgram.Save(capture, copy, app.SceneRenderer.CaptureLastFrame());
        if (Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_SHOT") is { Length: > 0 } shot) app.SaveScreenshot(shot);
        app.Dispose();
        // Deleted after the app is disposed, as the app keeps its data in this folder.
        try { data.Delete(true); } catch (IOException) { }
        int n = Math.Max(done, 1);
        // Run reads these fields by position: 0 fps, 1 draws, 2 triangles, 3 bytes, 4 step, 5
        // draw, 6 swap. The invariant culture keeps the decimal point that the parent parses.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{fps:F2} {draws} {tris} {allocPerFrame} {stepMs / n:F2} {workMs / n:F2} {presentMs / n:F2}"));
        return 0;
    }
}

/// <summary>A house of many rooms made of primitives, with lights and characters, as a scene file.</summary>
static class GeneratedHouse
{
    /// <summary>
    /// Writes project.json and scenes/House.scene.json under root and returns root for use with
    /// --assets. The project file is copied from the assets beside the executable, which must
    /// exist.
    /// </summary>
    public static string Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "project.json"), Path.Combine(root, "project.json"), true);
        var sb = new StringBuilder();
        sb.Append("{ \"format\": 1, \"objects\": [\n");
        sb.Append("""{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.3, -3.5], "rotation": [10, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 60 } ] },""").Append('\n');
        sb.Append("""{ "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "Type": "Directional", "Intensity": 0.4 } ] },""").Append('\n');
        // A fixed seed gives the same house on each run, so results can be compared; adding or
        // reordering calls to rng changes the scene.
        var rng = new Random(7);
        string[] colours = { "#D9CCB3", "#B8D1B8", "#8C5A34", "#A0683A", "#4D5A9A", "#C0C0C8", "#E0B070", "#705040" };
        int n = 0;
        // Five by four rooms, 8 units apart, from x = -16 to 16 and z = 0 to 24. Each has a floor,
        // two walls, 60 props and a light: 63 meshes a room, 1260 in all.
        for (int rx = -2; rx <= 2; rx++)
            for (int rz = 0; rz < 4; rz++)
            {
                float cx = rx * 8, cz = rz * 8;
                // Shares the counter n with the lights, so names do not repeat: the first room
                // takes p0 to p62 and light63, and the next starts at p64.
                void Box(float x, float y, float z, float sx, float sy, float sz, string c, string shape = "Box")
                    => sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "p{{n++}}", "position": [{{x}}, {{y}}, {{z}}], "scale": [{{sx}}, {{sy}}, {{sz}}], "components": [ { "type": "MeshRenderer", "Shape": "{{shape}}", "Static": true, "Material": { "Color": "{{c}}" } } ] },""").Append('\n');
                Box(cx, -0.05f, cz, 8, 0.1f, 8, colours[2]);
                Box(cx, 1.5f, cz + 4, 8, 3, 0.15f, colours[0]);
                Box(cx - 4, 1.5f, cz, 0.15f, 3, 8, colours[1]);
                for (int k = 0; k < 60; k++)
                {
                    // The test for 5 comes first, so 0 and 35 are cylinders although 7 divides
                    // them too. A room gets 12 cylinders, 7 spheres and 41 boxes.
                    var shape = k % 5 == 0 ? "Cylinder" : k % 7 == 0 ? "Sphere" : "Box";
                    // Prop centres stay within 3.5 of the room's centre and between 0.2 and 1.4
                    // high, with sides from 0.1 to 0.9.
                    Box(cx + (float)(rng.NextDouble() * 7 - 3.5), (float)(rng.NextDouble() * 1.2 + 0.2), cz + (float)(rng.NextDouble() * 7 - 3.5),
                        (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), (float)(rng.NextDouble() * 0.8 + 0.1), colours[rng.Next(colours.Length)], shape);
                }
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "light{{n++}}", "position": [{{cx}}, 2.5, {{cz}}], "components": [ { "type": "Light", "Type": "Point", "Color": "#FFE0B0", "Intensity": 1.2, "Range": 7 } ] },""").Append('\n');
            }
        string[] looks = { "child", "father", "mother", "granny", "grandpa", "girl" };
        // Characters stand 1.5 apart from x = -4 to 3.5, alternating between z = -2 and z = -1.
        for (int i = 0; i < looks.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{looks[i]}}", "position": [{{i * 1.5f - 4}}, 0, {{-2 + i % 2}}], "rotation": [0, 180, 0], "components": [ { "type": "HumanoidRenderer", "Look": "{{looks[i]}}" } ] },""").Append('\n');
        // Each earlier object ends with a comma, so this last one without a comma closes the array
        // as valid JSON.
        sb.Append("""{ "name": "end" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "House.scene.json"), sb.ToString());
        return root;
    }
}
