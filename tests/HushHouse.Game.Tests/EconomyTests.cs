using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The coins a player earns against what the traps cost, as the shipped scenes set them.</summary>
public sealed class EconomyTests : GameplayAssets
{
    /// <summary>
    /// A completed level pays for at least the cheapest trap, so a player who lays one in every level keeps buying
    /// them to the end, and still has the price of the dearest trap for the last level. (At 100 coins a level against
    /// a 150 noise toy the purse, and with it the stock, ran dry before the last level.)
    /// </summary>
    [Fact]
    public void A_level_s_reward_buys_a_trap_and_a_trap_a_level_still_leaves_the_dearest_for_the_last()
    {
        SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
        host.StepFrames(2);
        int[] prices = GameObject.FindObjectOfType<shop_script>(includeInactive: true)!.pricesWeapons;
        Assert.Equal(4, prices.Length);
        GTSessionManager._selectedLvl = 1;
        SceneManager.LoadScene(GTConstants.SceneNames.GAMEPLAY);
        host.StepFrames(2);
        int reward = GameObject.FindObjectOfType<GTLevelComplete>(includeInactive: true)!.levelCompleteReward;
        Assert.True(reward >= prices.Min(), $"a level pays {reward}, the cheapest trap costs {prices.Min()}");

        GTSplash.WriteFirstRunValues();
        int purse = playerPrefz.getCash();
        for (int level = 1; level < GTConstants.TOTAL_LEVELS; level++) purse += reward - prices.Min();
        Assert.True(purse >= prices.Max(), $"before the last level a player who bought a trap a level has {purse}, the dearest trap costs {prices.Max()}");
    }
}
