using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Forwards the pressed button of its screen to the HUD manager, which reads the button's tag.</summary>
public sealed class GTLevelFail : Behaviour
{
    public delegate void ClickAction(GameObject btn);

    static readonly RunLocal<ClickAction?> onBtnClickedHandlers = new();
    public static event ClickAction? OnBtnClicked
    {
        add => onBtnClickedHandlers.Ref += value;
        remove => onBtnClickedHandlers.Ref -= value;
    }

    /// <summary>Bound in the scene to every button of the screen, with the button itself as argument.</summary>
    public void ButtonClick(GameObject btn) => onBtnClickedHandlers.Value?.Invoke(btn);
}
