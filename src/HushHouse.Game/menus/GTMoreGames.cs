using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Which app store a build talks to.</summary>
public enum StorePlatform { Other, Android, WebGL, IPhone }

/// <summary>The more-games popup's button: the maker's developer page in the platform's app store.</summary>
public class GTMoreGames : Behaviour
{
    public const string AndroidDeveloper = "Quiet Mouse Games";
    public const string WebDeveloper = "Quiet Mouse Web";
    public const string IosDeveloper = "quiet-mouse-games";
    public const string IosDeveloperNumber = "1490000000";

    /// <summary>The store of this build; the desktop builds have none.</summary>
    public static StorePlatform Platform { get; set; } = StorePlatform.Other;

    /// <summary>The popup's store button; shown only where there is a store page to open.</summary>
    public GameObject? storeButton;

    protected override void OnEnable() => storeButton?.SetActive(UrlFor(Platform) != null);

    public static string? UrlFor(StorePlatform platform) => platform switch
    {
        StorePlatform.Android => "https://play.google.com/store/apps/developer?id=" + PlusEncoded(AndroidDeveloper),
        StorePlatform.WebGL => "https://play.google.com/store/apps/developer?id=" + PlusEncoded(WebDeveloper),
        StorePlatform.IPhone => "https://apps.apple.com/us/developer/" + Uri.EscapeDataString(IosDeveloper) + "/id" + IosDeveloperNumber,
        _ => null,
    };

    static string PlusEncoded(string name) => Uri.EscapeDataString(name).Replace("%20", "+", StringComparison.Ordinal);

    public void moreAppsButtonAction()
    {
        string? url = UrlFor(Platform);
        if (url == null)
        {
            Log.Info("More games: this platform has no app store.");
            return;
        }
        Application.OpenURL(url);
    }
}
