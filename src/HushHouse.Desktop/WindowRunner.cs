namespace HushHouse.Desktop;

/// <summary>The windowed run. Until the renderer lands, the game runs headless only.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("HushHouse: this build has no window yet; run with --headless");
        return 1;
    }
}
