using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The level-failed screen: forwards its pressed button to the HUD manager, which reads the button's tag. The scene
/// words it for a catch; a level lost to the clock says so instead.
/// </summary>
public sealed class GTLevelFail : Behaviour
{
    public delegate void ClickAction(GameObject btn);

    static readonly RunLocal<ClickAction?> onBtnClickedHandlers = new();
    public static event ClickAction? OnBtnClicked
    {
        add => onBtnClickedHandlers.Ref += value;
        remove => onBtnClickedHandlers.Ref -= value;
    }

    public const string TimeUpTitle = "TIME'S UP!";
    public const string TimeUpHint = "The clock ran out before you got there.";

    /// <summary>Words the screen for a level whose countdown reached 0: nobody caught the child.</summary>
    public void ShowTimeUp()
    {
        if (Transform.Find("Card/Title")?.GetComponent<Text>() is { } title) title.Value = TimeUpTitle;
        if (Transform.Find("Card/Hint")?.GetComponent<Text>() is { } hint) hint.Value = TimeUpHint;
    }

    /// <summary>Bound in the scene to every button of the screen, with the button itself as argument.</summary>
    public void ButtonClick(GameObject btn) => onBtnClickedHandlers.Value?.Invoke(btn);
}
