namespace HushHouse.Game;

/// <summary>State of the running process that is never stored.</summary>
public static class GTSessionManager
{
    /// <summary>The 0-based index of the level being played or about to be played.</summary>
    public static int _selectedLvl = 0;
}
