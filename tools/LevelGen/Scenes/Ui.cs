/*
 * Turns short calls into the JSON components and objects from which the screens are built. Rect is
 * the base of the placement helpers: Stretch and Centered only fix some of its arguments, and
 * Label and Button place themselves through these. Button also takes click entries, which Call can
 * make. Apart from the shared colours there is no state, and the helpers create new nodes on each
 * call, which matters because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>Building blocks of the screens: canvas 1280 x 720, origin top-left, y down.</summary>
public static class Ui
{
    /// <summary>
    /// Has to stay a constant, since Button uses it as a default parameter value.
    /// </summary>
    public const string Ink = "#1B2440";
    public const string CardColor = "#F4EBDD";
    /// <summary>
    /// Readonly guards the reference only: the array is shared, so writing to an element would
    /// change the colour for every later user.
    /// </summary>
    public static readonly double[] Dim = [0.02, 0.03, 0.08, 0.78];
    public static readonly double[] Panel = [0.06, 0.08, 0.16, 0.8];

    /// <summary>
    /// Anchors are fractions of the parent, and pos runs from the anchor to the pivot. With equal
    /// anchors size is the box's own size; with anchors apart it is added to the span between them.
    /// </summary>
    public static JsonObject Rect(double[] anchorMin, double[] anchorMax, double[] pivot, double[] pos, double[] size)
        => C("RectTransform", new { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size });

    /// <summary>
    /// Anchors on opposite corners with zero size difference make the box follow its parent at any
    /// size.
    /// </summary>
    public static JsonObject Stretch() => Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]);

    /// <summary>
    /// Anchors and pivot all sit in the middle, so [0, -150] puts the box's centre 150 above the
    /// parent's centre.
    /// </summary>
    public static JsonObject Centered(double[] pos, double[] size) => Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], pos, size);

    /// <summary>
    /// Writes no Alignment, so the component's own default applies; Label is the variant that sets
    /// one.
    /// </summary>
    public static JsonObject Text(string value, int size, string color = "#FFFFFF", bool bold = true)
        => C("Text", new { Value = value, FontSize = size, Color = color, Bold = bold });

    /// <summary>
    /// RaycastTarget is written only when the caller gives a value; null leaves the property out
    /// instead of writing false. The colour is an object so that both a hex string and a number
    /// array fit.
    /// </summary>
    public static JsonObject Image(string sprite, object color, bool? raycastTarget = null)
        => raycastTarget is bool r ? C("Image", new { Sprite = sprite, Color = color, RaycastTarget = r }) : C("Image", new { Sprite = sprite, Color = color });

    /// <summary>
    /// Array defaults can't stand in a parameter list, so null stands for them: the parent's centre
    /// and a box of 900 by 60.
    /// </summary>
    public static JsonObject Label(string name, string text, int size, string color = "#FFFFFF", double[]? pos = null, double[]? box = null,
        bool bold = true, string anchor = "MiddleCenter", bool active = true)
        => O(name, active: active, comps: [Centered(pos ?? [0, 0], box ?? [900, 60]),
            C("Text", new { Value = text, FontSize = size, Color = color, Bold = bold, Alignment = anchor })]);

    /// <summary>
    /// Makes one click entry for a button. The properties of extra are written last, so they
    /// replace a Target, Method or Argument of the same name.
    /// </summary>
    public static JsonObject Call(string target, string method, string? argument = null, object? extra = null)
    {
        var call = J(new { Target = target, Method = method });
        if (argument is not null) call["Argument"] = argument;
        // Each value already belongs to the node made from extra, and a JsonNode with a parent
        // can't be added to another, hence the clone. A JSON null stays null.
        if (extra is not null) foreach (var (k, v) in J(extra)) call[k] = v?.DeepClone();
        return call;
    }

    /// <summary>A rounded button, centred unless <paramref name="anchor"/> pins it (anchor point, pivot).</summary>
    public static JsonObject Button(string name, string text, double[] pos, double[] size, IEnumerable<JsonNode> calls, string color = "#FFC933",
        string textColor = Ink, string? tag = null, int font = 34, (double[] Anchor, double[] Pivot)? anchor = null, string? icon = null, bool active = true)
    {
        // The one anchor point serves as both minimum and maximum, so the button keeps its size
        // and pos is measured from that point to the pivot.
        var rect = anchor is { } a ? Rect(a.Anchor, a.Anchor, a.Pivot, pos, size) : Centered(pos, size);
        var comps = new List<JsonNode> { rect, Image("rounded_rect", color), C("Button", new { OnClickCalls = calls.ToArray() }) };
        var kids = new List<JsonNode>();
        // The icon is a square of 0.62 of the button's height, so a button 100 high gets one of
        // 62. It is no raycast target, which leaves the clicks to the button beneath.
        if (icon is not null)
            kids.Add(O("Icon", comps: [Centered([0, 0], [size[1] * 0.62, size[1] * 0.62]), Image(icon, textColor, raycastTarget: false)]));
        // An empty text adds no label child, which is how a button shows an icon alone.
        if (text.Length > 0)
            kids.Add(O("Label", comps: [Stretch(), Text(text, font, textColor)]));
        return O(name, tag: tag, comps: comps, children: kids, active: active);
    }
}
