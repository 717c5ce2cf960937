using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// The autopilot plays the real levels headless through the game's own input: every level without the adult, and
/// every level with him, each from the first-run stock. A level edit that breaks a route, an adult that turns
/// unbeatable or a level table whose figures are no longer the game's fails here.
/// </summary>
public sealed class AutopilotTests : PlaythroughFixture
{
    /// <summary>The levels the autopilot wins with the adult on the first-run stock (docs/levels.md says why not the rest).</summary>
    public static readonly int[] PassingWithAdult = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    /// <summary>
    /// The levels it wins with the adult as a player who has met him before: the first sight's pause and the trap
    /// tutorial already done, so his timing against the child's is that of a play-through, not of a first start.
    /// </summary>
    public static readonly int[] PassingWithAdultMetBefore = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    /// <summary>
    /// The levels it wins with the adult as a new player who buys nothing: the first-run noise toy and no money to
    /// spend, so the shop is not visited and each of these levels is won with hiding, doors and that one trap.
    /// </summary>
    public static readonly int[] PassingWithAdultWithoutBuying = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    /// <summary>The levels it wins with the adult played one after another from a new game, the adverts shown between them.</summary>
    public static readonly int[] PassingWithAdultInOrder = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    /// <summary>Each level's target time in seconds (the level-design brief); a run may take twice as long.</summary>
    static readonly int[] TargetSeconds = { 35, 45, 50, 60, 40, 70, 80, 90, 75, 90, 70, 90, 80, 120, 100 };

    static readonly string LevelsDocPath = Path.Combine(RepoPaths.Root, "docs", "levels.md");

    List<AutopilotResult> Play(AutopilotOptions options)
    {
        var pilot = Autopilot.Begin(options);
        int runs = options.Runs?.Count ?? options.Levels.Count;
        Assert.True(Host.AdvanceUntil(() => pilot.Finished, runs * 400f), $"the autopilot did not finish: {string.Join(" ", pilot.Results.Select(r => r.ToJson()))}");
        return pilot.Results;
    }

    static void AssertInTime(AutopilotResult r) =>
        Assert.True(r.Seconds <= 2 * TargetSeconds[r.Level - 1], $"level {r.Level} took {r.Seconds:0.0} s of game time: {r.ToJson()}");

    public static TheoryData<int, bool> EveryLevelBothWays()
    {
        var data = new TheoryData<int, bool>();
        for (int level = 1; level <= 15; level++) { data.Add(level, false); data.Add(level, true); }
        return data;
    }

    /// <summary>
    /// Each level from the first-run stock in a data folder of its own, as --levels-doc plays it: finished without the
    /// adult, finished with him exactly when listed, in time, and shown as it went in docs/levels.md.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevelBothWays))]
    public void A_level_played_by_the_autopilot_ends_as_the_list_and_the_level_table_say(int level, bool withAdult)
    {
        UseFilePreferences();
        var r = Assert.Single(Play(new AutopilotOptions { Levels = new[] { level }, NoEnemy = !withAdult, QuitWhenDone = false }));
        bool listed = !withAdult || PassingWithAdult.Contains(level);
        Assert.True(r.IsComplete == listed, $"level {level} {(withAdult ? "with" : "without")} the adult: {r.ToJson()}");
        if (r.IsComplete) AssertInTime(r);
        string doc = File.ReadAllText(LevelsDocPath);
        Assert.True(LevelsDoc.Shown(doc, level, withAdult) == LevelsDoc.Figure(r),
            $"docs/levels.md shows \"{LevelsDoc.Shown(doc, level, withAdult)}\" for level {level}, the run gave \"{LevelsDoc.Figure(r)}\": "
            + "dotnet run --project src/HushHouse.Desktop -- --headless --levels-doc docs/levels.md");
    }

    /// <summary>
    /// Each level with the adult from the first-run stock, for a player who has met him in an earlier level: won exactly
    /// when listed, in time. The first-sight pause moves his walk against the child's by a few frames; a level won
    /// only with it is won by luck.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_level_played_after_the_first_sight_ends_as_the_list_says(int level)
    {
        UseFilePreferences();
        GTSplash.WriteFirstRunValues();
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        var r = Assert.Single(Play(new AutopilotOptions { Levels = new[] { level }, QuitWhenDone = false }));
        Assert.True(r.IsComplete == PassingWithAdultMetBefore.Contains(level), $"level {level} after the first sight: {r.ToJson()}");
        if (r.IsComplete) AssertInTime(r);
    }

    public static TheoryData<int> EveryLevel() => new(Enumerable.Range(1, 15));

    /// <summary>
    /// The level's own clock running out shows the failed screen as a catch does; the run is a time-out, not a catch.
    /// The clock is cut short once play has started, so the route cannot be finished in it.
    /// </summary>
    [Fact]
    public void A_level_whose_clock_runs_out_is_reported_as_a_timeout_not_a_catch()
    {
        UseFilePreferences();
        var pilot = Autopilot.Begin(new AutopilotOptions { Levels = new[] { 2 }, NoEnemy = true, QuitWhenDone = false });
        Assert.True(Host.AdvanceUntil(() => PlayInput.IsPlaying && GameObject.FindObjectOfType<GTGamePlayManager>() is not null, 60f), "play never started");
        GameObject.FindObjectOfType<GTGamePlayManager>()!._timerCurrentValue = 2;
        Assert.True(Host.AdvanceUntil(() => pilot.Finished, 120f), "the autopilot did not finish");
        var r = Assert.Single(pilot.Results);
        Assert.Equal(AutopilotResult.Timeout, r.Result);
        Assert.Equal(0, r.CaughtCount);
        Assert.StartsWith("{\"result\":\"timeout\",\"level\":2,", r.ToJson(), StringComparison.Ordinal);
        Assert.True(r.Seconds < 10f, r.ToJson());
        // the player saw the game's time-up screen, not the caught one
        var fail = GTGamePlayUIManager.instance!._LevelFailScreen!;
        Assert.True(fail.ActiveInHierarchy);
        Assert.Equal(GTLevelFail.TimeUpTitle, fail.Transform.Find("Card/Title")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Before a level with the adult, on the first-run stock alone, the autopilot buys in the shop what the money buys:
    /// the spilled plate (300) and another noise toy (150), through the main menu's shop and its buttons. Without the
    /// adult, or with more than one trap already in stock, it goes straight to the level.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, 2)]
    [InlineData(false, 1, 0, 1)]
    [InlineData(true, 3, 0, 3)]
    public void Before_a_level_with_the_adult_the_first_run_stock_is_topped_up_in_the_shop(bool withAdult, int noiseToys, int platesAfter, int noiseToysAfter)
    {
        UseFilePreferences();
        GTSplash.WriteFirstRunValues();
        Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, noiseToys);
        var r = Assert.Single(Play(new AutopilotOptions { Levels = new[] { 1 }, NoEnemy = !withAdult, QuitWhenDone = false }));
        Assert.True(r.IsComplete, r.ToJson());
        Assert.Equal(0, r.TrapsLaid);
        Assert.Equal(platesAfter, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER, 0));
        Assert.Equal(noiseToysAfter, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
        int spent = platesAfter > 0 ? 450 : 0;
        int reward = GTGamePlayUIManager.instance!._LevelCompltScreen!.GetComponent<GTLevelComplete>()!.levelCompleteReward;
        Assert.Equal(500 - spent + reward, r.Coins);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Level 2, which teaches hiding, is won with the adult by a new player who buys nothing: the first-run noise toy
    /// and no money to spend, so the shop is not visited. The child waits in the wardrobe while he looks round its room
    /// and crosses the landing while he is downstairs.
    /// </summary>
    [Fact]
    public void Level_2_is_won_with_the_adult_without_buying_a_trap()
    {
        UseFilePreferences();
        GTSplash.WriteFirstRunValues();
        playerPrefz.setCash(0);
        var r = Assert.Single(Play(new AutopilotOptions { Levels = new[] { 2 }, QuitWhenDone = false }));
        Assert.True(r.IsComplete, r.ToJson());
        AssertInTime(r);
        Assert.True(r.HiddenSeconds > 1f, $"the child never hid: {r.ToJson()}");
        Assert.True(r.Exposures >= 1, r.ToJson());
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER, 0));
        Assert.Equal(1 - r.TrapsLaid, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each level with the adult from the first-run stock with nothing bought: won exactly when listed, in time, with
    /// no trap but the first-run noise toy ever in stock.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_level_played_without_buying_a_trap_ends_as_the_list_says(int level)
    {
        UseFilePreferences();
        GTSplash.WriteFirstRunValues();
        playerPrefz.setCash(0);
        var r = Assert.Single(Play(new AutopilotOptions { Levels = new[] { level }, QuitWhenDone = false }));
        Assert.True(r.IsComplete == PassingWithAdultWithoutBuying.Contains(level), $"level {level} without buying: {r.ToJson()}");
        if (r.IsComplete) AssertInTime(r);
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYFOODTRAPSCOUNTER, 0));
        Assert.Equal(1 - r.TrapsLaid, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
    }

    /// <summary>
    /// The advert a finished level shows over its complete screen is closed before the next level starts: nothing is
    /// pressed under it (a player's click lands on the advert), so no level's play runs, the adult walking and the
    /// child held, while an advert covers it.
    /// </summary>
    [Fact]
    public void No_level_is_played_under_the_advert_of_the_level_before()
    {
        UseFilePreferences();
        var pilot = Autopilot.Begin(new AutopilotOptions { Levels = new[] { 1, 2, 3 }, NoEnemy = true, QuitWhenDone = false });
        int framesUnderAdvert = 0, advertFrames = 0;
        Assert.True(Host.AdvanceUntil(() =>
        {
            if (Ads.InterstitialPlacement is not null)
            {
                advertFrames++;
                if (Scene == GTConstants.SceneNames.GAMEPLAY && Time.TimeScale >= 1f) framesUnderAdvert++;
            }
            return pilot.Finished;
        }, 3 * 400f), "the autopilot did not finish");
        Assert.All(pilot.Results, r => Assert.True(r.IsComplete, r.ToJson()));
        Assert.Equal(3, Ads.Calls.Count(c => c == $"ShowInterstitial({(int)ZentCBLocation.OnSuccess})"));
        Assert.True(advertFrames > 0, "no advert was shown");
        Assert.Equal(0, framesUnderAdvert);
        Assert.False(AudioListener.Pause);
    }

    /// <summary>
    /// Every level with the adult one after another from a new game, as a player goes through them: the money and
    /// traps each level leaves to the next, the shop visited when the stock runs low, and the advert shown after
    /// each level closed before the next. Won exactly as listed, each in time.
    /// </summary>
    [Fact]
    public void Every_level_played_in_order_from_a_new_game_ends_as_the_list_says()
    {
        UseFilePreferences();
        var results = Play(new AutopilotOptions { Levels = Enumerable.Range(1, 15).ToArray(), QuitWhenDone = false });
        Assert.Equal(Enumerable.Range(1, 15), results.Select(r => r.Level));
        foreach (var r in results)
        {
            Assert.True(r.IsComplete == PassingWithAdultInOrder.Contains(r.Level), $"level {r.Level} in order: {string.Join(" ", results.Select(x => x.ToJson()))}");
            if (r.IsComplete) AssertInTime(r);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_level_the_autopilot_completes_counts_as_a_player_s_completion()
    {
        UseFilePreferences();
        var results = Play(new AutopilotOptions { Levels = new[] { 1, 2, 3 }, NoEnemy = true, QuitWhenDone = false });
        Assert.All(results, r => Assert.True(r.IsComplete, r.ToJson()));
        // the next level unlocked from the newest one, the reward paid, the event logged: all the game's own doing
        Assert.Equal(3, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0));
        for (int i = 1; i < results.Count; i++) Assert.True(results[i].Coins > results[i - 1].Coins, results[i].ToJson());
        Assert.Equal(new[] { "level-1-complete", "level-2-complete", "level-3-complete" }, Analytics.Events.Where(e => e.EndsWith("-complete", StringComparison.Ordinal)), StringComparer.Ordinal);
    }
}

/// <summary>The level table's writer keeps what the designer wrote and fills in only what the game and the autopilot say.</summary>
public sealed class LevelsDocTests
{
    [Fact]
    public void The_table_keeps_the_designer_s_cells_fills_the_figures_and_adds_missing_rows()
    {
        string doc = "# Levels\n\nIntro.\n\n" + LevelsDoc.Header + "\n|---|---|---|---|---|---|---|\n"
            + "| 2 | old text | Through D8. | The landing. | H1 | old | old |\n\nAfter the table.\n";
        var alone = new[] { new AutopilotResult { Level = 2, Result = AutopilotResult.Complete, Seconds = 12.34f, NoEnemy = true } };
        var chased = new[] { new AutopilotResult { Level = 2, Result = AutopilotResult.Caught, Seconds = 5f, Exposures = 2, Seen = 1, TrapsLaid = 1 } };
        string after = LevelsDoc.Update(doc, alone, chased);
        Assert.Contains("| 2 | \"Escape from the room and go to the hiding place\" | Through D8. | The landing. | H1 | complete in 12.3 s | caught at 5.0 s (passed him 2×, seen 1×, 1 trap) |", after, StringComparison.Ordinal);
        Assert.Contains("| 1 | \"Get a way out from your cot and turn on the room’s light\" | (to describe) | (to describe) | (to describe) | not run | not run |", after, StringComparison.Ordinal);
        Assert.Equal(15, after.Split('\n').Count(l => l.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(l[2])));
        Assert.StartsWith("# Levels\n\nIntro.\n", after, StringComparison.Ordinal);
        Assert.EndsWith("\nAfter the table.\n", after, StringComparison.Ordinal);
        Assert.Equal(after, LevelsDoc.Update(after, alone, chased)); // written once, it stays
        Assert.Equal("caught at 5.0 s (passed him 2×, seen 1×, 1 trap)", LevelsDoc.Shown(after, 2, withAdult: true));
    }
}
