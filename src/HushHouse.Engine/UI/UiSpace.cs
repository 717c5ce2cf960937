using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Maps an element's local layout units to screen canvas pixels: screen = Origin + local * Scale.</summary>
internal readonly record struct UiSpace(Vector2 Origin, Vector2 Scale)
{
    public Vector2 Map(Vector2 local) => Origin + local * Scale;

    public RectF Map(RectF local)
    {
        var a = Map(new Vector2(local.X, local.Y));
        var b = Map(new Vector2(local.XMax, local.YMax));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public Vector2 Unmap(Vector2 screen) => new(
        Scale.X == 0f ? 0f : (screen.X - Origin.X) / Scale.X,
        Scale.Y == 0f ? 0f : (screen.Y - Origin.Y) / Scale.Y);
}

/// <summary>Where an element sits: its rectangle in its parent's layout units and the mapping of those units to the screen.</summary>
internal readonly record struct UiPlacement(RectF LocalRect, UiSpace Space, RectF ScreenRect, Canvas Canvas)
{
    /// <summary>Screen pixels per local unit (the product of the canvas fit and every UI scale down to here).</summary>
    public Vector2 PixelScale => new(MathF.Abs(Space.Scale.X), MathF.Abs(Space.Scale.Y));
}
