/*
 * Checks the ground that the levels stand on: saved settings, the coin balance, the per-level
 * tables, scene names and tags, and the direct start of a level. The preference tests work on the
 * static Prefs, so values written in one step are seen by the next. GameSetup.PrepareLevel ties
 * these together, since it picks the level, names the scene to load and gives a new installation
 * its starting values.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class FoundationTests : LevelFixture
{
    [Fact]
    public void A_fresh_installation_reads_music_and_sound_on_level_0_and_no_coins_or_traps()
    {
        // The keys store a mute flag, so a value that was never written reads as 0 and means on.
        Assert.True(GTConstants.IsMusicOn());
        Assert.True(GTConstants.IsSoundOn());
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl));
        Assert.Equal(0, playerPrefz.getCash());
        foreach (var key in new[] { GTConstants.kKEYTRAPSCOUNTER, GTConstants.kKEYFOODTRAPSCOUNTER, GTConstants.kKEYINJURYTRAPSCOUNTER, GTConstants.kKEYSPELLTRAPSCOUNTER })
            Assert.Equal(0, Prefs.GetInt(key));
        Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 1);
        Assert.False(GTConstants.IsMusicOn());
        Assert.True(GTConstants.IsSoundOn());
        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, 1);
        Assert.False(GTConstants.IsSoundOn());
    }

    /// <summary>
    /// A price equal to the balance is accepted and leaves 0, one coin more is refused, and a price
    /// of 0 succeeds without changing anything.
    /// </summary>
    [Theory]
    [InlineData(120, 120, true, 0)]
    [InlineData(120, 121, false, 120)]
    [InlineData(120, 0, true, 120)]
    [InlineData(120, -50, false, 120)] // a negative price must not mint coins
    [InlineData(0, 1, false, 0)]
    public void deductCash_spends_only_what_the_balance_covers(int balance, int price, bool ok, int after)
    {
        playerPrefz.setCash(balance);
        Assert.Equal(ok, playerPrefz.deductCash(price));
        Assert.Equal(after, playerPrefz.getCash());
        // Reads the literal key, because renaming it would cut players off from the balance they
        // have saved.
        Assert.Equal(after, Prefs.GetInt("CASH"));
    }

    [Fact]
    public void The_tables_hold_one_entry_per_level_with_the_exact_objective_texts()
    {
        Assert.Equal(15, GTConstants.TOTAL_LEVELS);
        Assert.Equal(15, GTGameEconomy.ObjectiveTextsArr.Length);
        Assert.All(GTGameEconomy.LevelsTimeArr, t => Assert.Equal(3000, t));
        Assert.Equal(15, GTGameEconomy.LevelsTimeArr.Length);
        Assert.Equal("Get a way out from your cot and turn on the room\u2019s light", GTGameEconomy.ObjectiveTextsArr[0]);
        Assert.Equal("There is a daddy'S watch get it and put it in the swimming pool at the backyard of the house", GTGameEconomy.ObjectiveTextsArr[3]);
        Assert.Equal("Find the daddy\u2019s room key", GTGameEconomy.ObjectiveTextsArr[9]);
        Assert.Equal("Escape from the house and go to the main door", GTGameEconomy.ObjectiveTextsArr[14]);
        // Only entries 0 and 9 use the curly apostrophe; the exact comparisons above would fail if
        // an editor swapped it for a straight one.
        Assert.DoesNotContain(GTGameEconomy.ObjectiveTextsArr.Where((_, i) => i != 0 && i != 9), s => s.Contains('\u2019', StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_names_and_tags_are_the_projects()
    {
        Assert.Equal(("Splash", "Menus", "Gameplay"), (GTConstants.SceneNames.SPLASH, GTConstants.SceneNames.MENUS, GTConstants.SceneNames.GAMEPLAY));
        var project = File.ReadAllText(Path.Combine(RepoPaths.Root, "assets", "project.json"));
        foreach (var tag in new[] { GTConstants.kTagPlayer, GTConstants.kTagDestination, GTConstants.kTagHiddenPoint, GTConstants.kTagAirVentPoint,
                     GTConstants.kTagCutScenePoint, GTConstants.kTagDoor, GTConstants.kTagTrap, GTConstants.kTagFoodTrap, GTConstants.kTagInjuryTrap,
                     GTConstants.kTagSpellTrap, GTConstants.kTagPlayAnimation, "Enemy", "AirVent", "invisible" })
        {
            // The quotes around the tag make it match a whole JSON string, not a part of a longer
            // name.
            Assert.Contains($"\"{tag}\"", project, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An index outside 0 to 14 is pulled to the nearest end: 20 selects 14 and -3 selects 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(0, 0)]
    [InlineData(14, 14)]
    [InlineData(20, 14)]
    [InlineData(-3, 0)]
    public void A_direct_level_start_sets_the_session_to_a_playable_level(int index, int selected)
    {
        Assert.Equal("Gameplay", GameSetup.PrepareLevel(index));
        Assert.Equal(selected, GTSessionManager._selectedLvl);
    }

    [Fact]
    public void A_direct_level_start_on_a_fresh_data_folder_gives_the_starting_values_once()
    {
        // The store is static, so it is put back in the finally block even when an assertion
        // fails.
        var saved = Prefs.Store;
        Prefs.Store = new MemoryPreferencesStore();
        try
        {
            GameSetup.PrepareLevel(4);
            Assert.Equal((1, 500, 1), (Prefs.GetInt(GTConstants.kKEYFIRSTPLAY), playerPrefz.getCash(), Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER)));
            // A balance of 20 differs from the starting 500, so a second grant of the starting
            // values would show.
            playerPrefz.setCash(20);
            GameSetup.PrepareLevel(4);
            Assert.Equal(20, playerPrefz.getCash());
        }
        finally { Prefs.Store = saved; }
    }
}
