using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>What the soak's monkey did, for its report.</summary>
public sealed class SoakTally
{
    public int LevelsPlayed { get; internal set; }
    public int LevelsComplete { get; internal set; }
    public int LevelsFailed { get; internal set; }
    public int CutScenesSkipped { get; internal set; }
    public int CutScenesWatched { get; internal set; }
    public int ButtonsPressed { get; internal set; }
    public int TrapScreens { get; internal set; }
    public int Pauses { get; internal set; }
    public int ShopVisits { get; internal set; }
    public int SettingsVisits { get; internal set; }
    public int PromoRestarts { get; internal set; }
    public int AutopilotLevels { get; internal set; }
    public int AutopilotComplete { get; internal set; }
    /// <summary>Scene loads seen, by scene name.</summary>
    public Dictionary<string, int> Scenes { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// A seeded monkey for long runs: it plays the game only through its input, the UI's keyboard actions (move the
/// focus, press, back) on every screen and the game's actions in play (move, look, run, crawl, jump, use, traps,
/// pause, objective, restart), holds Skip through some cut scenes and watches others, and now and then hands a level
/// to the <see cref="Autopilot"/>, which plays it through the same input. It never presses a button that quits the game. Every minute or so, back on the menus and once the last exchange has ended, it lets the services start again as on a new run so
/// the cross-promotion exchange is tried against the server in the state it is then (up, down or hostile). The same
/// seed gives the same choices.
/// </summary>
public sealed class SoakMonkey : Behaviour
{
    /// <summary>Game seconds in the menus between two restarts of the services (and so of the cross-promotion exchange).</summary>
    public const float PromoRestartSeconds = 60f;
    /// <summary>Seconds of one level after which the monkey pauses it, and the pause screen leads elsewhere.</summary>
    public const float LevelGiveUpSeconds = 240f;

    readonly InputFeed feed = new();
#pragma warning disable RS0030 // the soak's own stream from its --seed, so its presses repeat for a seed without moving the run's random numbers
    System.Random random = new(1);
#pragma warning restore RS0030
    readonly List<Button> choices = new();

    /// <summary>The cross-promotion server addresses the restarts go through in turn (null: cross-promotion off).</summary>
    public IReadOnlyList<string?> PromoServers { get; set; } = Array.Empty<string?>();
    public SoakTally Tally { get; } = new();

    /// <summary>
    /// True while a restart of the services is due but waits for the running cross-promotion exchange to end. That
    /// exchange runs in real time, so a soak whose frames outrun the clock must give it time, or it never restarts.
    /// </summary>
    public bool AwaitsExchange { get; private set; }

    string scene = "";
    float nextUiAt, nextPlayAt, sceneSince, lastPromoRestart, playSince;
    Button? target;
    int focusPresses;
    bool skipping, cutScene, wasComplete, wasFailed, wasTraps, wasPause;
    float skipUntil;
    // the first restart moves on from the server the run began with
    int promoTurn = 1;
    Autopilot? pilot;
    bool pilotThisVisit;

    /// <summary>Creates the monkey on an object kept across scene loads; it acts from the next frame.</summary>
    public static SoakMonkey Begin(int seed, IReadOnlyList<string?> promoServers)
    {
        var go = new GameObject("SoakMonkey");
        GameObject.DontDestroyOnLoad(go);
        var monkey = go.AddComponent<SoakMonkey>();
#pragma warning disable RS0030 // see the field
        monkey.random = new System.Random(seed);
#pragma warning restore RS0030
        monkey.PromoServers = promoServers;
        return monkey;
    }

    protected override void OnEnable()
    {
        EngineRuntime.RequireCurrent().InputState.AddFeed(feed);
        GTGamePlayUIManager.OnStartGame += CountLevel;
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current?.InputState.RemoveFeed(feed);
        GTGamePlayUIManager.OnStartGame -= CountLevel;
        feed.Clear();
        target = null;
    }

    void CountLevel() => Tally.LevelsPlayed++;

    /// <summary>Stops the monkey and the autopilot it handed a level to, if any (the end of a soak).</summary>
    public void Stop()
    {
        Enabled = false;
        if (pilot is { IsDestroyed: false }) GameObject.Destroy(pilot.GameObject);
        pilot = null;
    }

    float Now => Time.UnscaledTime;

    protected override void Update()
    {
        if (pilot is { IsDestroyed: false })
        {
            // the autopilot plays this level through the same input; the monkey takes over when it is done
            if (!pilot.Finished) return;
            Tally.AutopilotLevels++;
            if (pilot.Results.Count > 0 && pilot.Results[^1].IsComplete) Tally.AutopilotComplete++;
            GameObject.Destroy(pilot.GameObject);
            pilot = null;
        }
        string active = SceneManager.ActiveScene.Name;
        if (target is { IsDestroyed: true }) target = null;
        if (active != scene)
        {
            scene = active;
            sceneSince = Now;
            target = null;
            feed.Clear();
            Tally.Scenes[scene] = Tally.Scenes.GetValueOrDefault(scene) + 1;
            if (scene == GTConstants.SceneNames.GAMEPLAY) playSince = Now;
            // about one visit of the menus in three hands the next level to the autopilot
            pilotThisVisit = scene == GTConstants.SceneNames.MENUS && random.NextDouble() < 0.35;
        }
        WatchScreens();

        if (CutSceneSkip.AnyRunning)
        {
            CutScene();
            return;
        }
        if (cutScene)
        {
            cutScene = false;
            feed.Release(GameActions.Skip);
        }

        bool restartDue = scene == GTConstants.SceneNames.MENUS && Now - lastPromoRestart > PromoRestartSeconds && Now - sceneSince > 2f && !IsLoading();
        AwaitsExchange = restartDue && !ExchangeEnded();
        if (restartDue && !AwaitsExchange)
        {
            RestartServices();
            return;
        }
        if (pilotThisVisit && scene == GTConstants.SceneNames.MENUS && Now - sceneSince > 6f && !IsLoading())
        {
            pilotThisVisit = false;
            HandToAutopilot();
            return;
        }
        if (scene == GTConstants.SceneNames.GAMEPLAY && Now - playSince > LevelGiveUpSeconds)
        {
            // a level that random play neither wins nor loses: pause, and the pause screen's buttons lead on
            playSince = Now;
            feed.Tap(GameActions.Pause);
            return;
        }

        // outside the level (menus, splash) nothing holds play, but there is no child to play either
        if (scene == GTConstants.SceneNames.GAMEPLAY && PlayInput.IsPlaying)
        {
            Play();
        }
        else
        {
            ReleasePlay();
            Screens();
        }
    }

    void WatchScreens()
    {
        var ui = GTGamePlayUIManager.instance;
        bool complete = ui is { IsDestroyed: false } && ui._LevelCompltScreen is { IsDestroyed: false, ActiveInHierarchy: true };
        bool failed = ui is { IsDestroyed: false } && ui._LevelFailScreen is { IsDestroyed: false, ActiveInHierarchy: true };
        bool traps = ui is { IsDestroyed: false } && ui._TrapSelectionScreen is { IsDestroyed: false, ActiveInHierarchy: true };
        bool pause = ui is { IsDestroyed: false } && ui._PauseScreen is { IsDestroyed: false, ActiveInHierarchy: true };
        if (complete && !wasComplete) Tally.LevelsComplete++;
        if (failed && !wasFailed) Tally.LevelsFailed++;
        if (traps && !wasTraps) Tally.TrapScreens++;
        if (pause && !wasPause) Tally.Pauses++;
        (wasComplete, wasFailed, wasTraps, wasPause) = (complete, failed, traps, pause);
    }

    static bool IsLoading() => GameObject.FindObjectOfType<GTMenusManager>() is { IsDestroyed: false, _LoadingImage: { ActiveInHierarchy: true } };

    void CutScene()
    {
        if (!cutScene)
        {
            cutScene = true;
            skipping = random.NextDouble() < 0.5;
            skipUntil = Now + 1.3f;
            if (skipping) Tally.CutScenesSkipped++;
            else Tally.CutScenesWatched++;
            ReleasePlay();
        }
        feed.SetButton(GameActions.Skip, skipping && Now < skipUntil);
    }

    // ---- play ----

    void Play()
    {
        target = null;
        if (Now < nextPlayAt) return;
        nextPlayAt = Now + 0.3f + (float)random.NextDouble() * 2.5f;
        double roll = random.NextDouble();
        // mostly walking about, looking and running; now and then everything else the HUD offers
        feed.SetAxis(GameActions.MoveY, roll < 0.8 ? Range(-0.4f, 1f) : 0f);
        feed.SetAxis(GameActions.MoveX, Range(-1f, 1f) * (random.NextDouble() < 0.6 ? 0.3f : 1f));
        feed.SetAxis(GameActions.LookX, random.NextDouble() < 0.5 ? Range(-4f, 4f) : 0f);
        feed.SetAxis(GameActions.LookY, random.NextDouble() < 0.2 ? Range(-2f, 2f) : 0f);
        feed.SetButton(GameActions.Run, random.NextDouble() < 0.3);
        feed.SetButton(GameActions.Crawl, random.NextDouble() < 0.1);
        if (random.NextDouble() < 0.15) feed.Tap(GameActions.Jump);
        if (random.NextDouble() < 0.25) feed.Tap(GameActions.Use);
        double rare = random.NextDouble();
        if (rare < 0.05) feed.Tap(GameActions.Traps);
        else if (rare < 0.08) feed.Tap(GameActions.Pause);
        else if (rare < 0.10) feed.Tap(GameActions.Objective);
        else if (rare < 0.105) feed.Tap(GameActions.Restart);
    }

    void ReleasePlay()
    {
        foreach (string axis in new[] { GameActions.MoveX, GameActions.MoveY, GameActions.LookX, GameActions.LookY }) feed.SetAxis(axis, 0f);
        foreach (string button in new[] { GameActions.Run, GameActions.Crawl, GameActions.Jump, GameActions.Use }) feed.Release(button);
    }

    float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    // ---- screens ----

    void Screens()
    {
        var ui = UiSystem.Current;
        if (ui is null) return;
        var navigation = ui.Navigation;
        if (target is { } wanted)
        {
            if (wanted.IsDestroyed || !wanted.IsActiveAndEnabled || !navigation.Reachable.Contains(wanted) || focusPresses > 60)
            {
                target = null;
                return;
            }
            if (ReferenceEquals(navigation.Focused, wanted))
            {
                if (!IsQuit(wanted))
                {
                    feed.Tap(UiActions.Submit);
                    Tally.ButtonsPressed++;
                    CountVisit(wanted);
                }
                target = null;
                nextUiAt = Now + 0.2f + (float)random.NextDouble() * 1.2f;
                return;
            }
            feed.Tap(random.NextDouble() < 0.8 ? UiActions.Next : UiActions.Previous);
            focusPresses++;
            return;
        }
        if (Now < nextUiAt) return;
        nextUiAt = Now + 0.2f + (float)random.NextDouble() * 1.2f;

        // the trap screen: choose a trap by its action now and then, as the keys do
        if (GTGamePlayUIManager.instance is { IsDestroyed: false, _TrapSelectionScreen: { IsDestroyed: false, ActiveInHierarchy: true } } && random.NextDouble() < 0.4)
        {
            feed.Tap(GameActions.TrapChoices[random.Next(GameActions.TrapChoices.Length)]);
            return;
        }
        if (random.NextDouble() < 0.12)
        {
            feed.Tap(UiActions.Cancel);
            return;
        }
        choices.Clear();
        foreach (var b in navigation.Reachable) if (b.Interactable && !IsQuit(b)) choices.Add(b);
        if (choices.Count == 0)
        {
            // nothing to press (a screen on its way, a loading image): a key now and then moves things on
            if (Now - sceneSince > 20f && random.NextDouble() < 0.2) feed.Tap(UiActions.Submit);
            return;
        }
        target = choices[random.Next(choices.Count)];
        // scratch only: a button kept here would keep its whole scene alive after the scene is gone
        choices.Clear();
        focusPresses = 0;
    }

    void CountVisit(Button b)
    {
        foreach (var call in b.OnClickCalls)
        {
            if (call.Method != nameof(GTMenusManager.menusButtonClick)) continue;
            if (!ButtonTags.TryParse(b, out int tag)) continue;
            if (tag == (int)MenusBtnsTag.SHOP) Tally.ShopVisits++;
            if (tag == (int)MenusBtnsTag.SETTINGS) Tally.SettingsVisits++;
        }
    }

    /// <summary>True for the exit dialog's buttons that end the game (its "No" only closes the dialog).</summary>
    static bool IsQuit(Button b)
    {
        foreach (var call in b.OnClickCalls)
            if (call.Method == nameof(GTMenusManager.exitScreenBtnActions) && (!ButtonTags.TryParse(b, out int tag) || tag != 0)) return true;
        return false;
    }

    void HandToAutopilot()
    {
        int open = Math.Clamp(Prefs.GetInt(GTConstants.kKEYMaxUnlockedLvl, 0) + 1, 1, GTConstants.TOTAL_LEVELS);
        int level = 1 + random.Next(open);
        feed.Clear();
        target = null;
        Log.Info($"soak: the autopilot plays level {level}");
        pilot = Autopilot.Begin(new AutopilotOptions { Levels = [level], QuitWhenDone = false });
    }

    /// <summary>True when the running cross-promotion exchange (if any) has ended: a restart then starts a fresh one.</summary>
    static bool ExchangeEnded() =>
        CrossPromoClientController.Instance is not { IsDestroyed: false } display
        || display.GetComponent<CrossPromotionServerController>() is not { } client
        || client.Finished;

    // ---- the services, as on a new run ----

    void RestartServices()
    {
        lastPromoRestart = Now;
        if (PromoServers.Count > 0)
        {
            string? server = PromoServers[promoTurn++ % PromoServers.Count];
            GameSetup.Configure(new GameSettings { DataFolder = GameSetup.Settings.DataFolder, CrossPromoServer = server });
            Log.Info($"soak: the services start again with the cross-promotion server {server ?? "(none)"}");
        }
        if (ServicesRoot.Current is { } services) GameObject.DestroyImmediate(services.Transform.Root.GameObject);
        Tally.PromoRestarts++;
        SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
    }
}
