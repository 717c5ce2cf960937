namespace HushHouse.Engine;

/// <summary>
/// A clickable element. A click is a press and a release over the same button while it is interactable,
/// enabled and active; it runs the scene-bound <see cref="OnClickCalls"/> first, then the code listeners of
/// <see cref="OnClick"/>. The button takes the pointer through a raycast-target graphic on its object or below
/// it (usually its own image, which is also its default <see cref="TargetGraphic"/>, tinted by the state colours).
/// </summary>
public sealed class Button : Behaviour, IPointerHandler, IPreparedOnLoad
{
    public bool Interactable { get; set; } = true;

    /// <summary>A back control: the Cancel action (Escape, Backspace, a pad's B) presses it while its panel is on top.</summary>
    public bool IsCancel { get; set; }

    /// <summary>The graphic tinted by the state colours; the image of the button's own object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Logs every click with the button's path (to follow a run driven from outside); the host switches it on.</summary>
    public static bool Trace { get; set; }

    /// <summary>Click handlers wired in scene data.</summary>
    public List<PersistentCall> OnClickCalls = new();

    /// <summary>Click listeners added by code.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The look of the button this frame, as the drawing list gives it.</summary>
    public ButtonVisualState State
    {
        get
        {
            if (!Interactable) return ButtonVisualState.Disabled;
            var ui = UiSystem.Current;
            if (ui is null) return ButtonVisualState.Normal;
            if (ui.IsPressing(this)) return ui.IsHovering(this) ? ButtonVisualState.Pressed : ButtonVisualState.Highlighted;
            bool focused = ui.Navigation.FocusVisible && ReferenceEquals(ui.Navigation.Focused, this);
            return ui.IsHovering(this) || focused ? ButtonVisualState.Highlighted : ButtonVisualState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color StateColor => State switch
    {
        ButtonVisualState.Highlighted => HighlightedColor,
        ButtonVisualState.Pressed => PressedColor,
        ButtonVisualState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        for (int i = 0; i < OnClickCalls.Count; i++)
        {
            if (!OnClickCalls[i].TryResolve(out _, out _, out var problem))
                Log.Error($"{this}: click call {i} {problem}");
        }
    }

    // the click calls' methods are found while the scene loads, so a button first shown in play finds them made
    void IPreparedOnLoad.PrepareOnLoad()
    {
        for (int i = 0; i < OnClickCalls.Count; i++) OnClickCalls[i].TryResolve(out _, out _, out _);
    }

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is interactable, enabled and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (Trace) Log.Info($"ui: {GameObject.Path} clicked");
        foreach (var call in OnClickCalls.ToArray()) call.Invoke(this);
        OnClick.Invoke();
    }

    Behaviour IPointerHandler.Owner => this;
    void IPointerHandler.PointerDown(in PointerEvent e) { }
    void IPointerHandler.PointerDrag(in PointerEvent e) { }

    void IPointerHandler.PointerUp(in PointerEvent e, bool released)
    {
        if (released && e.IsOver) Click();
    }
}
