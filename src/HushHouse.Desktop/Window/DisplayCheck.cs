namespace HushHouse.Desktop.Window;

/// <summary>Tells, before raylib tries, whether a window can be opened at all.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "HushHouse cannot open its window: no display was found. Start it from a desktop session, " +
        "or run it under a virtual display (xvfb-run -a HushHouse), or use --headless to run without a window.";

    /// <summary>Null when a display looks available; otherwise the reason.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }
}
