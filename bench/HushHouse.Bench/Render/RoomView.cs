/*
 * Draws a fixed room, two lights and six posed figures in a 1280 by 720 window for a set number of
 * frames, then prints the elapsed time. Each frame runs renderer.Begin, the static room, the
 * figure parts and renderer.End, and after that the 2D counter text and the optional panel.
 * TestRoom supplies the room pieces and the non-null poses. The figures are rebuilt every frame
 * into one reused list, so walking is just a pose computed from the frame number.
 */
using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop.Options;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Text;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;
using Color = HushHouse.Engine.Color;

namespace HushHouse.Bench.Render;

/// <summary>The test room drawn without the game: for looking at the renderer, the figures and the options panel.</summary>
static class RoomView
{
    public static int Run(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        string? shot = null;
        int frames = 120;
        bool closeup = args.Contains("--closeup"), options = args.Contains("--options"), overlay = args.Contains("--overlay");
        // The ++i consumes an option's value, so that value is not read as an option itself. An
        // option in last place, without a value, is ignored, and a frame count that is not a
        // number throws from int.Parse.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "HushHouse render bench");
        // Checked before the renderer, fonts and room are made, since their graphics resources
        // need the window's context.
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 1; }
        var renderer = new Renderer3D();
        var fonts = new FontLibrary();
        var room = new StaticGeometry(TestRoom.Pieces());
        var panel = new OptionsPanel(new DesktopSettings(), fonts, () => { }, () => { });
        if (options) panel.Open();
        var view = new RenderView
        {
            CameraPosition = new Vector3(0, 3.2f, -5.5f),
            FieldOfView = 60,
            Ambient = new Color(0.25f, 0.25f, 0.3f),
            SunColor = new Vector3(0.5f, 0.48f, 0.45f),
            FogColor = new Color(0.1f, 0.1f, 0.12f),
            FogDensity = 0.02f,
            CameraRotation = Quaternion.CreateFromYawPitchRoll(0, 20 * MathF.PI / 180, 0),
        };
        // The close view moves the camera from 5.5 to 1.2 behind the origin and lowers it to 1.4,
        // so the downward pitch drops from 20 to 12 degrees to keep the figures in frame.
        if (closeup)
        {
            view.CameraPosition = new Vector3(0, 1.4f, -1.2f);
            view.CameraRotation = Quaternion.CreateFromYawPitchRoll(0, 12 * MathF.PI / 180, 0);
        }
        view.PointLights.Add(new PointLightData(new Vector3(2, 2.6f, 2), new Vector3(1.2f, 1.0f, 0.7f), 6));
        view.PointLights.Add(new PointLightData(new Vector3(-4, 2.5f, 3), new Vector3(0.3f, 0.4f, 1.0f), 5));
        var parts = new List<RigPart>();
        // Built once because the pose does not depend on the frame number.
        var crouch = TestRoom.Crouch();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Renderer3D.ToRaylibColor(view.ClearColor));
            renderer.Begin(view, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            room.Draw(renderer);
            // The six Build calls below add to the same list, so without this each frame would
            // also draw the figures of the frames before it.
            parts.Clear();
            // At 0.15 radians a frame a full stride takes about 42 frames; the father walks 1
            // radian ahead so the two are out of step. Rotation stands before translation, so each
            // figure turns about its own axis and is then moved into place.
            HumanoidFigure.Build(HumanoidBuild.Child, TestRoom.Walk(f * 0.15f), Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-1, 0, 1), parts);
            HumanoidFigure.Build(HumanoidBuild.Father, TestRoom.Walk(f * 0.15f + 1), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(1.5f, 0, 3.5f), parts);
            HumanoidFigure.Build(HumanoidBuild.Granny, null, Matrix4x4.CreateRotationY(-0.6f) * Matrix4x4.CreateTranslation(3.5f, 0, 1), parts);
            HumanoidFigure.Build(HumanoidBuild.Girl, crouch, Matrix4x4.CreateRotationY(0.6f + MathF.PI) * Matrix4x4.CreateTranslation(-3, 0, 0), parts);
            HumanoidFigure.Build(HumanoidBuild.Mother, null, Matrix4x4.CreateRotationY(MathF.PI + 0.3f) * Matrix4x4.CreateTranslation(0.3f, 0, 2.2f), parts);
            HumanoidFigure.Build(HumanoidBuild.Grandpa, TestRoom.Crawl(), Matrix4x4.CreateRotationY(-1.2f) * Matrix4x4.CreateTranslation(3.2f, 0, -1.5f), parts);
            foreach (var p in parts)
            {
                // A part with its own mesh has no primitive shape to take bounds from, so its
                // radius is worked out as for a cylinder under the same matrix.
                if (p.Custom is { } c) renderer.DrawCustom(c, p.World, Frustum.BoundingRadius(PrimitiveShape.Cylinder, p.World), p.Color);
                else renderer.DrawPrimitive(p.Shape, p.World, p.Color);
            }
            // The scene must be ended before the text and panel, which lie flat over the finished
            // 3D image.
            renderer.End();
            var vp = CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1280, 720);
            fonts.Draw($"{renderer.DrawCalls} draws, {renderer.Triangles} triangles", new Vector2(20, 20), 18, Raylib_cs.Color.LightGray);
            if (options) panel.Draw(vp);
            // Taken on the last planned frame, f = 119 of the default 120, and before EndDrawing
            // swaps the buffers. Closing the window earlier leaves no screenshot.
            if (f == frames - 1 && shot != null) Screenshot.Save(shot);
            Raylib.EndDrawing();
        }
        Console.WriteLine($"{frames} frames in {sw.Elapsed.TotalMilliseconds:F0} ms");
        _ = overlay;
        // The graphics resources are released while the context still exists; CloseWindow destroys
        // it.
        room.Dispose();
        fonts.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
