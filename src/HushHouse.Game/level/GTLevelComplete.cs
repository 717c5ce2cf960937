using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The level-complete screen: pays the level's reward when it first shows and forwards its buttons.</summary>
public sealed class GTLevelComplete : Behaviour
{
    public delegate void ClickAction(GameObject btn);

    static readonly RunLocal<ClickAction?> onBtnClickedHandlers = new();
    public static event ClickAction? OnBtnClicked
    {
        add => onBtnClickedHandlers.Ref += value;
        remove => onBtnClickedHandlers.Ref -= value;
    }

    /// <summary>Coins added to the balance when the screen first shows.</summary>
    public int levelCompleteReward;

    /// <summary>What the screen says after the last level, where there is no next room.</summary>
    public const string LastLevelText = "That was the last room: the whole house is yours!";

    /// <summary>The reward line: "+100 coins".</summary>
    public static string RewardText(int coins) => "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins";

    protected override void Start()
    {
        playerPrefz.setCash(playerPrefz.getCash() + levelCompleteReward);
        // the screen names what it pays, whatever the scene sets the reward to
        if (Transform.Find("Card/Reward")?.GetComponent<Text>() is { } paid) paid.Value = RewardText(levelCompleteReward);
        // the session has stepped past the level just won: after the last one there is no NEXT
        if (GTSessionManager._selectedLvl >= GTConstants.TOTAL_LEVELS)
        {
            Transform.Find("Card/NextButton")?.GameObject.SetActive(false);
            if (Transform.Find("Card/Hint")?.GetComponent<Text>() is { } hint) hint.Value = LastLevelText;
            CentreButtons();
        }
    }

    /// <summary>Moves the card's shown buttons sideways together so their row sits in the middle again (NEXT left a hole).</summary>
    void CentreButtons()
    {
        var shown = Transform.Find("Card")?.GameObject.GetComponentsInChildren<Button>(false).Select(b => RectTransform.Of(b.GameObject)).ToList() ?? [];
        if (shown.Count == 0) return;
        float middle = (shown.Min(r => r.AnchoredPosition.X - r.SizeDelta.X / 2) + shown.Max(r => r.AnchoredPosition.X + r.SizeDelta.X / 2)) / 2;
        foreach (var r in shown) r.AnchoredPosition -= new System.Numerics.Vector2(middle, 0);
    }

    /// <summary>Bound in the scene to every button of the screen, with the button itself as argument.</summary>
    public void ButtonClick(GameObject btn) => onBtnClickedHandlers.Value?.Invoke(btn);
}
