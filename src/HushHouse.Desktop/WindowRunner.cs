using HushHouse.Desktop.Window;

namespace HushHouse.Desktop;

/// <summary>The windowed run: opens the window, boots the game and plays until the player quits.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is string why)
        {
            Console.Error.WriteLine($"HushHouse: {DisplayCheck.NoDisplayMessage} ({why})");
            return 1;
        }
        using var app = DesktopApp.Open(options, out string? failure);
        if (app is null)
        {
            Console.Error.WriteLine($"HushHouse: {failure}");
            return 1;
        }
        // the process ends with this run: the GPU's things go with the window
        app.ProcessEnds = true;
        return app.Run();
    }
}
