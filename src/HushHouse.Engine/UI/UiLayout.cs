using System.Numerics;

namespace HushHouse.Engine;

/// <summary>The rectangle arithmetic shared by the layout queries, the hit test and the drawing list.</summary>
internal static class UiLayout
{
    /// <summary>The placement of the canvas root itself.</summary>
    public static UiPlacement Root(Canvas canvas, Vector2 screen)
    {
        var size = canvas.LayoutSize;
        var local = new RectF(0, 0, size.X, size.Y);
        var space = new UiSpace(canvas.OffsetFor(screen), new Vector2(canvas.ScaleFor(screen)));
        return new UiPlacement(local, space, space.Map(local), canvas);
    }

    /// <summary>The placement of a child inside its parent's placement.</summary>
    public static UiPlacement Child(GameObject go, in UiPlacement parent)
    {
        var rt = go.GetComponent<RectTransform>();
        RectF local;
        Vector2 pivot;
        if (rt is null)
        {
            local = parent.LocalRect;
            pivot = new Vector2(local.X + local.Width * 0.5f, local.Y + local.Height * 0.5f);
        }
        else
        {
            local = rt.LocalRectIn(parent.LocalRect);
            pivot = new Vector2(local.X + local.Width * rt.Pivot.X, local.Y + local.Height * rt.Pivot.Y);
        }
        var scale3 = go.Transform.LocalScale;
        var s = new Vector2(Finite(scale3.X), Finite(scale3.Y));
        var ps = parent.Space;
        var space = new UiSpace(ps.Origin + ps.Scale * (pivot * (Vector2.One - s)), ps.Scale * s);
        return new UiPlacement(local, space, space.Map(local), parent.Canvas);
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>The placement of any object under a canvas, or null when none of its ancestors carries one.</summary>
    public static UiPlacement? Place(GameObject go)
    {
        var screen = UiSystem.Current?.ScreenSize ?? Canvas.DefaultReferenceResolution;
        var chain = new List<GameObject>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                var p = Root(canvas, screen);
                for (int i = chain.Count - 1; i >= 0; i--) p = Child(chain[i], p);
                return p;
            }
            chain.Add(t.GameObject);
        }
        return null;
    }

    /// <summary>Inside a rectangle of positive area (edges included); a collapsed rectangle contains nothing.</summary>
    public static bool Contains(RectF r, Vector2 p)
        => r.Width > 0f && r.Height > 0f && p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
