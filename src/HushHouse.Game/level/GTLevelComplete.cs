using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The level-complete screen: pays the level's reward when it first shows and forwards its buttons.</summary>
public sealed class GTLevelComplete : Behaviour
{
    public delegate void ClickAction(GameObject btn);

    public static event ClickAction? OnBtnClicked;

    /// <summary>Coins added to the balance when the screen first shows.</summary>
    public int levelCompleteReward;

    protected override void Start() => playerPrefz.setCash(playerPrefz.getCash() + levelCompleteReward);

    /// <summary>Bound in the scene to every button of the screen, with the button itself as argument.</summary>
    public void ButtonClick(GameObject btn) => OnBtnClicked?.Invoke(btn);
}
