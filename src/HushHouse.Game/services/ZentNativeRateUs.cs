using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Opens this app's page. A market:// link means nothing on a desktop (no store app answers it), so the page is
/// the store's https page, which any browser opens.
/// </summary>
public static class ZentNativeRateUs
{
    public static string RateUsUrl => RateUsPanelNew.StoreUrl;

    public static void openNativeRateUs() => Application.OpenURL(RateUsUrl);
}
