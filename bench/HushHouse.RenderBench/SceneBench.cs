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
    public static int Run(string[] args)
    {
        int warmup = 90, frames = 600;
        var pass = new List<string>();
        bool generated = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--generated-house") generated = true;
            else pass.Add(args[i]);
        }
        var data = Directory.CreateTempSubdirectory("hh-renderbench-");
        File.WriteAllText(Path.Combine(data.FullName, "desktop-settings.json"), """{ "VSync": false, "FrameRateCap": 0 }""");
        pass.AddRange(new[] { "--data-dir", data.FullName });
        if (generated)
        {
            pass.AddRange(new[] { "--assets", GeneratedHouse.Write(Path.Combine(data.FullName, "assets")), "--scene", "House" });
        }
        else if (!pass.Contains("--scene") && !pass.Contains("--level")) pass.AddRange(new[] { "--level", "1" });

        var cl = CommandLine.Parse(pass, out var error);
        if (cl is null) { Console.Error.WriteLine(error); return 2; }
        Console.WriteLine($"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}  args: {string.Join(' ', pass.Where(a => !a.Contains(data.FullName)))}");

        // ---- the game in its window ----
        var app = DesktopApp.Open(cl, out var failure);
        if (app is null) { Console.Error.WriteLine(failure); return 1; }
        for (int i = 0; i < warmup && app.Step(); i++) { }
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int done = 0;
        double stepMs = 0, workMs = 0, presentMs = 0;
        for (; done < frames && app.Step(); done++)
        {
            stepMs += app.StepMilliseconds;
            workMs += app.LastFrameMilliseconds;
            presentMs += app.PresentMilliseconds;
        }
        Console.WriteLine($"per frame: engine step {stepMs / done:F2} ms, step+draw calls {workMs / done:F2} ms, swap {presentMs / done:F2} ms");
        double gameSeconds = sw.Elapsed.TotalSeconds;
        long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / Math.Max(done, 1);
        var renderer = app.SceneRenderer.Renderer;
        int draws = renderer.DrawCalls, tris = renderer.Triangles;
        Console.WriteLine($"lights: {app.SceneRenderer.LastView.PointLights.Count} in the frame, {renderer.LightEvaluations / (double)Math.Max(draws, 1):F1} per draw on average");
        Console.WriteLine($"static geometry: {app.SceneRenderer.StaticChunks} chunks, {app.SceneRenderer.StaticRebuilds} builds, {app.SceneRenderer.StaticChunkBakes} chunk bakes over {warmup + done} frames");
        var pieces = app.SceneRenderer.CaptureLastFrame();
        var view = app.SceneRenderer.LastView;
        var copy = new RenderView
        {
            CameraPosition = view.CameraPosition, CameraRotation = view.CameraRotation, FieldOfView = view.FieldOfView,
            Near = view.Near, Far = view.Far, ClearColor = view.ClearColor,
        };
        app.Dispose();
        double gameFps = done / gameSeconds;

        // ---- the bare program, in a process of its own (raylib does not reopen a window reliably) ----
        var capture = Path.Combine(data.FullName, "frame.bin");
        BareProgram.Save(capture, copy, pieces);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(SceneBench).Assembly.Location, "--bare", capture, "--frames", done.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var bareLine = child.StandardOutput.ReadToEnd().Trim().Split('\n').Last();
        child.WaitForExit();
        var f = bareLine.Split(' ');
        if (child.ExitCode != 0 || f.Length < 4) { Console.Error.WriteLine($"the bare program failed: {bareLine}"); return 1; }
        double bareFps = double.Parse(f[0], CultureInfo.InvariantCulture);
        int bareDraws = int.Parse(f[1], CultureInfo.InvariantCulture), materials = int.Parse(f[2], CultureInfo.InvariantCulture), bareTris = int.Parse(f[3], CultureInfo.InvariantCulture);

        Console.WriteLine($"game : {gameFps,7:F1} fps  ({1000 / gameFps:F2} ms/frame, {draws} draw calls, {tris} triangles, {allocPerFrame} bytes allocated per frame)");
        Console.WriteLine($"bare : {bareFps,7:F1} fps  ({1000 / bareFps:F2} ms/frame, {bareDraws} draw calls for {materials} materials, {bareTris} triangles)");
        Console.WriteLine($"ratio: {gameFps / bareFps * 100:F0} % of the bare program (target 60 %), {(gameFps >= 60 ? "at least" : "below")} 60 fps");
        try { data.Delete(true); } catch (IOException) { }
        return 0;
    }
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
        string[] looks = { "child", "father", "mother", "granny", "grandpa", "girl" };
        for (int i = 0; i < looks.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "{{looks[i]}}", "position": [{{i * 1.5f - 4}}, 0, {{-2 + i % 2}}], "rotation": [0, 180, 0], "components": [ { "type": "HumanoidRenderer", "Look": "{{looks[i]}}" } ] },""").Append('\n');
        sb.Append("""{ "name": "end" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "House.scene.json"), sb.ToString());
        return root;
    }
}
