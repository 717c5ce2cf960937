using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// A key cap under a hint text: the key or pad button of the device in use that does what the text asks
/// ("Traps: Q", "Traps: Y"). The text itself stays as written. Hidden where the host names no key (a phone).
/// </summary>
public sealed class KeyHint : Behaviour
{
    /// <summary>What to show, asked every frame: the label and the prompt, or null for nothing.</summary>
    public Func<string?>? Prompt { get; set; }

    GameObject? cap;
    Text? label;

    /// <summary>True puts the cap over the panel instead of under it (for a button at the foot of the screen).</summary>
    public bool Above { get; private set; }

    /// <summary>The cap's size in canvas units; a button's own key takes a small one.</summary>
    public Vector2 Size { get; private set; } = DefaultSize;
    public static readonly Vector2 DefaultSize = new(470f, 40f);

    /// <summary>Puts a key hint under (or <paramref name="above"/>) <paramref name="panel"/> (once), <paramref name="size"/> large (the default: a hint text's width).</summary>
    public static KeyHint Attach(GameObject panel, Func<string?> prompt, bool above = false, Vector2? size = null)
    {
        var hint = panel.GetComponent<KeyHint>() ?? panel.AddComponent<KeyHint>();
        hint.Prompt = prompt;
        hint.Above = above;
        hint.Size = size ?? DefaultSize;
        // the cap is made now, hidden, and its text asked for once for each device, so that its first showing in
        // play (the door controls as the child reaches a door) and the player's first switch to a pad make nothing
        if (hint.cap is null || hint.cap.IsDestroyed)
        {
            hint.Build();
            hint.cap!.SetActive(false);
        }
        Input.AskForEveryDevice(prompt);
        return hint;
    }

    protected override void LateUpdate()
    {
        string? value = Prompt?.Invoke();
        if (string.IsNullOrEmpty(value))
        {
            if (cap is { IsDestroyed: false, ActiveSelf: true }) cap.SetActive(false);
            return;
        }
        if (cap is null || cap.IsDestroyed) Build();
        if (!cap!.ActiveSelf) cap.SetActive(true);
        if (label is not null && label.Value != value) label.Value = value;
    }

    void Build()
    {
        // just under the hint (canvas y runs down), or just over it, a few units clear of it
        float gap = Size.Y / 2f + 6f;
        cap = Above
            ? UiFactory.Rect(GameObject, "KeyHint", new Vector2(0.5f, 0f), new Vector2(0f, -gap), Size)
            : UiFactory.Rect(GameObject, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0f, gap), Size);
        UiFactory.Panel(cap, new Color(0.05f, 0.06f, 0.1f, 0.85f), "ui/round", blocksPointer: false);
        label = UiFactory.Label(cap, "Text", "", Size.Y >= 40f ? 24 : 20, new Color(1f, 0.88f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size.X - 10f, Size.Y - 4f), bold: true);
        label.RaycastTarget = false;
    }

    // "Label: KEY" texts already made: the hints ask every frame, and the answer changes only with the device or a binding
    static readonly Dictionary<(string Label, string Prompt), string> made = new();

    /// <summary>"Label: KEY" for one action the host names, or null; allocates nothing once made.</summary>
    public static string? For(string label, string action)
    {
        if (Input.PromptFor(action) is not { Length: > 0 } p) return null;
        if (made.TryGetValue((label, p), out var text)) return text;
        if (made.Count > 256) made.Clear();
        return made[(label, p)] = $"{label}: {p}";
    }

    static readonly Dictionary<(string, string), string> pairs = new();

    /// <summary>Two hints side by side ("Move: W A S D   Run: Shift"), or the one the host names; allocates nothing once made.</summary>
    public static string? Both(string? first, string? second)
    {
        if (first is null || second is null) return first ?? second;
        if (pairs.TryGetValue((first, second), out var text)) return text;
        if (pairs.Count > 64) pairs.Clear();
        return pairs[(first, second)] = $"{first}   {second}";
    }

    /// <summary>"Label: KEY" for an action the host names, or null.</summary>
    public static string? For(string label, params string[] actions)
    {
        var keys = new List<string>();
        foreach (var a in actions)
            if (Input.PromptFor(a) is { Length: > 0 } p && !keys.Contains(p)) keys.Add(p);
        return keys.Count == 0 ? null : $"{label}: {string.Join("  ", keys)}";
    }
}
