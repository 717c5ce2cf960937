/*
 * Seeds the stored preferences with the values of a game in progress, resets them, lets three
 * frames run and checks that the Menus scene shows with a new game's values.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Starting over from the menus: the progress of a new game, the settings kept, the menus shown afresh.</summary>
public sealed class GameProgressTests : PlaythroughFixture
{
    [Fact]
    public void A_reset_gives_a_new_game_s_progress_keeps_every_setting_and_shows_the_menus_afresh()
    {
        BootToMenus();
        // Each value checked below starts out different from what the reset must leave, so an
        // untouched key fails the test: cash goes from 1234 to 500, and the trap counter from 5 to
        // 1 rather than to 0.
        var progress = new (string Key, int Value)[]
        {
            (GTConstants.kKEYMaxUnlockedLvl, 7), (playerPrefz.CashKey, 1234), (GTConstants.kKEYTRAPSCOUNTER, 5),
            (GTConstants.kKEYFOODTRAPSCOUNTER, 2), (GTConstants.kKEYSPELLTRAPSCOUNTER, 3), (GTConstants.kKEYTUTORIALFIRSTPLAY, 1),
            (GTConstants.kKEYPLAYERFIRSTSIGHT, 1), ("3_Star_", 2), (GTConstants.kKEYUNLOCKONELEVEL, 1),
        };
        foreach (var (key, value) in progress) Prefs.SetInt(key, value);
        // The same list drives this set-up and the check at the end, so a setting added to
        // SettingsKeys is covered without a change here.
        foreach (var key in GameProgress.SettingsKeys) Prefs.SetInt(key, 1);

        GameProgress.Reset();
        Host.StepFrames(3);

        Assert.Equal("Menus", Scene);
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.Equal(500, playerPrefz.getCash());
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYSPELLTRAPSCOUNTER));
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY));
        Assert.Equal(0, Prefs.GetInt("3_Star_"));
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYFIRSTPLAY)); // not a fresh installation: the splash adds nothing more
        foreach (var key in GameProgress.SettingsKeys) Assert.Equal(1, Prefs.GetInt(key));
        Assert.Empty(Errors);
    }
}
