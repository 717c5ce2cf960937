using System.Diagnostics;
using HushHouse.Engine;

namespace HushHouse.Desktop;

/// <summary>Runs the game without a window: at real frame times (60 per second), or at a fixed frame time as fast as it can.</summary>
public static class HeadlessRunner
{
    /// <summary>The autopilot plays headless as fast as it can, one physics step a frame.</summary>
    public const float AutopilotFrameTime = 0.02f;

    public static int Run(CommandLine options)
    {
        using var runtime = new EngineRuntime();
        if (GameBoot.Start(options, runtime) is null) return 1;
        var clock = Stopwatch.StartNew();
        double last = 0;
        const double target = 1.0 / 60.0;
        int frames = 0;
        while (!runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            float dt;
            if (options.FrameTime is float fixedDt) dt = fixedDt;
            else if (options.Autopilot) dt = AutopilotFrameTime;
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                double wait = target - (now - last);
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            runtime.Step(dt);
            frames++;
        }
        if (!runtime.QuitRequested) runtime.NotifyApplicationQuit();
        Log.Info($"headless run ended after {frames} frames");
        return GameBoot.AutopilotExitCode(0);
    }
}
