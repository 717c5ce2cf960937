using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Drives a level from start to end: the first level's opening cut scene, start of play when the objective is
/// confirmed, the goal (with or without an end cut scene), cut-scene points, the catch, and the complete and
/// failed end states.
/// </summary>
public sealed class GTGamePlayManager : Behaviour
{
    /// <summary>Seconds left on the level countdown.</summary>
    public int _timerCurrentValue;
    /// <summary>The countdown may go on.</summary>
    public bool _timerFlag = true;
    [Required] public GTGamePlayUIManager? _gpUIManager;
    /// <summary>One level record per level, by 0-based index; all inactive until their level starts.</summary>
    public GameObject[] _levelsParms = Array.Empty<GameObject>();
    [Required] public GameObject? _TPPlayer;
    public GameObject? _GameStartCutScene;
    [Required] public GameObject? _GameOverCutScene;
    [Required] public GameObject? _MainCamera;
    public VELevelParameters? _currentLevelScript;

    public const float LevelCompleteTimeScale = 0.00001f;
    public const float LevelFailedTimeScale = 0.0000001f;

    enum Outcome { Open, Won, Lost }

    // Once the level has been won or lost, later goals, catches and time-outs are ignored: a second goal would
    // otherwise unlock, step the level on and pay twice, and a catch during the goal's pause would fail a won level.
    Outcome outcome = Outcome.Open;
    bool endScreenShown;
    bool countdownRunning;

    /// <summary>The level has reached its goal or been lost.</summary>
    public bool LevelEnded => outcome != Outcome.Open;

    CutSceneSkip? skip;

    protected override void Awake()
    {
        // every cut scene can be skipped by holding the skip action
        skip = GetComponent<CutSceneSkip>() ?? GameObject.AddComponent<CutSceneSkip>();
    }

    protected override void OnEnable()
    {
        GTGamePlayUIManager.OnStartGame += GTGamePlayUIManager_OnStartGame;
        VEPlayerTriggerHandler.onPlayerRached += PlayerTriggerHandler_onPlayerRached;
        VEPlayerTriggerHandler.onCutScenePoint += PlayerTriggerHandler_onCutScenePoint;
        LineOfSight.onPlayerDeath += GrannyTriggerHandler_onPlayerDeath;
    }

    protected override void OnDisable()
    {
        GTGamePlayUIManager.OnStartGame -= GTGamePlayUIManager_OnStartGame;
        VEPlayerTriggerHandler.onPlayerRached -= PlayerTriggerHandler_onPlayerRached;
        VEPlayerTriggerHandler.onCutScenePoint -= PlayerTriggerHandler_onCutScenePoint;
        LineOfSight.onPlayerDeath -= GrannyTriggerHandler_onPlayerDeath;
    }

    protected override void Start()
    {
        int level = GTSessionManager._selectedLvl;
        if (level >= 0 && level < GTGameEconomy.LevelsTimeArr.Length) _timerCurrentValue = GTGameEconomy.LevelsTimeArr[level];
        else Log.Error($"{this}: level index {level} has no time limit");
        if (level == 0)
        {
            if (_GameStartCutScene is not null)
            {
                StartCoroutine(nameof(CutSceneGameStart), 13);
            }
            else
            {
                // Without its opening cut scene nothing else would ever open the first level's objective screen.
                Log.Warning($"{this}: no opening cut scene set; the objective screen opens at once");
                Time.TimeScale = 0f;
                _gpUIManager?._ObjectiveScreen?.SetActive(true);
            }
        }
        if (CrossPromoClientController.IsPresent)
        {
            CrossPromoClientController.Instance!.HideIcons();
            CrossPromoClientController.Instance.ShowIcons(CrossPromoClientController.ScreeName.GamePlay);
        }
    }

    public IEnumerator CutSceneGameStart(int cutSceneTime)
    {
        Time.TimeScale = 1f;
        _MainCamera?.SetActive(false);
        _GameStartCutScene?.SetActive(true);
        skip?.Begin();
        yield return new WaitForSeconds(0.5f);
        yield return new WaitForSeconds(cutSceneTime);
        skip?.End();
        _GameStartCutScene?.SetActive(false);
        _MainCamera?.SetActive(true);
        _gpUIManager?._ObjectiveScreen?.SetActive(true);
    }

    void GTGamePlayUIManager_OnStartGame()
    {
        Time.TimeScale = 1f;
        GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.GPMusic);
        int level = GTSessionManager._selectedLvl;
        if (level < 0 || level >= _levelsParms.Length || _levelsParms[level] is null)
        {
            Log.Error($"{this}: no level record for level index {level}");
            return;
        }
        _levelsParms[level].SetActive(true);
        _currentLevelScript = _levelsParms[level].GetComponent<VELevelParameters>();
        if (_currentLevelScript is null)
        {
            Log.Error($"{this}: level record {_levelsParms[level].Path} has no VELevelParameters");
            return;
        }
        if (_TPPlayer is not null && _currentLevelScript._playerPos is { } start)
        {
            _TPPlayer.Transform.SetPositionAndRotation(start.Position, start.Rotation);
            Physics.SyncTransforms();
        }
        _MainCamera?.GetComponent<SmoothMouseLook>()?.SetCameraFirstLook();
        VELevelParameters.instance?._Enemy?.SetActive(true);
        StartCountdown();
    }

    void StartCountdown()
    {
        if (countdownRunning || LevelEnded) return;
        _timerFlag = true;
        countdownRunning = true;
        StartCoroutine(LevelCountdown());
    }

    /// <summary>Counts the level time down once a second of game time and ends the level at 0.</summary>
    public IEnumerator LevelCountdown()
    {
        var second = new WaitForSeconds(1f);
        while (_timerFlag)
        {
            yield return second;
            if (!_timerFlag) break;
            _timerCurrentValue -= 1;
            _gpUIManager?.updateTimeUI(_timerCurrentValue);
            if (_timerCurrentValue <= 0)
            {
                _timerFlag = false;
                TimeOverGameOver();
            }
        }
        countdownRunning = false;
    }

    void PlayerTriggerHandler_onPlayerRached()
    {
        if (LevelEnded || _currentLevelScript is null) return;
        outcome = Outcome.Won;
        _timerFlag = false;
        _gpUIManager?.HideHints();
        _gpUIManager?.CloseScreensOverPlay();
        if (!_currentLevelScript._haveCutScene)
        {
            StartCoroutine(nameof(ShowLevelCmpltCR));
            return;
        }
        handlingObjects(false);
        _currentLevelScript._cutScene?.SetActive(true);
        StartCoroutine(nameof(CutSceneEndCR), _currentLevelScript.cutSceneTime);
    }

    public IEnumerator ShowLevelCmpltCR()
    {
        yield return new WaitForSeconds(1f);
        ShowLevelComplete();
    }

    public IEnumerator CutSceneEndCR(int cutSceneTime)
    {
        skip?.Begin();
        yield return new WaitForSeconds(cutSceneTime);
        skip?.End();
        _gpUIManager?.GameObject.SetActive(true);
        ShowLevelComplete();
    }

    void PlayerTriggerHandler_onCutScenePoint()
    {
        if (LevelEnded || _currentLevelScript is null) return;
        _timerFlag = false;
        if (!_currentLevelScript._haveIntermediateCutScene) return;
        handlingObjects(false);
        _currentLevelScript._intermediateCutScene?.SetActive(true);
        StartCoroutine(nameof(IntermediateCutScene), _currentLevelScript.intermediateCutSceneTime);
    }

    public IEnumerator IntermediateCutScene(int cutSceneTime)
    {
        skip?.Begin();
        yield return new WaitForSeconds(cutSceneTime);
        skip?.End();
        var record = VELevelParameters.instance;
        record?._intermediateCutScene?.SetActive(false);
        handlingObjects(true);
        record?._destinationPoint?.SetActive(true);
        _timerFlag = true;
        StartCountdown();
    }

    void GrannyTriggerHandler_onPlayerDeath()
    {
        if (LevelEnded) return;
        outcome = Outcome.Lost;
        _timerFlag = false;
        _gpUIManager?.HideHints();
        _gpUIManager?.CloseScreensOverPlay();
        VELevelParameters.instance?._Enemy?.SetActive(false);
        _gpUIManager?._mainUI?.SetActive(false);
        _MainCamera?.SetActive(false);
        _GameOverCutScene?.SetActive(true);
        StartCoroutine(nameof(CutSceneGameOver), 12);
    }

    public IEnumerator CutSceneGameOver(int cutSceneTime)
    {
        skip?.Begin();
        yield return new WaitForSeconds(0.5f);
        yield return new WaitForSeconds(cutSceneTime);
        skip?.End();
        TimeOverGameOver();
    }

    /// <summary>The level is lost (time over or caught): the failed screen with its advert and analytics event.</summary>
    public void TimeOverGameOver()
    {
        if (endScreenShown || outcome == Outcome.Won) return;
        // a catch has already marked the level lost: reaching here with it open, the clock ran out
        bool timedOut = outcome == Outcome.Open;
        outcome = Outcome.Lost;
        endScreenShown = true;
        _timerFlag = false;
        _gpUIManager?.HideHints();
        // the clock also runs, slowed, under the trap screen: take it down as a catch does, and the HUD with it
        // (a catch hid it when its cut scene began), so the failed screen looks the same however the level was lost
        if (timedOut)
        {
            _gpUIManager?.CloseScreensOverPlay();
            _gpUIManager?._mainUI?.SetActive(false);
        }
        Time.TimeScale = LevelFailedTimeScale;
        HideCrossPromoIcons();
        GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.GameOverSFX);
        int level = GTSessionManager._selectedLvl;
        if ((level & 1) == 1) ZentAdsManager.instance.showCrossPromoInterstitial(ZentCBLocation.SelectionScene);
        else ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.OnFailure);
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.LevelFailed, level + 1);
        if (_gpUIManager?._LevelFailScreen is { } failScreen)
        {
            failScreen.SetActive(true);
            if (timedOut) failScreen.GetComponent<GTLevelFail>()?.ShowTimeUp();
        }
    }

    /// <summary>
    /// Hides (false) or shows again (true) the level's enemy and the HUD around a cut scene. The enemy comes back only
    /// if the cut scene hid it: one left out of play (the autopilot's --no-enemy, a test) stays out.
    /// </summary>
    public void handlingObjects(bool flag)
    {
        if (VELevelParameters.instance?._Enemy is { } enemy)
        {
            if (!flag)
            {
                enemyHiddenByCutScene |= enemy.ActiveSelf;
                enemy.SetActive(false);
            }
            else if (enemyHiddenByCutScene)
            {
                enemy.SetActive(true);
                enemyHiddenByCutScene = false;
            }
        }
        _gpUIManager?.GameObject.SetActive(flag);
    }

    bool enemyHiddenByCutScene;

    /// <summary>The level is won: unlocks the next level, steps the session on and shows the complete screen.</summary>
    public void ShowLevelComplete()
    {
        if (endScreenShown || outcome == Outcome.Lost) return;
        outcome = Outcome.Won;
        endScreenShown = true;
        _gpUIManager?.HideHints();
        Time.TimeScale = LevelCompleteTimeScale;
        HideCrossPromoIcons();
        GTSoundManager.instance_?.PlayMusic(GTSoundManager.SoundName.GameCmpltSFX);
        ZentAdsManager.instance.ShowInterstitial(ZentCBLocation.OnSuccess);
        int level = GTSessionManager._selectedLvl;
        // every other level asks for a rating with the game's own screen, not by opening a browser unasked
        if ((level & 1) == 1) _gpUIManager?._RateUsScreen?.SetActive(true);
        int unlocked = Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0);
        if (unlocked == level && unlocked < GTConstants.TOTAL_LEVELS - 1) Prefs.SetInt(GTConstants.kKEYMaxUnlockedLvl, unlocked + 1);
        GTSessionManager._selectedLvl = level + 1;
        ZentAnalyticsManager.instance.LogEvent(ZentAnalyticsEvent.LevelComplete, level + 1);
        _gpUIManager?._mainUI?.SetActive(false);
        _gpUIManager?._LevelCompltScreen?.SetActive(true);
    }

    static void HideCrossPromoIcons()
    {
        if (CrossPromoClientController.IsPresent) CrossPromoClientController.Instance!.HideIcons();
    }
}
