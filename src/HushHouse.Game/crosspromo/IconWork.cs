/*
 * Cycles icons on a timer that Start sets going and ChangeIcon renews on each call. Show sets
 * picture and link together, so OpenGame opens the page of the icon last shown. CrossWork and
 * OpenAgain toggle visibility only.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>A self-contained icon cycler: icons and links come from the scene; a close button hides it for 10 s.</summary>
public class IconWork : Behaviour
{
    public const float HiddenSeconds = 10f;

    public Sprite[] IconImages = Array.Empty<Sprite>();
    public string[] URLOfIcons = Array.Empty<string>();
    [Required] public Image? IconImageInUI;
    public float TimeToChangeTheIcon = 5f;
    public string URLToOpen = "";
    public int IconNum;
    public GameObject? CrossButtonGameObject;

    protected override void Start()
    {
        IconNum = 0;
        Show(0);
        Invoke(nameof(ChangeIcon), TimeToChangeTheIcon);
    }

    void Show(int index)
    {
        if (index < 0 || index >= IconImages.Length) return;
        if (IconImageInUI != null) IconImageInUI.Sprite = IconImages[index];
        // An icon without a matching link clears the address, so a tap does nothing rather than
        // open the previous icon's page.
        URLToOpen = index < URLOfIcons.Length ? URLOfIcons[index] : "";
    }

    public void ChangeIcon()
    {
        // With three icons, successive calls show 0, 1, 2, then only reset the index, so the last
        // icon stays for two intervals.
        if (IconNum < IconImages.Length)
        {
            Show(IconNum);
            IconNum++;
        }
        else
        {
            IconNum = 0;
        }
        Invoke(nameof(ChangeIcon), TimeToChangeTheIcon);
    }

    public void OpenGame()
    {
        if (!string.IsNullOrEmpty(URLToOpen)) Application.OpenURL(URLToOpen);
    }

    public void CrossWork()
    {
        // Remembered here because OpenAgain must reactivate this same object.
        CrossButtonGameObject = UiSystem.Current?.EventSystem.CurrentSelectedGameObject;
        IconImageInUI?.GameObject.SetActive(false);
        CrossButtonGameObject?.SetActive(false);
        Invoke(nameof(OpenAgain), HiddenSeconds);
    }

    public void OpenAgain()
    {
        IconImageInUI?.GameObject.SetActive(true);
        CrossButtonGameObject?.SetActive(true);
    }
}
