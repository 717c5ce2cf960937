using System.Numerics;

namespace HushHouse.Engine;

/// <summary>What a pressed element learns about the pointer each frame of a press.</summary>
public readonly record struct PointerEvent(
    /// <summary>Pointer position in screen canvas pixels.</summary>
    Vector2 Position,
    /// <summary>Pointer movement since the previous frame, screen canvas pixels.</summary>
    Vector2 Delta,
    /// <summary>The pressed element's rectangle in screen canvas pixels.</summary>
    RectF ElementRect,
    /// <summary>Screen pixels per layout unit of the pressed element.</summary>
    Vector2 PixelScale,
    /// <summary>Whether the pointer is over the pressed element (topmost) right now.</summary>
    bool IsOver);

/// <summary>An element that takes presses: buttons and the on-screen input widgets.</summary>
internal interface IPointerHandler
{
    Behaviour Owner { get; }
    void PointerDown(in PointerEvent e);
    void PointerDrag(in PointerEvent e);
    /// <summary>The press ended: released (<paramref name="released"/> true) or cancelled.</summary>
    void PointerUp(in PointerEvent e, bool released);
}
