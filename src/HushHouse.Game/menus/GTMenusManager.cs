using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The menus scene's controller: switches between its panels by the tags of the buttons, starts the menu
/// music, places the cross-promotion icon for the main menu, and loads the gameplay scene behind the loading
/// image when a level is picked.
/// </summary>
public class GTMenusManager : Behaviour
{
    [Required] public GameObject? _mainmenuScreen;
    [Required] public GameObject? _settingsScreen;
    [Required] public GameObject? _exitScreen;
    [Required] public GameObject? _levelSelection;
    [Required] public GameObject? _shopScreen;
    [Required] public GameObject? _moreGamesPopupScreen;
    [Required] public GameObject? _LoadingImage;
    [Required] public GameObject? RateUsPanel;

    static GTSoundManager? Sound => GTSoundManager.instance_ is { IsDestroyed: false } s ? s : null;
    static CrossPromoClientController? CrossPromo => CrossPromoClientController.IsPresent ? CrossPromoClientController.Instance : null;

    protected override void OnEnable() => GTLevelSelection.OnLvlClicked += GTLevelSelection_OnLvlClicked;

    protected override void OnDisable() => GTLevelSelection.OnLvlClicked -= GTLevelSelection_OnLvlClicked;

    protected override void Start()
    {
        // A level left paused or ended leaves the global time scale near 0, which would freeze the
        // icon rotation and the tweens of this scene.
        Time.TimeScale = 1f;
        ShowContinueLevel();
        Sound?.PlayMusic(GTSoundManager.SoundName.MMMUSIC);
        if (CrossPromo is { } promo)
        {
            promo.HideIcons();
            promo.ShowIcons(CrossPromoClientController.ScreeName.MainMenu);
        }
    }

    static void Click() => Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);

    static void HideCrossPromo() => CrossPromo?.HideIcons();

    public void menusButtonClick(Button btn)
    {
        Click();
        if (!ButtonTags.TryParse(btn, out int tag)) return;
        GameObject? panel = null;
        switch ((MenusBtnsTag)tag)
        {
            case MenusBtnsTag.SETTINGS:
                HideCrossPromo();
                ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.SettingsBtn);
                ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.MainMenu);
                panel = _settingsScreen;
                break;
            case MenusBtnsTag.EXIT:
                HideCrossPromo();
                ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.ExitBtn);
                ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.MainMenu);
                panel = _exitScreen;
                break;
            case MenusBtnsTag.LEVELSELECTION:
                HideCrossPromo();
                ZentAdsManager.instance.showCrossPromoInterstitial(ZentCBLocation.SelectionScene);
                ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.PlayBtn);
                panel = _levelSelection;
                break;
            case MenusBtnsTag.SHOP:
                HideCrossPromo();
                panel = _shopScreen;
                break;
            case MenusBtnsTag.MOREGAMES:
                HideCrossPromo();
                ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.MoreGamesBtn);
                panel = _moreGamesPopupScreen;
                break;
        }
        panel?.SetActive(true);
        _mainmenuScreen?.SetActive(false);
    }

    public void backToMainMenuFrom(GameObject fromGameObj)
    {
        Click();
        fromGameObj?.SetActive(false);
        _mainmenuScreen?.SetActive(true);
    }

    /// <summary>
    /// The shop's back button: the shop closes; the main menu comes back unless the shop was opened over the
    /// level selection, which then shows again.
    /// </summary>
    public void backFromShop(GameObject fromGameObj)
    {
        fromGameObj?.SetActive(false);
        if (_levelSelection == null || !_levelSelection.ActiveSelf) _mainmenuScreen?.SetActive(true);
    }

    public void exitScreenBtnActions(Button btn)
    {
        Click();
        if (!ButtonTags.TryParse(btn, out int tag)) return;
        if (tag != 0)
        {
            Application.Quit();
            return;
        }
        _exitScreen?.SetActive(false);
        _mainmenuScreen?.SetActive(true);
    }

    public void GoToRateUs()
    {
        RateUsPanel?.SetActive(true);
        HideCrossPromo();
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.RateUsBtn);
    }

    /// <summary>Continue: straight into the newest unlocked level.</summary>
    public void ContinueBtnClick()
    {
        Click();
        GTSessionManager._selectedLvl = GTSessionManager.ContinueLevel();
        GTLevelSelection_OnLvlClicked();
    }

    /// <summary>Names the level Continue plays on its button.</summary>
    void ShowContinueLevel()
    {
        var label = _mainmenuScreen?.Transform.Find("ContinueBtn/Level")?.GetComponent<Text>();
        if (label is not null) label.Value = "LEVEL " + (GTSessionManager.ContinueLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GTLevelSelection_OnLvlClicked()
    {
        if (CrossPromo is { } promo)
        {
            promo.HideIcons();
            promo.ShowIcons(CrossPromoClientController.ScreeName.Loading);
        }
        Sound?.StopMusic();
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.LevelPlay, GTSessionManager._selectedLvl + 1);
        _LoadingImage?.SetActive(true);
        SceneManager.LoadSceneAsync(GTConstants.SceneNames.GAMEPLAY);
    }
}
