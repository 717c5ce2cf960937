using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Owns the gameplay scene's HUD and the screens over it: starts play when the objective is confirmed and turns the
/// end and pause screens' buttons (told apart by their decimal tags) into scene loads.
/// </summary>
public sealed class GTGamePlayUIManager : Behaviour
{
    public delegate void StartGame();

    /// <summary>The player confirmed the objective: play starts.</summary>
    static readonly RunLocal<StartGame?> onStartGameHandlers = new();
    public static event StartGame? OnStartGame
    {
        add => onStartGameHandlers.Ref += value;
        remove => onStartGameHandlers.Ref -= value;
    }

    [Required] public GameObject? _ObjectiveScreen;
    [Required] public GameObject? _PauseScreen;
    [Required] public GameObject? _LevelFailScreen;
    [Required] public GameObject? _LevelCompltScreen;
    public GameObject? _RateUsScreen;
    [Required] public GameObject? _LoadingScreen;
    [Required] public GameObject? _mainUI;
    public GameObject? _DoorInteractiveText;
    public GameObject? _ObjectivesBtnScreen;
    public GameObject? _TrapSelectionScreen;
    public GameObject? _ControlsTutorialPanel;
    public GameObject? _TrapsTutorialPanel;
    public GameObject? _TrapSelectionTutorialPanel;

    static readonly RunLocal<GTGamePlayUIManager?> instanceOfRun = new();
    public static GTGamePlayUIManager? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    public GameObject? _jumpButton, _standButton, _crawlButton;
    public GameObject? _DoorInvisibleButton;
    /// <summary>The level countdown.</summary>
    public Text? _timerText;

    /// <summary>This app's page for a rating: the store's https page (a market:// link opens nothing on a desktop).</summary>
    public static string RateUsUrl => ZentNativeRateUs.RateUsUrl;

    // A scene load has been asked for: later presses on the screens must not ask again (a second press on
    // "replay" would otherwise step the level back twice).
    bool loadRequested;

    protected override void Awake()
    {
        instance = this;
        // the HUD's buttons answer keys and pad buttons too
        if (GetComponent<HudShortcuts>() is null) GameObject.AddComponent<HudShortcuts>();
        // the phone's controls only where touch drives the game
        if (GetComponent<PhoneControls>() is null) GameObject.AddComponent<PhoneControls>();
        // hidden, unseen, seen or chased, and where from
        if (GetComponent<StealthIndicator>() is null) GameObject.AddComponent<StealthIndicator>();
        // what the sounds that matter say, and from where, for a player who cannot hear them
        if (GetComponent<SoundCaptions>() is null) GameObject.AddComponent<SoundCaptions>();
        AttachKeyHints();
    }

    /// <summary>The key or pad button beside each hint text, for the device in use.</summary>
    void AttachKeyHints()
    {
        if (_ControlsTutorialPanel?.Transform.Find("Card")?.GameObject is { } card)
        {
            var description = _ControlsTutorialPanel.GetComponent<ControlsTutorialScript>()?._description;
            KeyHint.Attach(card, () => description?.Value == ControlsTutorialScript.TouchPadHint
                ? KeyHint.For("Look", GameActions.LookX) : KeyHint.Both(KeyHint.For("Move", GameActions.MoveY), KeyHint.For("Run", GameActions.Run)));
        }
        if (_TrapsTutorialPanel is { } traps) KeyHint.Attach(traps, () => KeyHint.For("Traps", GameActions.Traps));
        if (_TrapSelectionTutorialPanel is { } choose)
            KeyHint.Attach(choose, () => KeyHint.For("Choose", GameActions.TrapChoices) ?? KeyHint.For("Choose", UiActions.Submit));
        if (_mainUI?.Transform.Find("DoorText")?.GameObject is { } door) KeyHint.Attach(door, () => KeyHint.For("Open", GameActions.Use));
        // in play the window holds the mouse for looking, so the HUD's own buttons answer to keys: each names its key
        // (the first-sight hint names the trap key itself, over where the trap button's would be)
        var small = new System.Numerics.Vector2(96f, 30f);
        if (_mainUI?.Transform.Find("PauseButton")?.GameObject is { } pause) KeyHint.Attach(pause, () => Input.PromptFor(GameActions.Pause), size: small);
        if (_mainUI?.Transform.Find("ObjectivesButton")?.GameObject is { } goal) KeyHint.Attach(goal, () => Input.PromptFor(GameActions.Objective), size: small);
        if (_mainUI?.Transform.Find("TrapButton")?.GameObject is { } trap)
            KeyHint.Attach(trap, () => _TrapsTutorialPanel is { ActiveInHierarchy: true } ? null : Input.PromptFor(GameActions.Traps), size: small);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        GTObjectiveControl.OnOKClicked += GTObjectiveControl_OnOKClicked;
        GTLevelFail.OnBtnClicked += GTLevelFail_OnBtnClicked;
        GTLevelComplete.OnBtnClicked += GTLevelComplete_OnBtnClicked;
        GTPause.OnBtnClicked += GTPause_OnBtnClicked;
        GTRateUS.OnBtnClicked += GTRateUS_OnBtnClicked;
    }

    protected override void OnDisable()
    {
        GTObjectiveControl.OnOKClicked -= GTObjectiveControl_OnOKClicked;
        GTLevelFail.OnBtnClicked -= GTLevelFail_OnBtnClicked;
        GTLevelComplete.OnBtnClicked -= GTLevelComplete_OnBtnClicked;
        GTPause.OnBtnClicked -= GTPause_OnBtnClicked;
        GTRateUS.OnBtnClicked -= GTRateUS_OnBtnClicked;
    }

    protected override void Start()
    {
        if (GTSessionManager._selectedLvl == 0) return;
        Time.TimeScale = 0f;
        _ObjectiveScreen?.SetActive(true);
    }

    /// <summary>The host's pause key (Escape, a gamepad's Start) arrives as the "Pause" button.</summary>
    public const string PauseButtonName = GameActions.Pause;

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.Restart) && !loadRequested && (PlayInput.IsPlaying || _PauseScreen is { ActiveSelf: true }))
        {
            // the quick-restart key: the level again from its start, as the pause screen's restart does
            ClickSound();
            RestartLevel();
            return;
        }
        if (!Input.GetButtonDown(PauseButtonName) || loadRequested) return;
        // the same key already pressed a panel's back control (Escape is both pause and back)
        if (UiSystem.Current?.Navigation.BackTakenThisFrame == true) return;
        // During play the key does what the HUD's pause button does; on the pause screen it resumes, unless the
        // pause screen's advert still covers it (the game would run on under the advert).
        if (_PauseScreen is { ActiveSelf: true })
        {
            if (AudioListener.Pause) return;
            ClickSound();
            Time.TimeScale = 1f;
            _PauseScreen.SetActive(false);
        }
        else if (_mainUI is { ActiveInHierarchy: true } && Time.TimeScale == 1f)
        {
            PauseBtnClicked();
        }
    }

    // ---- HUD buttons ----

    public void PauseBtnClicked()
    {
        Time.TimeScale = 0f;
        ClickSound();
        ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.MainMenu);
        _PauseScreen?.SetActive(true);
    }

    public void ObjectivesBtnClicked()
    {
        Time.TimeScale = 0f;
        _ObjectivesBtnScreen?.SetActive(true);
    }

    public void TrapScreenBtnClicked()
    {
        Time.TimeScale = 0.01f;
        ClickSound();
        _TrapSelectionScreen?.SetActive(true);
        if (Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0) == 0) _TrapSelectionTutorialPanel?.SetActive(true);
    }

    public void DoorBtnClicked()
    {
        if (VEPlayerTriggerHandler.instance is { } child) child.opendoorCALL = true;
        else Log.Error($"{this}: door button pressed without a child in the scene");
        GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.DoorSoundSFX);
    }

    /// <summary>
    /// Takes down every hint over the play view (the controls and trap tutorials, the arrow over the adult, the vent
    /// arrows): an end screen or cut scene is never drawn under one.
    /// </summary>
    public void HideHints()
    {
        foreach (var panel in new[] { _ControlsTutorialPanel, _TrapsTutorialPanel, _TrapSelectionTutorialPanel, TrapsHandler.instance?.arrow })
            if (panel is { IsDestroyed: false, ActiveSelf: true }) panel.SetActive(false);
        foreach (var sight in GameObject.FindObjectsOfType<CameraSight>())
        {
            foreach (var a in sight.arrows)
                if (a is { IsDestroyed: false, ActiveSelf: true }) a.SetActive(false);
        }
    }

    /// <summary>Shows the seconds left in plain decimal.</summary>
    public void updateTimeUI(int timeValue)
    {
        if (_timerText is not null) _timerText.Value = NumberText.Of(timeValue);
    }

    /// <summary>
    /// Takes down the screens that hold play (trap screen, objectives recall, pause) and lets the game run at
    /// full speed: a catch or the goal that comes while one is open still plays its cut scene and ends the level
    /// (under the trap screen's slow time the 12.5 s of the caught scene would last twenty minutes).
    /// </summary>
    public void CloseScreensOverPlay()
    {
        if (_TrapSelectionScreen is { IsDestroyed: false, ActiveSelf: true } traps)
        {
            if (traps.GetComponent<TrapSelection>() is { } selection) selection.BackBtnClicked();
            else traps.SetActive(false);
        }
        _TrapSelectionTutorialPanel?.SetActive(false);
        if (_ObjectivesBtnScreen is { IsDestroyed: false, ActiveSelf: true } recall) recall.SetActive(false);
        if (_PauseScreen is { IsDestroyed: false, ActiveSelf: true } pause) pause.SetActive(false);
        Time.TimeScale = 1f;
    }

    // ---- screens ----

    void GTObjectiveControl_OnOKClicked()
    {
        ClickSound();
        _ObjectiveScreen?.SetActive(false);
        _mainUI?.SetActive(true);
        if (Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0) == 0)
        {
            _ControlsTutorialPanel?.SetActive(true);
            Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        }
        onStartGameHandlers.Value?.Invoke();
    }

    void GTPause_OnBtnClicked(GameObject btn)
    {
        ClickSound();
        if (!TryReadTag(btn, out int tag)) return;
        switch (tag)
        {
            case 0:
                RestartLevel();
                break;
            case 1:
                if (!BeginLoad()) return;
                SceneManager.LoadSceneAsync(GTConstants.SceneNames.MENUS);
                ShowLoadingIcons();
                break;
            default:
                Time.TimeScale = 1f;
                _PauseScreen?.SetActive(false);
                break;
        }
    }

    void GTLevelComplete_OnBtnClicked(GameObject btn)
    {
        ClickSound();
        _LoadingScreen?.SetActive(true);
        if (!TryReadTag(btn, out int tag) || loadRequested) return;
        loadRequested = true;
        string scene;
        switch (tag)
        {
            case 0:
                GTSessionManager._selectedLvl -= 1;
                scene = GTConstants.SceneNames.GAMEPLAY;
                break;
            case 1:
                scene = GTConstants.SceneNames.MENUS;
                break;
            default:
                scene = GTSessionManager._selectedLvl <= GTConstants.TOTAL_LEVELS - 1 ? GTConstants.SceneNames.GAMEPLAY : GTConstants.SceneNames.MENUS;
                break;
        }
        SceneManager.LoadSceneAsync(scene);
        ShowLoadingIcons();
    }

    void GTLevelFail_OnBtnClicked(GameObject btn)
    {
        ClickSound();
        _LoadingScreen?.SetActive(true);
        if (!TryReadTag(btn, out int tag) || loadRequested) return;
        loadRequested = true;
        SceneManager.LoadSceneAsync(tag == 0 ? GTConstants.SceneNames.GAMEPLAY : GTConstants.SceneNames.MENUS);
    }

    void GTRateUS_OnBtnClicked(GameObject btn)
    {
        ClickSound();
        if (!TryReadTag(btn, out int tag)) return;
        if (tag == 0)
        {
            _RateUsScreen?.SetActive(false);
        }
        else if (tag == 1)
        {
            _RateUsScreen?.SetActive(false);
            Application.OpenURL(RateUsUrl);
        }
    }

    /// <summary>Loads the level again from its start.</summary>
    void RestartLevel()
    {
        if (!BeginLoad()) return;
        SceneManager.LoadSceneAsync(GTConstants.SceneNames.GAMEPLAY);
        ShowLoadingIcons();
    }

    bool BeginLoad()
    {
        if (loadRequested) return false;
        loadRequested = true;
        _LoadingScreen?.SetActive(true);
        return true;
    }

    static void ShowLoadingIcons()
    {
        if (!CrossPromoClientController.IsPresent) return;
        CrossPromoClientController.Instance!.HideIcons();
        CrossPromoClientController.Instance.ShowIcons(CrossPromoClientController.ScreeName.Loading);
    }

    /// <summary>Reads a screen button's tag as a decimal integer; a button tagged otherwise is a scene error.</summary>
    public static bool TryReadTag(GameObject? btn, out int tag)
    {
        tag = 0;
        if (btn is null)
        {
            Log.Error("screen button handler called without its button");
            return false;
        }
        if (int.TryParse(btn.Tag, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tag)) return true;
        Log.Error($"button {btn.Path} is tagged \"{btn.Tag}\", not a decimal number");
        return false;
    }

    static void ClickSound() => GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
}
