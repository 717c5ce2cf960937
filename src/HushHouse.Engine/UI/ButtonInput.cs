namespace HushHouse.Engine;

/// <summary>
/// An on-screen button for a named input button ("Jump"): held from a press on it until the release. Input
/// latches buttons at the start of a frame, so the press reads as down (GetButtonDown) in the next frame,
/// physics steps included.
/// </summary>
public sealed class ButtonInput : Behaviour, IPointerHandler
{
    public string ButtonName { get; set; } = "Jump";
    public bool IsHeld { get; private set; }
    string? published;

    Behaviour IPointerHandler.Owner => this;

    void IPointerHandler.PointerDown(in PointerEvent e) => Set(true);
    void IPointerHandler.PointerDrag(in PointerEvent e) { }
    void IPointerHandler.PointerUp(in PointerEvent e, bool released) => Set(false);

    protected override void OnDisable() => Set(false);

    void Set(bool held)
    {
        var input = EngineRuntime.Current?.InputState;
        if (held)
        {
            if (string.IsNullOrEmpty(ButtonName)) return;
            IsHeld = true;
            published = ButtonName;
            input?.SetVirtualButton(ButtonName, true);
        }
        else
        {
            IsHeld = false;
            if (published is not null) input?.SetVirtualButton(published, false);
            published = null;
        }
    }
}
