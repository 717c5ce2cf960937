using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Starting over: the player's progress (unlocked levels, stars, coins, traps, the first-play hints) goes back to a
/// fresh installation's, in one save; the settings (sound and music switches, reduced flashing, crawl and run
/// modes, captions) are not touched.
/// </summary>
public static class GameProgress
{
    /// <summary>The keys a reset leaves as they are: the player's settings, not progress.</summary>
    public static readonly string[] SettingsKeys =
    {
        GTConstants.kKEYISMUSICMUTE, GTConstants.kKEYISSOUNDMUTE, GTConstants.kKEYREDUCEDFLASH,
        GTConstants.kKEYCRAWLHOLD, GTConstants.kKEYRUNTOGGLE, GTConstants.kKEYCAPTIONS,
    };

    /// <summary>What a reset writes: every progress key at its fresh-installation value (0 reads as an absent key).</summary>
    public static KeyValuePair<string, int>[] NewGameValues()
    {
        var values = new List<KeyValuePair<string, int>>
        {
            new(GTConstants.kKEYFIRSTPLAY, 1),
            new(playerPrefz.CashKey, 500),
            new(GTConstants.kKEYTRAPSCOUNTER, 1),
            new(GTConstants.kKEYFOODTRAPSCOUNTER, 0),
            new(GTConstants.kKEYINJURYTRAPSCOUNTER, 0),
            new(GTConstants.kKEYSPELLTRAPSCOUNTER, 0),
            new(GTConstants.kKEYMaxUnlockedLvl, 0),
            new(GTConstants.kKEYUNLOCKONELEVEL, 0),
            new(GTConstants.kKEYTUTORIALFIRSTPLAY, 0),
            new(GTConstants.kKEYPLAYERFIRSTSIGHT, 0),
            new(ZentAllPluginsDemo.CoinsKey, 0),
        };
        for (int i = 0; i < GTConstants.TOTAL_LEVELS; i++) values.Add(new(i.ToString(CultureInfo.InvariantCulture) + "_Star_", 0));
        return values.ToArray();
    }

    /// <summary>
    /// Resets the progress in one save and shows the menus afresh (from the menus or a level), so Continue, the level
    /// buttons and the coins show the new game at once.
    /// </summary>
    public static void Reset()
    {
        Prefs.SetInts(NewGameValues());
        Log.Info("progress reset: a new game, settings kept");
        if (EngineRuntime.Current is null) return;
        var scene = SceneManager.ActiveScene.Name;
        if (scene == GTConstants.SceneNames.MENUS || scene == GTConstants.SceneNames.GAMEPLAY)
        {
            // a reset from the pause screen leaves no held time or sound behind
            Time.TimeScale = 1f;
            AudioListener.Pause = false;
            SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
        }
    }
}
