namespace HushHouse.Game;

/// <summary>The plugin set's alert entry point.</summary>
public static class ZentNativeAlert
{
    public static void showAlertBox(string msg) => ZentNativeAlertAndroid.showAlertBox(msg);
}
