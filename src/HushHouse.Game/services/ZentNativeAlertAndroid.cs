using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The native alert box. On the desktop the "native" popup is a modal message box that the game draws
/// itself (<see cref="NativeAlertBox"/>); each alert is one popup object, the last one kept in <see cref="zentPopup"/>.
/// </summary>
public static class ZentNativeAlertAndroid
{
    /// <summary>The popup of the last alert shown.</summary>
    static readonly RunLocal<NativePopup?> zentPopupOfRun = new();
    public static NativePopup? zentPopup { get => zentPopupOfRun.Value; set => zentPopupOfRun.Value = value; }

    /// <summary>Creates the box for a popup; the desktop build draws it, tests may record it.</summary>
    public static Action<NativePopup> Presenter { get; set; } = NativeAlertBox.Present;

    public static void showAlertBox(string msg)
    {
        var popup = new NativePopup(msg ?? "");
        zentPopup = popup;
        Log.Info("Alert: " + popup.Message);
        try { Presenter(popup); }
        catch (Exception e) { Log.Error($"The alert box could not be shown: {e.Message}"); }
    }
}

/// <summary>One alert: its text and whether the player has closed it.</summary>
public sealed class NativePopup
{
    public NativePopup(string message) => Message = message;
    public string Message { get; }
    public bool Closed { get; private set; }
    public event Action? ClosedEvent;
    public void Close()
    {
        if (Closed) return;
        Closed = true;
        ClosedEvent?.Invoke();
    }
}
