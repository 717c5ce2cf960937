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
        if (options.Soak is not null) return Soak(options, runtime);
        var clock = Stopwatch.StartNew();
        double last = 0;
        const double target = 1.0 / 60.0;
        int frames = 0;
        while (!runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            float dt;
            if (options.FrameTime is float fixedDt)
            {
                dt = fixedDt;
            }
            else if (options.Autopilot)
            {
                dt = AutopilotFrameTime;
            }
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

    /// <summary>A soak without a window: fixed frames as fast as they go, each one's game logic timed.</summary>
    static int Soak(CommandLine options, EngineRuntime runtime)
    {
        var soak = SoakRun.Begin(options, runtime, GameBoot.CrossPromoServer(options));
        float dt = options.FrameTime ?? SoakRun.HeadlessFrameTime;
        var clock = new Stopwatch();
        while (!soak.Done && !runtime.QuitRequested)
        {
            soak.BeforeFrame(notifyGame: true);
            clock.Restart();
            runtime.Step(dt);
            soak.AfterFrame(clock.Elapsed.TotalMilliseconds, dt);
            // frames run far faster than real time here: a restart waiting on a live exchange gets the clock's time
            if (soak.AwaitsExchange) Thread.Sleep(2);
        }
        bool ended = !soak.Done;
        if (!runtime.QuitRequested) runtime.NotifyApplicationQuit();
        Console.Out.WriteLine(soak.Finish());
        if (ended) Console.Error.WriteLine("HushHouse: the soak ended early: the game quit");
        return soak.Passed && !ended ? 0 : 1;
    }
}
