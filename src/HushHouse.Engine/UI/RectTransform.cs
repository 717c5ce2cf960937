using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. All values are in canvas pixels with
/// the origin at the top-left and y pointing down: <see cref="AnchorMin"/> (0, 0) is the parent's top-left corner,
/// (1, 1) its bottom-right; a positive <see cref="AnchoredPosition"/>.Y moves the element down. The element's
/// size is the anchors' span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (0..1 inside its own rectangle)
/// sits at the anchor point plus <see cref="AnchoredPosition"/>. The object's Transform.LocalScale (x, y) scales
/// the element and its children about the pivot; a scale of 0 collapses it (it neither draws nor takes clicks).
/// An object under a canvas without a RectTransform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in the canvas's own pixels (before the canvas is fitted to the screen).</summary>
    public RectF Rect
    {
        get
        {
            var p = UiLayout.Place(GameObject);
            if (p is null) return LocalRectIn(new RectF(0, 0, 0, 0));
            var canvas = p.Value.Canvas;
            var screen = UiSystem.Current?.ScreenSize ?? canvas.ReferenceResolution;
            var fit = new UiSpace(canvas.OffsetFor(screen), new Vector2(canvas.ScaleFor(screen)));
            var s = p.Value.ScreenRect;
            var a = fit.Unmap(new Vector2(s.X, s.Y));
            var b = fit.Unmap(new Vector2(s.XMax, s.YMax));
            return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
    }

    /// <summary>The rectangle in screen canvas pixels, the space of the pointer position.</summary>
    public RectF ScreenRect => UiLayout.Place(GameObject)?.ScreenRect ?? default;

    /// <summary>The current size in this element's own layout units (before its scale).</summary>
    public Vector2 Size
    {
        get
        {
            var r = LocalRectIn(ParentLocalRect());
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Sets <see cref="SizeDelta"/> so the element has this size with its current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentLocalRect();
        SizeDelta = size - (AnchorMax - AnchorMin) * new Vector2(parent.Width, parent.Height);
    }

    /// <summary>Makes the element fill its parent: anchors at the corners, no offset, no extra size.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>True when the point (screen canvas pixels) lies inside the element's drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        var p = UiLayout.Place(GameObject);
        return p is not null && UiLayout.Contains(p.Value.ScreenRect, point);
    }

    /// <summary>This element's rectangle inside a parent rectangle, in the parent's layout units.</summary>
    public RectF LocalRectIn(RectF parent)
    {
        var size = new Vector2(parent.Width, parent.Height);
        var origin = new Vector2(parent.X, parent.Y);
        var anchorMin = origin + AnchorMin * size;
        var anchorMax = origin + AnchorMax * size;
        var own = anchorMax - anchorMin + SizeDelta;
        var pivotAt = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var topLeft = pivotAt - own * Pivot;
        return new RectF(topLeft.X, topLeft.Y, own.X, own.Y);
    }

    /// <summary>The point of the pivot inside a parent rectangle.</summary>
    internal Vector2 PivotPointIn(RectF parent)
    {
        var r = LocalRectIn(parent);
        return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
    }

    RectF ParentLocalRect()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is null) return new RectF(0, 0, 0, 0);
        return UiLayout.Place(parent)?.LocalRect ?? new RectF(0, 0, 0, 0);
    }

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
