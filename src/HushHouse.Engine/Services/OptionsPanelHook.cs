namespace HushHouse.Engine;

/// <summary>A host's own settings screen (the desktop options: window, sound, controls) that the game may open.</summary>
public interface IOptionsPanel
{
    bool IsOpen { get; }
    void Open();
}

public static partial class Application
{
    /// <summary>The host's options panel, or null where the host has none (headless runs, tests).</summary>
    public static IOptionsPanel? OptionsPanel { get; set; }

    /// <summary>True where <see cref="OpenOptionsPanel"/> shows something, so a game can hide its button elsewhere.</summary>
    public static bool HasOptionsPanel => OptionsPanel != null;

    /// <summary>Opens the host's options panel over the game; does nothing (with a log line) where there is none.</summary>
    public static void OpenOptionsPanel()
    {
        if (OptionsPanel is { } panel) panel.Open();
        else Log.Info("this host has no options panel");
    }
}
