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

    static readonly RunLocal<GTLevelSelection?> instanceOfRun = new();
    public static GTLevelSelection? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }
    static readonly RunLocal<ClickAction?> onLvlClickedHandlers = new();
    public static event ClickAction? OnLvlClicked
    {
        add => onLvlClickedHandlers.Ref += value;
        remove => onLvlClickedHandlers.Ref -= value;
    }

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
        int max = Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0);
        // nothing left to unlock: no offer of a video that would unlock nothing
        Transform.Find("UnlockBtn")?.GameObject.SetActive(max < last);
        if (_lvlsBtnsParent == null) return;
        var buttons = _lvlsBtnsParent.Transform;
        // a locked level answers too: it says what opens it (its locked look stays)
        for (int i = max + 1; i < buttons.ChildCount; i++)
            if (buttons.GetChild(i).GetComponent<Button>() is { } locked) locked.Interactable = true;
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
        if (IsLocked(btn))
        {
            if (Transform.Find("Hint")?.GetComponent<Text>() is { } hint) hint.Value = LockedText(level);
            return;
        }
        GTSessionManager._selectedLvl = level;
        onLvlClickedHandlers.Value?.Invoke();
    }

    /// <summary>A level button still shows its padlock: the level is locked.</summary>
    public static bool IsLocked(Component button) => button.Transform.Find("Lock") is { GameObject.ActiveSelf: true };

    /// <summary>What a press on locked level <paramref name="level"/> (0-based) says.</summary>
    public static string LockedText(int level) => LockedText(level, Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0));

    /// <summary>What a press on locked level <paramref name="level"/> says with <paramref name="unlocked"/> the newest open one (both 0-based).</summary>
    public static string LockedText(int level, int unlocked) => level == unlocked + 1
        ? string.Create(CultureInfo.InvariantCulture, $"Level {level + 1} is locked: finish level {level} to open it.")
        : string.Create(CultureInfo.InvariantCulture, $"Level {level + 1} is locked: finish the levels before it (level {unlocked + 1} is next).");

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
