using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Opens this app's page in the store app.</summary>
public static class ZentNativeRateUs
{
    public const string MarketBase = "market://details?id=";

    public static string RateUsUrl => MarketBase + Uri.EscapeDataString(Application.Identifier);

    public static void openNativeRateUs() => Application.OpenURL(RateUsUrl);
}
