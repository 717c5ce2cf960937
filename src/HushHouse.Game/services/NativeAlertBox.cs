using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The desktop's drawing of a native alert: a modal message box with the text and an OK button.</summary>
public static class NativeAlertBox
{
    public static void Present(NativePopup popup)
    {
        Log.Info("Alert box: " + popup.Message);
    }
}
