using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The desktop's drawing of a native alert: a modal message box (the text and an OK button) over everything,
/// blocking the screens below until the player presses OK. Alerts that come while one shows wait their turn.
/// </summary>
public class NativeAlertBox : Behaviour
{
    public const int SortOrder = 1000;

    readonly Queue<NativePopup> waiting = new();
    Text? message;
    NativePopup? shown;

    static readonly RunLocal<NativeAlertBox?> boxOfRun = new();
    static readonly RunLocal<EngineRuntime?> boxRunOfRun = new();

    /// <summary>The popup on screen, if any.</summary>
    public NativePopup? Shown => shown;

    /// <summary>Shows <paramref name="popup"/> in the running game; without a running game it is only logged.</summary>
    public static void Present(NativePopup popup)
    {
        var run = EngineRuntime.Current;
        if (run == null) return;
        if (boxOfRun.Value == null || boxOfRun.Value.IsDestroyed || !ReferenceEquals(boxRunOfRun.Value, run))
        {
            boxOfRun.Value = Build();
            boxRunOfRun.Value = run;
        }
        boxOfRun.Value.Enqueue(popup);
    }

    /// <summary>The box of the running game, if one was made.</summary>
    public static NativeAlertBox? Current => boxOfRun.Value is { IsDestroyed: false } && ReferenceEquals(boxRunOfRun.Value, EngineRuntime.Current) ? boxOfRun.Value : null;

    static NativeAlertBox Build()
    {
        var root = UiFactory.Canvas("NativeAlertBox", SortOrder);
        GameObject.DontDestroyOnLoad(root);
        var component = root.AddComponent<NativeAlertBox>();
        var dim = UiFactory.Fill(root, "Dim");
        UiFactory.Panel(dim, new Color(0, 0, 0, 0.55f));
        var card = UiFactory.Rect(dim, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300));
        UiFactory.Panel(card, new Color(0.97f, 0.97f, 0.98f), "ui/card");
        component.message = UiFactory.Label(card, "Message", "", 32, new Color(0.12f, 0.12f, 0.16f), new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(580, 160));
        UiFactory.TextButton(card, "OK", "OK", new Color(0.2f, 0.5f, 0.9f), new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(200, 64), component.OK).IsCancel = true;
        dim.SetActive(false);
        return component;
    }

    void Enqueue(NativePopup popup)
    {
        waiting.Enqueue(popup);
        if (shown == null) ShowNext();
    }

    void ShowNext()
    {
        shown = waiting.Count > 0 ? waiting.Dequeue() : null;
        if (message != null) message.Value = shown?.Message ?? "";
        Transform.Find("Dim")?.GameObject.SetActive(shown != null);
    }

    /// <summary>The OK button: closes the alert on screen and shows the next one, if any.</summary>
    public void OK()
    {
        var popup = shown;
        popup?.Close();
        ShowNext();
    }
}
