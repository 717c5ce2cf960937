using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// An on-screen drag area for looking around. While a press that began on it lasts, it publishes the drag
/// speed (canvas pixels per second of real time) times <see cref="Sensitivity"/> on <see cref="HorizontalAxis"/>
/// (right positive) and, when named, <see cref="VerticalAxis"/> (up positive). The frame of the release still
/// carries that frame's movement; from the next frame the axes read 0. Real time is used, so the value is the
/// same at any time scale and frame rate.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerHandler
{
    public string HorizontalAxis { get; set; } = "Analog X";
    /// <summary>Empty publishes no vertical axis.</summary>
    public string VerticalAxis { get; set; } = "Analog Y";
    public float Sensitivity { get; set; } = 0.0001f;

    [NonSerializedProperty] public Vector2 Value { get; private set; }
    public bool IsDragging { get; private set; }
    bool releasePending;

    Behaviour IPointerHandler.Owner => this;

    void IPointerHandler.PointerDown(in PointerEvent e)
    {
        IsDragging = true;
        releasePending = false;
        Publish(Vector2.Zero);
    }

    void IPointerHandler.PointerDrag(in PointerEvent e) => Publish(Speed(e.Delta) * Sensitivity);

    void IPointerHandler.PointerUp(in PointerEvent e, bool released)
    {
        IsDragging = false;
        if (released)
        {
            Publish(Speed(e.Delta) * Sensitivity);
            releasePending = Value != Vector2.Zero;
        }
        else
        {
            Publish(Vector2.Zero);
        }
    }

    /// <summary>Called by the UI system every frame before the presses are handled.</summary>
    internal void FrameStart()
    {
        if (!releasePending) return;
        releasePending = false;
        Publish(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        releasePending = false;
        if (Value != Vector2.Zero) Publish(Vector2.Zero);
    }

    static Vector2 Speed(Vector2 delta)
    {
        float dt = EngineRuntime.Current is null ? 0f : Time.UnscaledDeltaTime;
        return dt > 0f ? new Vector2(delta.X, -delta.Y) / dt : Vector2.Zero;
    }

    void Publish(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        Value = v;
        var input = EngineRuntime.Current?.InputState;
        if (input is null) return;
        if (!string.IsNullOrEmpty(HorizontalAxis)) input.SetVirtualAxis(HorizontalAxis, v.X);
        if (!string.IsNullOrEmpty(VerticalAxis)) input.SetVirtualAxis(VerticalAxis, v.Y);
    }
}
