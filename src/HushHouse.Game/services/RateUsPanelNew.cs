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

    public void SendEmail() => Application.OpenURL(MailUrl);

    public void SendEmail_Or_Open_PlayStore()
    {
        if (totalStars is >= 1 and <= 3) Application.OpenURL(MailUrl);
        else if (totalStars is 4 or 5) Application.OpenURL(StoreUrl);
    }
}
