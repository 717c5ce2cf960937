using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// An on-screen stick. Pressing inside its area and dragging publishes two named axes, each -1 to 1: the offset
/// of the pointer from the area's centre divided by <see cref="Radius"/> (canvas pixels; 0 means half the
/// area's smaller side), clamped to the unit circle; right and up are positive. Releasing returns both to 0.
/// The area takes the pointer through a raycast-target graphic on its object (a transparent image will do).
/// </summary>
public sealed class Joystick : Behaviour, IPointerHandler
{
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public float Radius { get; set; }

    /// <summary>Optional knob moved with the stick (its anchored position is set to the offset).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The stick's value: x right, y up, inside the unit circle.</summary>
    [NonSerializedProperty] public Vector2 Value { get; private set; }

    public bool IsDragging { get; private set; }

    Behaviour IPointerHandler.Owner => this;

    void IPointerHandler.PointerDown(in PointerEvent e)
    {
        IsDragging = true;
        Follow(e);
    }

    void IPointerHandler.PointerDrag(in PointerEvent e) => Follow(e);

    void IPointerHandler.PointerUp(in PointerEvent e, bool released) => Release();

    protected override void OnDisable() => Release();

    void Follow(in PointerEvent e)
    {
        var r = e.ElementRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radiusUnits = Radius > 0f ? Radius : MathF.Min(r.Width / Math.Max(e.PixelScale.X, 1e-6f), r.Height / Math.Max(e.PixelScale.Y, 1e-6f)) * 0.5f;
        var radiusPixels = radiusUnits * e.PixelScale;
        if (!(radiusPixels.X > 0f) || !(radiusPixels.Y > 0f)) { Publish(Vector2.Zero, 0f); return; }
        var offset = (e.Position - centre) / radiusPixels;
        var v = new Vector2(offset.X, -offset.Y);
        float len = v.Length();
        if (len > 1f) v /= len;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        Publish(v, radiusUnits);
    }

    void Release()
    {
        if (!IsDragging && Value == Vector2.Zero) return;
        IsDragging = false;
        Publish(Vector2.Zero, 0f);
    }

    void Publish(Vector2 v, float radiusUnits)
    {
        Value = v;
        var input = EngineRuntime.Current?.InputState;
        if (input is not null)
        {
            if (!string.IsNullOrEmpty(HorizontalAxis)) input.SetVirtualAxis(HorizontalAxis, v.X);
            if (!string.IsNullOrEmpty(VerticalAxis)) input.SetVirtualAxis(VerticalAxis, v.Y);
        }
        if (Knob is { IsDestroyed: false }) Knob.AnchoredPosition = new Vector2(v.X, -v.Y) * radiusUnits;
    }
}
