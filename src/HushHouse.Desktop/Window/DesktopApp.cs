using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop.Audio;
using HushHouse.Desktop.Input;
using HushHouse.Desktop.Options;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Text;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Window;

/// <summary>
/// The game in a window: drives the engine with real frame times, draws the scenes, the UI canvas, the
/// options panel and the debug overlay, and turns window events into the application's notifications.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "HushHouse";
    /// <summary>Size of the game's UI canvas in canvas units; the window keeps its aspect.</summary>
    public const float CanvasWidth = 1280, CanvasHeight = 720;

    readonly CommandLine options;
    readonly string dataFolder;
    readonly DesktopSettings settings;
    readonly Renderer3D renderer;
    readonly SceneRenderer sceneRenderer;
    readonly FontLibrary fonts;
    readonly FontLibrary boldFonts;
    readonly TextureCache uiTextures = new(TextureWrap.Clamp);
    readonly CanvasPainter canvas;
    readonly RaylibInput input = new();
    X11ClickWatcher? clicks;
    readonly IAudioBackend audio;
    readonly OptionsPanel panel;
    readonly DebugOverlay overlay;
    EngineRuntime? runtime;
    SoakRun? soak;
    float lastDt;
    RenderTexture2D target;
    bool hasTarget;
    bool focused = true;
    bool panelWasOpen;
    bool cursorCaptured;
    bool captureSettling;
    bool closed;
    readonly DateTime started = DateTime.Now;
    int raylibShotCounter;
    readonly Stopwatch frameClock = new();

    public SceneRenderer SceneRenderer => sceneRenderer;
    public DesktopSettings Settings => settings;
    public int FramesDrawn { get; private set; }
    /// <summary>Runs after the devices are read each frame (with the frame number): benchmarks press buttons here.</summary>
    public Action<int, InputState>? ScriptInput { get; set; }
    /// <summary>Milliseconds of the last frame's work (step and draw, without waiting for vsync).</summary>
    public double LastFrameMilliseconds { get; private set; }
    /// <summary>Milliseconds of the last frame spent in the engine's step (game logic, physics, animation).</summary>
    public double StepMilliseconds { get; private set; }
    /// <summary>Milliseconds of the last frame spent handing the picture over (buffer swap, waiting for the GPU).</summary>
    public double PresentMilliseconds { get; private set; }

    DesktopApp(CommandLine options, string dataFolder, DesktopSettings settings, (FontLibrary Regular, FontLibrary Bold) faces, RaylibAudioBackend? device, Task<List<Resolution>> monitorModes)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.settings = settings;
        renderer = new Renderer3D();
        sceneRenderer = new SceneRenderer(renderer);
        (fonts, boldFonts) = faces;
        canvas = new CanvasPainter(fonts, boldFonts, uiTextures);
        audio = device ?? (IAudioBackend)new SilentAudioBackend();
        if (audio is SilentAudioBackend) Log.Warning("no audio device: the game runs silent");
        var monitor = Raylib.GetCurrentMonitor();
        var monitorSize = new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // asked of the X server on a worker while the renderer was made
        var sizes = DisplayModes.Choices(monitorModes.GetAwaiter().GetResult(), monitorSize, new Resolution(DesktopSettings.DefaultWidth, DesktopSettings.DefaultHeight));
        Log.Info($"monitor {monitorSize}; window sizes offered: {string.Join(", ", sizes)}");
        var kept = new Resolution(settings.WindowWidth, settings.WindowHeight);
        var fitted = DisplayModes.FitWindow(kept, monitorSize, settings.WindowMode == WindowMode.Fullscreen);
        if (fitted != kept)
        {
            Log.Info($"the window's {kept} does not fit the monitor's {monitorSize}: opening at {fitted}");
            (settings.WindowWidth, settings.WindowHeight, settings.WindowX, settings.WindowY) = (fitted.Width, fitted.Height, null, null);
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + (monitorSize.Width - fitted.Width) / 2, (int)at.Y + (monitorSize.Height - fitted.Height) / 2);
        }
        panel = new OptionsPanel(settings, fonts, Apply, Save, sizes);
        overlay = new DebugOverlay(fonts) { Visible = options.DebugOverlay };
        sceneRenderer.AfterScene = () => { if (overlay.Visible) overlay.Draw3D(); };
    }

    /// <summary>Opens the window and boots the game; null with the reason when either fails.</summary>
    public static DesktopApp? Open(CommandLine options, out string? failure)
    {
        failure = null;
        if (options.DataFolder is null) options = options.WithDataFolder();
        string folder = options.DataFolder!;
        var loaded = options.Settings;

        Raylib.SetTraceLogLevel(options.RaylibLog ? TraceLogLevel.All : TraceLogLevel.Error);
        // before the driver's first allocation: its per-frame blocks are reused rather than given back every frame
        NativeHeap.KeepFreedMemory();
        var flags = ConfigFlags.ResizableWindow;
        if (loaded.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("settings");
        // none of what follows needs the window, so it runs on workers while the window opens: the font files are
        // read, the audio device opened (and once it is, the sounds are synthesised ahead: without one nothing ever
        // reads them), and the game boots and builds its first scene, then starts rasterising that scene's text
        // sizes; nothing here touches the engine until the boot is done
        var faces = Task.Run(() => (new FontLibrary(), FontLibrary.CreateBold()));
        var device = Task.Run(() =>
        {
            var opened = RaylibAudioBackend.TryCreate();
            if (opened is not null) SoundLibrary.RenderAhead();
            return opened;
        });
        var boot = Task.Factory.StartNew(() => Boot(options, faces), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // the house's baked light, which the first frame reads, likewise
        BakedLight.Prefetch(Path.Combine(options.AssetsDir ?? HushHouse.Engine.SceneFiles.GameAssets.DefaultRoot, "lighting", SceneRenderer.BakeFileName));
        // the size the player left the window at (fullscreen takes its mode from the same setting)
        Raylib.InitWindow(loaded.WindowWidth, loaded.WindowHeight, Title);
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            boot.GetAwaiter().GetResult().Runtime.Dispose();
            FreeFaces(faces);
            device.GetAwaiter().GetResult()?.Dispose();
            failure = DisplayCheck.NoDisplayMessage;
            return null;
        }
        // what the X server tells apart from the window (the monitor's modes, and raw clicks for the quick-click
        // watcher), each on a connection of its own, is asked on a worker while the renderer is made
        var fromX = Task.Run(() => (Modes: DisplayModes.FromX11(), Clicks: X11ClickWatcher.TryStart()));
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        if (loaded.WindowX is int x && loaded.WindowY is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);

        DesktopApp app;
#pragma warning disable CA2000 // returned to the caller, who disposes it; a failed boot disposes it below
        try { app = new DesktopApp(options, folder, loaded, faces.GetAwaiter().GetResult(), device.GetAwaiter().GetResult(), fromX.ContinueWith(t => t.GetAwaiter().GetResult().Modes, TaskScheduler.Default)); }
#pragma warning restore CA2000
        catch (InvalidOperationException e)
        {
            boot.GetAwaiter().GetResult().Runtime.Dispose();
            FreeFaces(faces);
            device.GetAwaiter().GetResult()?.Dispose();
            fromX.GetAwaiter().GetResult().Clicks?.Dispose();
            Raylib.CloseWindow();
            failure = e.Message;
            return null;
        }
        StartupTrace.Mark("renderer-fonts-audio");
        (app.runtime, string? scene) = boot.GetAwaiter().GetResult();
        StartupTrace.Mark("boot-joined");
        // the run owns its services: given the window's audio, panel and settings before its first frame
        AudioSystem.Backend = app.audio;
        Application.OptionsPanel = app.panel;
        Application.ClipboardWriter = Raylib.SetClipboardText;
        app.clicks = fromX.GetAwaiter().GetResult().Clicks;
        app.Apply();

        if (scene is null)
        {
            app.Dispose();
            failure = "the game could not start (see the log)";
            return null;
        }
        if (options.Soak is not null)
        {
            app.soak = SoakRun.Begin(options, app.runtime, GameBoot.CrossPromoServer(options));
            app.soak.OptionsPanel = new SoakOptionsPanel(options.Seed ?? 1);
        }
        return app;
    }

    /// <summary>The run's engine and game, booted, with the first scene's objects built (still asleep); no scene when the game cannot start.</summary>
    static (EngineRuntime Runtime, string? Scene) Boot(CommandLine options, Task<(FontLibrary Regular, FontLibrary Bold)> faces)
    {
        var engine = new EngineRuntime();
        string? scene = GameBoot.Start(options, engine);
        if (scene is not null) SceneManager.BuildPendingAhead();
        StartupTrace.Mark("scene-built");
        if (SceneManager.SceneBuiltAhead is { } ahead)
        {
            // the window is opening: its first frame's text is rasterised meanwhile, at the size the window opens at
            var loaded = options.Settings;
            var vp = CanvasViewport.Fit(loaded.WindowWidth, loaded.WindowHeight, CanvasWidth, CanvasHeight);
            var (regular, bold) = faces.GetAwaiter().GetResult();
            var sizes = CanvasPainter.FirstTextSizes(ahead, vp, loaded.UiScale);
            regular.PrepareAhead(sizes.Where(s => !(s.Bold && bold.IsTrueType)).Select(s => s.Pixels));
            bold.PrepareAhead(sizes.Where(s => s.Bold && bold.IsTrueType).Select(s => s.Pixels));
            StartupTrace.Mark("text-started");
        }
        return (engine, scene);
    }

    /// <summary>Frees the fonts of a window that did not open (rasterised sizes included).</summary>
    static void FreeFaces(Task<(FontLibrary Regular, FontLibrary Bold)> faces)
    {
        var (regular, bold) = faces.GetAwaiter().GetResult();
        regular.Dispose();
        bold.Dispose();
    }

    /// <summary>Runs one frame of the game as <see cref="Run"/> does (for benchmarks); false once the game has ended.</summary>
    public bool Step()
    {
        var rt = runtime!;
        if (closed || rt.QuitRequested) return false;
        Frame(rt, false);
        return !closed && !rt.QuitRequested;
    }

    public int Run()
    {
        var rt = runtime!;
        int frames = 0;
        // a soak ends on the menus with the options panel closed
        while (!closed && !rt.QuitRequested && (options.Frames is null || frames < options.Frames) && !(soak is { Done: true } && !panel.IsOpen))
        {
            bool last = options.Frames is int n && frames == n - 1;
            soak?.BeforeFrame(notifyGame: false);
            Frame(rt, last);
            soak?.AfterFrame(StepMilliseconds, lastDt);
            frames++;
        }
        if (soak is not null)
        {
            // a last look, so a panel closed by the last frame's key counts as closed
            soak.OptionsPanel?.Frame(panel, 0f, done: true, _ => { });
            bool ended = !soak.Done;
            if (!rt.QuitRequested) rt.NotifyApplicationQuit();
            Console.Out.WriteLine(soak.Finish());
            if (ended) Console.Error.WriteLine("HushHouse: the soak ended early: the window closed or the game quit");
            Log.Info($"window soak ended after {frames} frames");
            return soak.Passed && !ended ? 0 : 1;
        }
        // a run that ends (closed, or its frame count played) tells the game, as a quit would
        if ((closed || options.Frames is not null) && !rt.QuitRequested) rt.NotifyApplicationQuit();
        // a quit or close in the middle of a run: the picture asked for is the frame on screen now
        if (options.Screenshot is { } path && !(options.Frames is int m && frames >= m)) DrawOnly(rt, path);
        Log.Info($"window run ended after {frames} frames");
        StartupTrace.Mark("run-ended");
        return GameBoot.AutopilotExitCode(0);
    }

    void Frame(EngineRuntime rt, bool last)
    {
        frameClock.Restart();
        FrameTrace.Begin();
        CleanRaylibScreenshots();
        if (Raylib.WindowShouldClose())
        {
            closed = true;
            return;
        }
        input.CollectPresses();
        TrackWindow();
        if (soak?.OptionsPanel is { } hands) hands.Frame(panel, Raylib.GetFrameTime(), soak.Played, input.Press);
        HandleFocus(rt);
        HandleHotkeys(out bool shot);

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var viewport = CanvasViewport.Fit(w, h, CanvasWidth, CanvasHeight);
        bool holdGame = panel.IsOpen || (!focused && settings.OnFocusLoss == FocusLossAction.Pause);
        if (panel.IsOpen)
        {
            panelWasOpen = true;
        }
        else if (panelWasOpen)
        {
            // the click or key that closed the panel must not reach the game under it
            if (!Raylib.IsMouseButtonDown(MouseButton.Left) && !Raylib.IsMouseButtonDown(MouseButton.Right)
                && !Raylib.IsKeyDown(KeyboardKey.Escape) && !Raylib.IsKeyDown(KeyboardKey.F10))
            {
                panelWasOpen = false;
            }
        }
        if (holdGame || !focused || panelWasOpen) rt.InputState.ClearDevices();
        else input.Poll(rt.InputState, settings, viewport, cursorCaptured && !captureSettling, Raylib.GetFrameTime());
        captureSettling = false;
        // a click that came and went between two frames, which raylib's state lost
        if (clicks?.TakeLostClick(Raylib.IsMouseButtonPressed(MouseButton.Left)) == true && focused && PointerInWindow())
        {
            if (panel.IsOpen) { panel.PointerDown(viewport.ToCanvas(Raylib.GetMousePosition())); panel.PointerUp(); }
            else if (!holdGame && !panelWasOpen)
            {
                rt.InputState.TapMouseButton(0);
            }
        }
        ScriptInput?.Invoke(FramesDrawn, rt.InputState);
        if (panel.IsOpen) panel.Update(viewport, input.Pressed);

        // the autopilot plays as it does headless, one fixed step a frame: a run of N frames is the same run every time
        float dt = options.Autopilot ? HeadlessRunner.AutopilotFrameTime : Raylib.GetFrameTime();
        lastDt = dt;
        var stepStart = frameClock.Elapsed;
        FrameTrace.Mark(FrameTrace.Phase.Input);
        if (!holdGame) rt.Step(dt);
        if (FramesDrawn == 0) StartupTrace.Mark("first-step");
        else overlay.Held = true;
        StepMilliseconds = (frameClock.Elapsed - stepStart).TotalMilliseconds;
        FrameTrace.Mark(FrameTrace.Phase.Step);
        UpdateCursor(rt, holdGame);

        Draw(rt, viewport, last ? options.Screenshot : null, shot);
        if (FramesDrawn == 0) StartupTrace.Mark("first-frame");
        if (FramesDrawn == RaylibBindings.StartFrame) _ = RaylibBindings.BindAheadInBackground();
        FramesDrawn++;
        FrameTrace.End();
    }

    static bool PointerInWindow()
    {
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    /// <summary>Draws the current state once more and saves it as a PNG.</summary>
    public void SaveScreenshot(string path) => DrawOnly(runtime!, path);

    void DrawOnly(EngineRuntime rt, string path)
    {
        var viewport = CanvasViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
        Draw(rt, viewport, path, false);
    }

    void Draw(EngineRuntime rt, CanvasViewport viewport, string? screenshotPath, bool f12)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // the player's scale, or less where the camera asks for it (the house behind the menus)
        float scale = settings.ResolutionScale;
        if (Camera.Current is { IsDestroyed: false } cam && cam.ResolutionScale is > 0.05f and < 1f) scale = MathF.Min(scale, cam.ResolutionScale);
        bool direct = scale >= 0.999f && viewport.CoversWindow(w, h);
        if (!direct) PrepareTarget((int)(viewport.Width * scale), (int)(viewport.Height * scale));

        sceneRenderer.FieldOfViewOverride = settings.FieldOfView > 0 ? settings.FieldOfView : null;
        frameRuntime = rt;
        frameViewport = viewport;
        drawScene ??= () => sceneRenderer.Draw(frameRuntime!, frameWidth, frameHeight);
        drawUi ??= () => canvas.Draw(frameViewport);
        if (!direct)
        {
            Raylib.BeginTextureMode(target);
            (frameWidth, frameHeight) = (target.Texture.Width, target.Texture.Height);
            sceneRenderer.TargetFramebuffer = target.Id;
            Guard("the scene", drawScene);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (direct)
        {
            (frameWidth, frameHeight) = (w, h);
            sceneRenderer.TargetFramebuffer = 0;
            Guard("the scene", drawScene);
        }
        else
        {
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            var dst = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Guard("the UI", drawUi);
        if (overlay.Visible) overlay.Draw(rt, sceneRenderer, viewport, LastFrameMilliseconds);
        DebugDraw.EndFrame();
        if (panel.IsOpen) panel.Draw(viewport);
        if (screenshotPath != null) Screenshot.Save(screenshotPath);
        if (f12) Screenshot.Save(Screenshot.NextPath(Path.Combine(dataFolder, "screenshots"), DateTime.Now));
        LastFrameMilliseconds = frameClock.Elapsed.TotalMilliseconds;
        // traced, the UI's batched quads go to the driver here rather than in the swap, so their cost is the UI's
        if (FrameTrace.On) Rlgl.DrawRenderBatchActive();
        FrameTrace.Mark(FrameTrace.Phase.Ui);
        Raylib.EndDrawing();
        uiTextures.EndFrame();
        renderer.Textures.EndFrame();
        FrameTrace.Mark(FrameTrace.Phase.Present);
        PresentMilliseconds = frameClock.Elapsed.TotalMilliseconds - LastFrameMilliseconds;
    }

    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    // what the frame's guarded drawing reads: the two draws are delegates made once, so a frame allocates nothing
    EngineRuntime? frameRuntime;
    CanvasViewport frameViewport;
    int frameWidth, frameHeight;
    Action? drawScene, drawUi;

    /// <summary>A failure while drawing is logged (once per kind) and the frame goes on: the game keeps running.</summary>
    void Guard(string what, Action draw)
    {
        try { draw(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // leave 3D mode if the failure came from inside it
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
            if (reported.Add(what + e.GetType().Name + e.Message))
                Log.Error($"drawing {what} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    void PrepareTarget(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    /// <summary>Captures the cursor while the game asks for it (in play), frees it for menus, screens, the panel and other windows.</summary>
    void UpdateCursor(EngineRuntime rt, bool holdGame)
    {
        bool want = rt.InputState.CursorLock == CursorLockMode.Locked && focused && !holdGame && !panel.IsOpen;
        if (want == cursorCaptured) return;
        cursorCaptured = want;
        if (want)
        {
            Raylib.DisableCursor();
            // the jump of the pointer to the window's centre is no look movement
            captureSettling = true;
        }
        else
        {
            Raylib.EnableCursor();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.SetMousePosition(w / 2, h / 2);
        }
    }

    void HandleFocus(EngineRuntime rt)
    {
        // a soak takes the focus away now and then, as another window would
        bool now = Raylib.IsWindowFocused() && (soak?.Focused ?? true);
        if (now == focused) return;
        focused = now;
        Log.Info(now ? "window focused: the game resumes" : $"window lost focus: the game is paused ({settings.OnFocusLoss switch { FocusLossAction.Pause => "held", FocusLossAction.Mute => "muted", _ => "playing on" }})");
        rt.NotifyApplicationFocus(now);
        rt.NotifyApplicationPause(!now);
        ApplyVolumes();
    }

    void HandleHotkeys(out bool shot)
    {
        shot = input.WasPressed(KeyboardKey.F12);
        if (shot) raylibShotCounter++;
        if (input.WasPressed(KeyboardKey.F11))
        {
            // F11 goes fullscreen over the desktop and back to the window; from exclusive fullscreen, back to the window
            settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
            Apply();
            Save();
        }
        if (input.WasPressed(KeyboardKey.F10))
        {
            if (panel.IsOpen) panel.Close(); else panel.Open();
        }
        if (input.WasPressed(KeyboardKey.F1)) overlay.Visible = !overlay.Visible;
    }

    /// <summary>
    /// raylib answers F12 with a capture of its own into the working folder; ours goes into the data folder,
    /// so the stray copy is removed (only files made during this run).
    /// </summary>
    void CleanRaylibScreenshots()
    {
        for (int i = 0; i < raylibShotCounter; i++)
        {
            var stray = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{i:000}.png");
            try
            {
                if (File.Exists(stray) && File.GetLastWriteTime(stray) >= started) File.Delete(stray);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether a window corner at (x, y) would stand on one of the monitors (a monitor unplugged since leaves it lost).</summary>
    static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 50 && y >= at.Y - 50 && x < at.X + Raylib.GetMonitorWidth(m) - 100 && y < at.Y + Raylib.GetMonitorHeight(m) - 100) return true;
        }
        return false;
    }

    /// <summary>Windowed, borderless over the monitor, or exclusive fullscreen at the chosen resolution; the window's size in windowed mode.</summary>
    void ApplyWindowMode()
    {
        var want = settings.WindowMode;
        if (Raylib.IsWindowFullscreen() && want != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && want != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        int w = settings.WindowWidth, h = settings.WindowHeight;
        switch (want)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // the monitor takes the window's size as its video mode
                if (Raylib.IsWindowFullscreen() && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)) Raylib.ToggleFullscreen();
                if (!Raylib.IsWindowFullscreen())
                {
                    Raylib.SetWindowSize(w, h);
                    Raylib.ToggleFullscreen();
                }
                break;
        }
        windowSeen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)Raylib.GetWindowPosition().X, (int)Raylib.GetWindowPosition().Y);
    }

    (int W, int H, int X, int Y) windowSeen;
    double windowMovedAt = -1;

    /// <summary>
    /// Keeps the window's size and place as the player leaves them (windowed only): a change is saved once the window
    /// has stood still for a second, so a drag does not write the file every frame.
    /// </summary>
    void TrackWindow()
    {
        if (settings.WindowMode != WindowMode.Windowed || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        if (now != windowSeen)
        {
            windowSeen = now;
            windowMovedAt = Raylib.GetTime();
            return;
        }
        if (windowMovedAt < 0 || Raylib.GetTime() - windowMovedAt < 1.0) return;
        windowMovedAt = -1;
        if (now.Item1 >= DesktopSettings.MinWidth && now.Item2 >= DesktopSettings.MinHeight) (settings.WindowWidth, settings.WindowHeight) = (now.Item1, now.Item2);
        (settings.WindowX, settings.WindowY) = (now.Item3, now.Item4);
        Save();
    }

    /// <summary>Puts the settings into effect: window mode, vsync, frame cap, surface detail, view, volumes.</summary>
    void Apply()
    {
        ApplyWindowMode();
        if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(settings.FrameRateCap);
        renderer.SurfaceDetail = settings.MaterialDetail;
        canvas.UiScale = settings.UiScale;
        if (runtime?.GetSystem<UiSystem>() is { } ui) ui.Scale = settings.UiScale;
        sceneRenderer.Shadows = settings.Shadows;
        HushHouse.Game.CameraClearance.ThirdPerson = settings.ThirdPerson;
        ApplyVolumes();
        // no advert interrupts a desktop game unless asked for (the option, or HUSHHOUSE_ADS=interruptions)
        if (HushHouse.Game.ZentAdsManager.Sdk is HushHouse.Game.DesktopAdSdk ads) ads.Interruptions = settings.AdvertStandIns || adsAskedByEnvironment;
    }

    readonly bool adsAskedByEnvironment = (HushHouse.Game.ZentAdsManager.Sdk as HushHouse.Game.DesktopAdSdk)?.Interruptions ?? false;

    void ApplyVolumes()
    {
        // a game held for the lost focus goes quiet too, or its music would play on over a frozen picture
        bool muted = !focused && settings.OnFocusLoss is FocusLossAction.Mute or FocusLossAction.Pause;
        if (audio is RaylibAudioBackend r)
        {
            r.DesktopMusicVolume = muted ? 0 : settings.MusicVolume;
            r.DesktopEffectsVolume = muted ? 0 : settings.EffectsVolume;
        }
    }

    void Save() => settings.Save(dataFolder);

    bool disposed;

    /// <summary>
    /// Set when the process ends with the window: <see cref="Dispose"/> then leaves what it drew with (meshes, shaders,
    /// textures, fonts) to go with the window's GL context and the process, freeing nothing one by one.
    /// </summary>
    public bool ProcessEnds { get; set; }

    /// <summary>Closes the window and frees what it drew with; a second call does nothing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Application.OptionsPanel == panel) Application.OptionsPanel = null;
        clicks?.Dispose();
        clicks = null;
        runtime?.Dispose();
        runtime = null;
        StartupTrace.Mark("engine-disposed");
        if (!ProcessEnds)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            hasTarget = false;
            sceneRenderer.Dispose();
            fonts.Dispose();
            boldFonts.Dispose();
            uiTextures.Dispose();
            renderer.Dispose();
        }
        // the sound stops cleanly either way
        if (audio is RaylibAudioBackend r) r.Dispose();
        AudioSystem.Backend = new SilentAudioBackend();
        StartupTrace.Mark("drawing-freed");
        // a windowed run that ends the process leaves the window to the system, which takes it down with the process
        // (raylib's close would free everything once more and stop the renderer's threads one by one); exclusive
        // fullscreen gives the monitor its own mode back first
        if (Raylib.IsWindowReady() && !(ProcessEnds && !Raylib.IsWindowFullscreen())) Raylib.CloseWindow();
        StartupTrace.Mark("window-closed");
    }
}
