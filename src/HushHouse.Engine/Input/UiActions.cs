namespace HushHouse.Engine;

/// <summary>
/// The named buttons the UI reads to be driven without a pointer: move the focus, press the focused
/// control, go back. Hosts write them from keys (arrows, Tab, Enter, Space, Escape, Backspace) and pads
/// (D-pad, stick, A, B); code can press them through an <see cref="InputFeed"/>.
/// </summary>
public static class UiActions
{
    public const string Up = "UiUp", Down = "UiDown", Left = "UiLeft", Right = "UiRight";
    /// <summary>The next and the previous control in reading order (Tab, Shift+Tab).</summary>
    public const string Next = "UiNext", Previous = "UiPrevious";
    /// <summary>Press the focused control.</summary>
    public const string Submit = "Submit";
    /// <summary>Back: close the panel and return to the one it came from.</summary>
    public const string Cancel = "Cancel";

    public static readonly string[] All = { Up, Down, Left, Right, Next, Previous, Submit, Cancel };
}
