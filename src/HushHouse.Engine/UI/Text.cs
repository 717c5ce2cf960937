namespace HushHouse.Engine;

/// <summary>
/// A text label. Its string is <see cref="Value"/> (a member cannot share its class's name). Unlike images,
/// labels let the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    int fontSize = 24;

    public Text() => Color = new Color(0.1f, 0.1f, 0.1f);

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Height of a line in canvas pixels, at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public override bool RaycastTarget { get; set; }
}
