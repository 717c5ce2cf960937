using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The objective screen: shows the level's objective; its OK button starts play.</summary>
public sealed class GTObjectiveControl : Behaviour
{
    public delegate void ClickAction();

    static readonly RunLocal<ClickAction?> onOKClickedHandlers = new();
    public static event ClickAction? OnOKClicked
    {
        add => onOKClickedHandlers.Ref += value;
        remove => onOKClickedHandlers.Ref -= value;
    }

    [Required] public Text? _ObjectiveTxt;

    protected override void Start()
    {
        if (_ObjectiveTxt is not null) _ObjectiveTxt.Value = ObjectivesBtnScreen.ObjectiveText(GTSessionManager._selectedLvl);
    }

    /// <summary>Bound in the scene to the screen's OK button.</summary>
    public void OKButtonClick() => onOKClickedHandlers.Value?.Invoke();
}
