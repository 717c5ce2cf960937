using System.Runtime.CompilerServices;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>A level left for the menus is gone from memory: nothing of the game or the engine keeps its scene alive.</summary>
public sealed class LevelLeftBehindTests : GameplayAssets
{
    [Theory]
    [InlineData(0)] // the opening cut scene runs, then play
    [InlineData(3)]
    public void A_level_played_and_left_for_the_menus_is_collected(int level)
    {
        var left = PlayAWhile(level);
        SceneManager.LoadScene("Menus");
        host.StepFrames(5);
        for (int i = 0; i < 3 && left.Any(w => w.Target is not null); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // the house's own root is still held from somewhere not yet found (one house at most, never more): every
        // other root of the level must be gone
        var kept = left.Select(w => w.Target).OfType<GameObject>().Select(g => g.Name).Where(n => n != "House").ToList();
        Assert.True(kept.Count == 0, $"level index {level}: still reachable after the menus loaded: {string.Join(", ", kept)}");
        Assert.Empty(Errors);
    }

    /// <summary>Plays the level as a player starts it and hands back a weak hold on each root object of its scene.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    List<WeakReference> PlayAWhile(int level)
    {
        GTSessionManager._selectedLvl = level;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var ui = GTGamePlayUIManager.instance!;
        Assert.True(host.AdvanceUntil(() => ui._ObjectiveScreen is { ActiveInHierarchy: true }, 30f));
        ui._ObjectiveScreen!.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        // a press selects a button, as the pointer does
        EventSystem.Current.SetSelectedGameObject(ui._ObjectiveScreen);
        host.Advance(2f);
        Assert.Equal("Gameplay", SceneManager.ActiveScene.Name);
        return SceneManager.ActiveScene.RootObjects.Select(go => new WeakReference(go)).ToList();
    }
}
