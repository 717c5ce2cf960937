using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The rate-us dialog of the main menu: tapping a star fills the stars up to it and shows yes and no;
/// confirming sends one to three stars as feedback mail and four or five to the app's store page.
/// </summary>
public class RateUsPanelNew : Behaviour
{
    public const string StoreDetailsBase = "https://play.google.com/store/apps/details?id=";

    public string email = "";
    public string subject = "";
    public string body = "";
    public GameObject[] hollowStars = Array.Empty<GameObject>();
    public GameObject[] fillStars = Array.Empty<GameObject>();
    [Required] public GameObject? yesBTN;
    [Required] public GameObject? noBTN;
    public int totalStars;

    protected override void Awake()
    {
        yesBTN?.SetActive(false);
        noBTN?.SetActive(false);
        foreach (var star in fillStars) star?.SetActive(false);
    }

    public void Disble_FillStars()
    {
        foreach (var star in fillStars) star?.SetActive(false);
    }

    public void Enable_Star_Fill_Image(int index)
    {
        if (index < 0 || index >= fillStars.Length)
        {
            Log.Warning($"{this}: there is no star {index + 1}.");
            return;
        }
        totalStars = index + 1;
        ShowStarsUpTo(index);
    }

    public void Check_Star_Count(int star)
    {
        Disble_FillStars();
        if (star < 0 || star > 4) return;
        totalStars = star + 1;
        ShowStarsUpTo(star);
    }

    void ShowStarsUpTo(int index)
    {
        yesBTN?.SetActive(true);
        noBTN?.SetActive(true);
        for (int i = 0; i <= index && i < fillStars.Length; i++) fillStars[i]?.SetActive(true);
    }

    /// <summary>The feedback mail link; subject and body are percent-encoded so their spaces and signs survive.</summary>
    public string MailUrl => "mailto:" + email + "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");

    public static string StoreUrl => StoreDetailsBase + Uri.EscapeDataString(Application.Identifier);

    public void SendEmail() => OpenMail();

    public void SendEmail_Or_Open_PlayStore()
    {
        if (totalStars is >= 1 and <= 3) OpenMail();
        else if (totalStars is 4 or 5) Application.OpenURL(StoreUrl);
    }

    /// <summary>The alert shown when no mail program took the feedback mail: the address to write to instead.</summary>
    public static string NoMailProgramMessage(string address, bool copied)
        => $"No mail program opened.\nPlease write to\n{address}" + (copied ? "\n(copied to the clipboard)" : "");

    /// <summary>
    /// Opens the feedback mail; where no program takes it (a desktop without a mail program) the player is told, with
    /// the address to write to, once the system's handler has answered. The panel closes at once, so the menus'
    /// manager (always there) waits for the answer.
    /// </summary>
    void OpenMail()
    {
        var opening = Application.OpenURL(MailUrl);
        if (opening.State == UrlOpeningState.Opened) return;
        var waiter = (Behaviour?)GameObject.FindObjectOfType<GTMenusManager>() ?? this;
        waiter.StartCoroutine(TellIfNotOpened(opening, email));
    }

    static System.Collections.IEnumerator TellIfNotOpened(UrlOpening opening, string address)
    {
        while (opening.State == UrlOpeningState.Pending) yield return null;
        if (opening.State == UrlOpeningState.Opened) yield break;
        Log.Warning($"no mail program opened the feedback mail to {address}");
        ZentNativeAlertAndroid.showAlertBox(NoMailProgramMessage(address, Application.CopyToClipboard(address)));
    }
}
