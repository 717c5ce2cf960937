using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Which button of each panel the back key (Escape, Backspace, a pad's B) presses: a panel's Back or Close, a
/// dialog's No or Later, the pause screen's Resume, the only OK of a notice; on the main menu Exit, which asks
/// before quitting. Buttons made by code mark themselves with <see cref="Button.IsCancel"/>.
/// </summary>
public static class BackControls
{
    static readonly HashSet<string> backNames = new(StringComparer.Ordinal)
    {
        "BackBtn", "BackButton", "CloseBtn", "NoBtn", "LaterButton", "ResumeButton",
    };

    /// <summary>Back controls known by their place rather than their name.</summary>
    static readonly HashSet<string> backPaths = new(StringComparer.Ordinal)
    {
        "/Canvas/MainMenu/ExitBtn",
        "/Canvas/ObjectivesRecallScreen/Card/OKButton",
        "/Canvas/Shop/RewardSuccess/Card/OkBtn",
        "/Canvas/Shop/RewardFailure/Card/OkBtn",
    };

    public static bool IsBack(Button b) => backNames.Contains(b.GameObject.Name) || backPaths.Contains(b.GameObject.Path);
}
