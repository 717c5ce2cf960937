using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>A demonstration button for the alert box.</summary>
public class ZentNativePopup_Example : Behaviour
{
    public const string TestText = "This is a test alert from HushHouse.";

    public void showPopup() => ZentNativeAlertAndroid.showAlertBox(TestText);
}
