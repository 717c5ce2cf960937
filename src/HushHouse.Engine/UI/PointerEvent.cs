using System.Numerics;

namespace HushHouse.Engine;

/// <summary>What a pressed element learns about the pointer each frame of a press.</summary>
/// <param name="Position">Pointer position in screen canvas pixels.</param>
/// <param name="Delta">Pointer movement since the previous frame, screen canvas pixels.</param>
/// <param name="ElementRect">The pressed element's rectangle in screen canvas pixels.</param>
/// <param name="PixelScale">Screen pixels per layout unit of the pressed element.</param>
/// <param name="IsOver">Whether the pointer is over the pressed element (topmost) right now.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, RectF ElementRect, Vector2 PixelScale, bool IsOver);

/// <summary>An element that takes presses: buttons and the on-screen input widgets.</summary>
internal interface IPointerHandler
{
    Behaviour Owner { get; }
    void PointerDown(in PointerEvent e);
    void PointerDrag(in PointerEvent e);
    /// <summary>The press ended: released (<paramref name="released"/> true) or cancelled.</summary>
    void PointerUp(in PointerEvent e, bool released);
}
