using HushHouse.Engine;
namespace HushHouse.Game;

/// <summary>State of the running process that is never stored.</summary>
public static class GTSessionManager
{
    /// <summary>The 0-based index of the level being played or about to be played.</summary>
    static readonly RunLocal<int> selectedLvlOfRun = new(() => 0);
    public static int _selectedLvl { get => selectedLvlOfRun.Value; set => selectedLvlOfRun.Value = value; }

    /// <summary>The level Continue plays: the newest unlocked one (0-based).</summary>
    public static int ContinueLevel() => Math.Clamp(Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0), 0, GTConstants.TOTAL_LEVELS - 1);
}
