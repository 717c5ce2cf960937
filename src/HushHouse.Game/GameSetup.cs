using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Game;

/// <summary>Settings of a run that the host hands to the game.</summary>
public sealed class GameSettings
{
    /// <summary>The player's data folder (null in validate runs and tests that keep nothing).</summary>
    public string? DataFolder { get; init; }
    /// <summary>Base address of the cross-promotion server; null turns cross-promotion off.</summary>
    public string? CrossPromoServer { get; init; }
}

/// <summary>The game's part of start-up: its component types, its settings, where a run begins.</summary>
public static class GameSetup
{
    public static GameSettings Settings { get; private set; } = new();

    /// <summary>
    /// Starts on workers what <see cref="Configure"/> and the first menu will need: the scan of the game's component
    /// types and the painting of its UI sprites. The host calls it first thing, while the window opens.
    /// </summary>
    public static void BeginLoading()
    {
        _ = Task.Run(() => ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly));
        GameSprites.BeginPainting();
    }

    public static void Configure(GameSettings settings)
    {
        Settings = settings;
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameSprites.Register();
        UiNavigation.BackRule = BackControls.IsBack;
    }

    /// <summary>Prepares a direct start of a level (0-based) and returns the scene to load.</summary>
    public static string PrepareLevel(int levelIndex)
    {
        int level = Math.Clamp(levelIndex, 0, GTConstants.TOTAL_LEVELS - 1);
        if (level != levelIndex) Log.Warning($"there is no level {levelIndex + 1}; starting level {level + 1}");
        Log.Info($"starting directly at level {level + 1}");
        GTSessionManager._selectedLvl = level;
        // The splash is skipped, so a fresh data folder gets its starting coins and trap here.
        GTSplash.WriteFirstRunValues();
        return GTConstants.SceneNames.GAMEPLAY;
    }
}
