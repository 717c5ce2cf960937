namespace HushHouse.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing to draw, in screen canvas pixels (origin top-left, y down), listed back to front. For images the
/// fill and preserve-aspect rules are already applied: draw <see cref="SourceRect"/> of <see cref="Texture"/> (or
/// a plain rectangle when it is null) into <see cref="Rect"/> with <see cref="Color"/>; a radial fill instead
/// draws the pie from 12 o'clock clockwise over <see cref="FillAmount"/> of a turn, centred in <see cref="Rect"/>.
/// </summary>
public readonly record struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }
    public Graphic Source { get; init; }
    public int CanvasSortOrder { get; init; }
    /// <summary>Where to draw (for images: the visible part after the fill).</summary>
    public RectF Rect { get; init; }
    /// <summary>The element's whole rectangle.</summary>
    public RectF ElementRect { get; init; }
    /// <summary>Final colour: the graphic's colour times its button's state tint.</summary>
    public Color Color { get; init; }
    public Sprite? Sprite { get; init; }
    public Texture2D? Texture { get; init; }
    /// <summary>Pixel rectangle of <see cref="Texture"/> to draw (already cut by a horizontal or vertical fill).</summary>
    public RectF SourceRect { get; init; }
    /// <summary>Left, top, right, bottom pixels of the source that keep their size: draw nine-sliced when not zero.</summary>
    public System.Numerics.Vector4 Border { get; init; }
    public ImageType ImageType { get; init; }
    public FillMethod FillMethod { get; init; }
    public float FillAmount { get; init; }
    public bool IsRadialFill => ImageType == ImageType.Filled && FillMethod == FillMethod.Radial;
    public string Text { get; init; }
    /// <summary>Line height in screen pixels (the font size times the UI scale and the canvas fit).</summary>
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
    public bool Bold { get; init; }
    /// <summary>The state of the button this graphic shows, or null when no button drives it.</summary>
    public ButtonVisualState? ButtonState { get; init; }
}
