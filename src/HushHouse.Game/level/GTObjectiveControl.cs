using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The objective screen: shows the level's objective; its OK button starts play.</summary>
public sealed class GTObjectiveControl : Behaviour
{
    public delegate void ClickAction();

    public static event ClickAction? OnOKClicked;

    /// <summary>Bound in the scene to the screen's OK button.</summary>
    public void OKButtonClick() => OnOKClicked?.Invoke();
}
