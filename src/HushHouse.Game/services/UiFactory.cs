/*
 * Builds UI objects in layers: a canvas is the root, rectangles are parented under it, and images,
 * text and buttons are added as components on those. Labels and buttons make their own rectangle
 * through the shared helper, while a panel is drawn on an object the caller already has. No
 * references are kept here, so the caller owns what is returned.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Small helpers for the overlays the services draw in code (advert overlays, the alert box).</summary>
public static class UiFactory
{
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return go;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0..1 of the parent), centred there, of the given size.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // Equal anchors collapse to one point, so SizeDelta is the whole size: 200 by 64 stays
        // that, whatever the parent's size.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>A child that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Without a sprite name the image is given only its colour. Pass false for blocksPointer when
    /// the panel should not be a raycast target.
    /// </summary>
    public static Image Panel(GameObject go, Color color, string? sprite = null, bool blocksPointer = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        if (sprite != null) image.Sprite = AssetDatabase.Get<Sprite>(sprite);
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static Text Label(GameObject parent, string name, string value, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool bold = false)
    {
        var go = Rect(parent, name, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>
    /// The face and the button share one object, with the caption as a child of the same size. The
    /// button is returned so the caller can set further options.
    /// </summary>
    public static Button TextButton(GameObject parent, string name, string caption, Color face, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Rect(parent, name, anchor, position, size);
        Panel(go, face, "ui/round");
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(go, "Text", caption, 28, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        return button;
    }
}
