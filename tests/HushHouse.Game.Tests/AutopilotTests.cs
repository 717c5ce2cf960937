using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// The autopilot plays the real levels headless through the game's own input: every level without the adult, and the
/// levels it is known to win with him. A level edit that breaks a route, or an adult that turns unbeatable, fails here.
/// </summary>
public sealed class AutopilotTests : PlaythroughFixture
{
    /// <summary>The levels the autopilot wins with the adult in play on the first-run stock (docs/levels.md names the rest).</summary>
    public static readonly int[] PassingWithAdult = { 1, 3, 4, 5, 7, 8, 9, 10, 11, 12 };

    /// <summary>Each level's target time in seconds (the level-design brief); a run may take twice as long.</summary>
    static readonly int[] TargetSeconds = { 35, 45, 50, 60, 40, 70, 80, 90, 75, 90, 70, 90, 80, 120, 100 };

    public AutopilotTests() => UseFilePreferences();

    List<AutopilotResult> Play(bool noEnemy, params int[] levels)
    {
        var pilot = Autopilot.Begin(new AutopilotOptions { Levels = levels, NoEnemy = noEnemy, QuitWhenDone = false });
        Assert.True(Host.AdvanceUntil(() => pilot.Finished, levels.Length * 400f), $"the autopilot did not finish: {string.Join(" ", pilot.Results.Select(r => r.ToJson()))}");
        return pilot.Results;
    }

    static void AssertComplete(AutopilotResult r)
    {
        Assert.True(r.IsComplete, r.ToJson());
        Assert.True(r.Seconds <= 2 * TargetSeconds[r.Level - 1], $"level {r.Level} took {r.Seconds:0.0} s of game time: {r.ToJson()}");
    }

    [Fact]
    public void Without_the_adult_every_level_is_finished_and_counts_as_a_player_s_completion()
    {
        var results = Play(noEnemy: true, Enumerable.Range(1, 15).ToArray());
        Assert.Equal(Enumerable.Range(1, 15), results.Select(r => r.Level));
        foreach (var r in results) AssertComplete(r);
        // each completion went through the game: the next level unlocked, the reward paid, the event logged
        Assert.Equal(GTConstants.TOTAL_LEVELS - 1, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0));
        for (int i = 1; i < results.Count; i++) Assert.True(results[i].Coins > results[i - 1].Coins, results[i].ToJson());
        Assert.Equal(15, Analytics.Events.Count(e => e.Contains("complete", StringComparison.OrdinalIgnoreCase)));
    }

    public static TheoryData<int> AdultLevels()
    {
        var data = new TheoryData<int>();
        foreach (var l in PassingWithAdult) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(AdultLevels))]
    public void With_the_adult_the_listed_levels_are_finished(int level)
    {
        var r = Assert.Single(Play(noEnemy: false, level));
        AssertComplete(r);
    }
}
