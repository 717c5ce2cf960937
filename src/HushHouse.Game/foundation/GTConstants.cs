using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The game's shared vocabulary: preference keys, tags, scene names and the level count.</summary>
public static class GTConstants
{
    // Preference keys (every key holds an integer; an absent key reads 0).
    public static string kKEYFIRSTPLAY = "kKEYFIRSTPLAY";
    public static string kKEYPLAYERFIRSTSIGHT = "kKEYPLAYERFIRSTSIGHT";
    public static string kKEYTUTORIALFIRSTPLAY = "kKEYTUTORIALFIRSTPLAY";
    public static string kKEYISMUSICMUTE = "kKEYISMUSICMUTE";
    public static string kKEYISSOUNDMUTE = "kKEYISSOUNDMUTE";
    public static string kKEYMaxUnlockedLvl = "kKEYMaxUnlockedLvl";
    public static string kKEYUNLOCKONELEVEL = "kKEYUNLOCKONELEVEL";
    public static string kKEYTRAPSCOUNTER = "kKEYTRAPSCOUNTER";
    public static string kKEYFOODTRAPSCOUNTER = "kKEYFOODTRAPSCOUNTER";
    public static string kKEYINJURYTRAPSCOUNTER = "kKEYINJURYTRAPSCOUNTER";
    public static string kKEYSPELLTRAPSCOUNTER = "kKEYSPELLTRAPSCOUNTER";

    // Tags compared by the trigger zones, the enemies and the traps.
    public static string kTagPlayer = "Player";
    public static string kTagDestination = "Destination";
    public static string kTagHiddenPoint = "HiddenPoint";
    public static string kTagAirVentPoint = "AirVentPoint";
    public static string kTagCutScenePoint = "CutScenePoint";
    public static string kTagDoor = "Door";
    public static string kTagTrap = "Trap";
    public static string kTagFoodTrap = "FoodTrap";
    public static string kTagInjuryTrap = "InjuryTrap";
    public static string kTagSpellTrap = "SpellTrap";
    public static string kTagPlayAnimation = "PlayAnimation";

    /// <summary>Number of levels; inside the game they are numbered 0 to TOTAL_LEVELS - 1.</summary>
    public static int TOTAL_LEVELS = 15;

    /// <summary>True unless sound effects are muted.</summary>
    public static bool IsSoundOn() => Prefs.GetInt(kKEYISSOUNDMUTE, 0) == 0;

    /// <summary>True unless music is muted.</summary>
    public static bool IsMusicOn() => Prefs.GetInt(kKEYISMUSICMUTE, 0) == 0;

    /// <summary>The player asked for reduced flashing: the attack image only tints the screen a little.</summary>
    public const string kKEYREDUCEDFLASH = "kKEYREDUCEDFLASH";
    public static bool ReducedFlash() => Prefs.GetInt(kKEYREDUCEDFLASH, 0) == 1;

    /// <summary>Crawl while the crawl key is held (1) instead of each press switching between crawling and standing (0).</summary>
    public const string kKEYCRAWLHOLD = "kKEYCRAWLHOLD";
    public static bool CrawlHold() => Prefs.GetInt(kKEYCRAWLHOLD, 0) == 1;

    /// <summary>Each press of the run key switches running on and off (1) instead of running while it is held (0).</summary>
    public const string kKEYRUNTOGGLE = "kKEYRUNTOGGLE";
    public static bool RunToggle() => Prefs.GetInt(kKEYRUNTOGGLE, 0) == 1;

    /// <summary>Captions for the sounds that matter to play, with the side they come from (1 on; 0 off, the default).</summary>
    public const string kKEYCAPTIONS = "kKEYCAPTIONS";
    public static bool Captions() => Prefs.GetInt(kKEYCAPTIONS, 0) == 1;

    /// <summary>The names of the game's scenes.</summary>
    public static class SceneNames
    {
        public static string SPLASH = "Splash";
        public static string MENUS = "Menus";
        public static string GAMEPLAY = "Gameplay";
    }
}
