using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The desktop advert SDK's presence in the running game: ticks the SDK once per frame on the main loop
/// (in real time, so adverts run while the game is paused) and draws its banner, interstitial and
/// rewarded-video overlays. Made by the SDK on first use and kept alive across scene loads.
/// </summary>
public class DesktopAdOverlay : Behaviour
{
    public DesktopAdSdk? Sdk;

    protected override void Update()
    {
        if (Sdk == null) return;
        Sdk.Tick(Time.UnscaledDeltaTime);
    }
}
