using System.Globalization;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The level selection panel: one button per level (child index = level index). Every time the panel opens
/// the buttons up to the highest unlocked level are unlocked, numbered and given their stars; pressing an
/// unlocked one stores the level in the session and raises <see cref="OnLvlClicked"/>.
/// </summary>
public class GTLevelSelection : Behaviour
{
    public delegate void ClickAction();

    [Required] public GameObject? _lvlsBtnsParent;
    [Required] public GameObject? _ShopScreen;
    public Sprite? lvlButton;

    public static GTLevelSelection? instance;
    public static event ClickAction? OnLvlClicked;

    static GTSoundManager? Sound => GTSoundManager.instance_ is { IsDestroyed: false } s ? s : null;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => UpdateLevelsUI();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void UpdateLevelsUI()
    {
        int last = GTConstants.TOTAL_LEVELS - 1;
        if (Prefs.GetInt(GTConstants.kKEYUNLOCKONELEVEL, 0) == 1)
        {
            int unlocked = Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0);
            if (unlocked < last)
            {
                Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, unlocked + 1);
                Prefs.SetInt(GTConstants.kKEYUNLOCKONELEVEL, 0);
            }
        }
        if (_lvlsBtnsParent == null) return;
        int max = Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0);
        var buttons = _lvlsBtnsParent.Transform;
        for (int i = 0; i <= max && i < buttons.ChildCount; i++)
        {
            var child = buttons.GetChild(i);
            var button = child.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            var image = child.GetComponent<Image>();
            if (image != null && lvlButton != null) image.Sprite = lvlButton;
            // The padlock is part of the locked look.
            child.Find("Lock")?.GameObject.SetActive(false);
            var label = child.Find("Text")?.GetComponent<Text>();
            if (label != null) label.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            int stars = Prefs.GetInt(i.ToString(CultureInfo.InvariantCulture) + "_Star_", 0);
            for (int j = 1; j <= stars; j++)
            {
                var star = child.Find("Star" + j.ToString(CultureInfo.InvariantCulture));
                if (star == null) break;
                star.GameObject.SetActive(true);
            }
        }
    }

    public void LvlButtonClick(Button btn)
    {
        Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        if (btn == null || !btn.Interactable) return;
        if (!ButtonTags.TryParse(btn, out int level)) return;
        GTSessionManager._selectedLvl = level;
        OnLvlClicked?.Invoke();
    }

    /// <summary>
    /// The watch-video button: a completed rewarded video marks one more level to unlock and refreshes the
    /// buttons at once. When no video is available the ad manager tells the player.
    /// </summary>
    public void UnlockOneLevelByRewardedVideo()
    {
        Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        if (Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0) >= GTConstants.TOTAL_LEVELS - 1)
        {
            Log.Info("Every level is already unlocked.");
            return;
        }
        ZentAdsManager.instance.ShowRewardedVideo(OnUnlockVideo);
    }

    void OnUnlockVideo(string adState, string adTag)
    {
        if (adState != "incentivized_result_complete") return;
        Prefs.SetInt(GTConstants.kKEYUNLOCKONELEVEL, 1);
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.WatchVideoUnlockLvl);
        if (!IsDestroyed && GameObject.ActiveInHierarchy) UpdateLevelsUI();
    }

    public void ShopScreenEnable()
    {
        Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
        _ShopScreen?.SetActive(true);
    }
}
