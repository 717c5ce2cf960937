using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>What the autopilot is asked to do.</summary>
public sealed class AutopilotOptions
{
    /// <summary>The levels to play in turn, numbered 1 to 15.</summary>
    public IReadOnlyList<int> Levels { get; init; } = Enumerable.Range(1, 15).ToArray();
    /// <summary>Take the level's adult out before play starts, so only the route is tried.</summary>
    public bool NoEnemy { get; init; }
    /// <summary>The plays in turn, each a level with or without its adult; when unset, <see cref="Levels"/> with <see cref="NoEnemy"/>.</summary>
    public IReadOnlyList<(int Level, bool NoEnemy)>? Runs { get; init; }
    /// <summary>Each play starts from the first-run stock in preferences of its own (kept in memory), whatever earlier plays spent or won.</summary>
    public bool FreshStock { get; init; }

    internal IReadOnlyList<(int Level, bool NoEnemy)> AllRuns => Runs ?? Levels.Select(l => (l, NoEnemy)).ToArray();
    /// <summary>Game seconds of play after which a level counts as timed out.</summary>
    public float TimeLimit { get; init; } = 300f;
    /// <summary>Game seconds without getting closer to the next checkpoint after which the run counts as stuck.</summary>
    public float StuckLimit { get; init; } = 30f;
    /// <summary>Ask the engine to quit once the last level is played (the command line's run).</summary>
    public bool QuitWhenDone { get; init; } = true;
    /// <summary>Log where the child is and where it heads, twice a second of game time.</summary>
    public bool Trace { get; init; }
}

/// <summary>
/// Plays levels as a player would: it presses the game's input actions (move, jump, crawl, use, traps) through an
/// <see cref="InputFeed"/> and clicks the buttons the screens show, and decides only from what the player can see
/// and know: the house (a navigation mesh baked for the child's size), the checkpoint shown, the vents, doors and
/// hiding places, and the adult where he stands. It never moves the child, the adult or the camera itself. Each
/// level ends in an <see cref="AutopilotResult"/>; the host prints it.
/// </summary>
public sealed class Autopilot : Behaviour
{
    enum Phase { Shopping, Loading, Objective, Playing, Ending, Done }

    public AutopilotOptions Options { get; set; } = new();
    /// <summary>Raised once per level played, as it ends.</summary>
    public event Action<AutopilotResult>? LevelFinished;
    public List<AutopilotResult> Results { get; } = new();
    /// <summary>True once every level asked for has been played.</summary>
    public bool Finished { get; private set; }

    readonly InputFeed feed = new();
    Phase phase = Phase.Loading;
    int levelSlot;
    AutopilotResult result = new();
    bool goalReached, caught;
    float useWait;
    float playTime, endWait;
    int frames;
    int quietFrames;
    int trapScreenWait;

    GTGamePlayManager? manager;
    VELevelParameters? record;
    GameObject? child;
    Character_Controller? body;
    ChildRouteMap? map;
    AutopilotSteering? steering;
    AutopilotLookout? lookout;
    AutopilotTactics? tactics;
    Vector3? mapAround;
    // the child's map baked while the level loads, so play does not wait a bake's time on its first frame
    ChildRouteMap? bakedAhead;

    int Level => Options.AllRuns[levelSlot].Level;
    bool NoEnemy => Options.AllRuns[levelSlot].NoEnemy;

    const float ChildRadius = 0.14f, ChildHeight = 0.44f;

    /// <summary>The desktop's stand-in for the advert network draws its adverts under this object.</summary>
    const string AdvertOverlay = "/DesktopAdOverlay";
    /// <summary>Its full-screen adverts, each covering whatever the game shows.</summary>
    static readonly string[] AdvertScreens = { "Interstitial", "RewardedVideo" };
    /// <summary>Frames an end screen shows before the autopilot leaves it.</summary>
    const int EndScreenFrames = 3;
    int endScreenFrames;

    /// <summary>Creates the autopilot on an object kept across scene loads and starts the first level.</summary>
    public static Autopilot Begin(AutopilotOptions options)
    {
        if (options.AllRuns.Count == 0 || options.AllRuns.Any(r => r.Level < 1 || r.Level > GTConstants.TOTAL_LEVELS))
            throw new ArgumentException("the autopilot plays levels 1 to 15", nameof(options));
        var go = new GameObject("Autopilot");
        GameObject.DontDestroyOnLoad(go);
        var pilot = go.AddComponent<Autopilot>();
        pilot.Options = options;
        pilot.LoadLevel();
        return pilot;
    }

    void LoadLevel()
    {
        phase = Phase.Loading;
        result = new AutopilotResult { Level = Level, NoEnemy = NoEnemy };
        if (Options.FreshStock) Prefs.Store = new MemoryPreferencesStore();
        shopWait = 0f;
        shopFrames = shopItem = 0;
        // with the adult in play, a second trap is bought first when the money buys one, in the shop as a player would
        // a fresh data folder gets its first-run stock as the splash gives it, before the shop is thought of
        GTSplash.WriteFirstRunValues();
        if (!NoEnemy && WantsShopping())
        {
            phase = Phase.Shopping;
            SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
            return;
        }
        StartLevel();
    }

    void StartLevel()
    {
        phase = Phase.Loading;
        goalReached = caught = false;
        playTime = endWait = 0f;
        frames = endScreenFrames = 0;
        manager = null; record = null; map = null; steering = null; lookout = null; tactics = null; mapAround = null; bakedAhead = null;
        quietFrames = trapScreenWait = 0;
        feed.Clear();
        SceneManager.LoadScene(GameSetup.PrepareLevel(Level - 1));
    }

    protected override void OnEnable()
    {
        EngineRuntime.RequireCurrent().InputState.AddFeed(feed);
        VEPlayerTriggerHandler.onPlayerRached += OnGoal;
        LineOfSight.onPlayerDeath += OnCaught;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current?.InputState.RemoveFeed(feed);
        VEPlayerTriggerHandler.onPlayerRached -= OnGoal;
        LineOfSight.onPlayerDeath -= OnCaught;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The level's house is baked for the child as part of the level's load; play takes that map unless the house changed since.</summary>
    void OnSceneLoaded(Scene scene)
    {
        if (phase == Phase.Loading && scene.Name == GTConstants.SceneNames.GAMEPLAY) bakedAhead = ChildRouteMap.Build(null, ChildRadius, ChildHeight);
    }

    /// <summary>True while a full-screen advert covers the game; its close button is pressed once it shows.</summary>
    static bool AdvertCovers()
    {
        if (GameObject.Find(AdvertOverlay) is not { ActiveInHierarchy: true } overlay) return false;
        bool covers = false;
        foreach (string name in AdvertScreens)
        {
            if (overlay.Transform.Find(name)?.GameObject is not { ActiveInHierarchy: true } advert) continue;
            covers = true;
            if (advert.Transform.Find("Card/Close")?.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } close) close.Click();
        }
        return covers;
    }

    void OnGoal() { if (phase == Phase.Playing) goalReached = true; }

    void OnCaught()
    {
        if (phase != Phase.Playing) return;
        caught = true;
        result.CaughtCount++;
    }

    protected override void OnApplicationQuit()
    {
        // Stopped from outside (a frame count): report the level as it stands, also while still in the shop before it.
        if (phase is Phase.Playing or Phase.Objective or Phase.Loading or Phase.Shopping) End(AutopilotResult.Timeout, advance: false);
    }

    protected override void Update()
    {
        // an advert over the game is closed as soon as its close button shows; nothing under it is pressed meanwhile
        // (a player's click lands on the advert), or the next level's play would start, the adult walking, under it
        if (AdvertCovers())
        {
            feed.Clear();
            return;
        }

        switch (phase)
        {
            case Phase.Shopping:
                Shop();
                break;
            case Phase.Loading:
                manager = GameObject.FindObjectOfType<GTGamePlayManager>();
                if (manager is not null && SceneManager.ActiveScene.Name == GTConstants.SceneNames.GAMEPLAY) phase = Phase.Objective;
                break;
            case Phase.Objective:
                WaitForObjective();
                break;
            case Phase.Playing:
                Play();
                break;
            case Phase.Ending:
                // the goal's cut scene runs
                endWait += Time.UnscaledDeltaTime;
                // the level counts once the game shows its complete screen; the failed screen without a catch: the
                // level's clock ran out
                var ui = GTGamePlayUIManager.instance;
                string? ended = ui?._LevelCompltScreen is { ActiveInHierarchy: true } ? AutopilotResult.Complete
                    : manager is { LevelEnded: true } && ui?._LevelFailScreen is { ActiveInHierarchy: true } ? (caught ? AutopilotResult.Caught : AutopilotResult.Timeout)
                    : null;
                // an end screen is left only after a few frames on it: the advert it shows is up by then, and is
                // closed (above) before the next level loads
                if (ended is not null)
                {
                    if (++endScreenFrames > EndScreenFrames) End(ended, advance: true);
                }
                else if (endWait > 60f)
                {
                    End(AutopilotResult.Timeout, advance: true);
                }
                break;
        }
    }

    /// <summary>
    /// What the autopilot buys before a level with the adult, in turn, each once while the money buys it: the spilled
    /// plate, then another noise toy (each holds him for a few seconds).
    /// </summary>
    static readonly int[] ShoppingList = { 1, 0 };
    float shopWait;
    int shopFrames, shopItem;

    /// <summary>Only the first-run trap in stock: the shop is visited first.</summary>
    static bool WantsShopping()
    {
        int stock = 0;
        for (int k = 0; k < 4; k++) stock += Prefs.GetInt(TrapsImplementation.CounterKey(k), 0);
        return stock < 2 && ShoppingList.Length > 0 && playerPrefz.getCash() > 0;
    }

    /// <summary>
    /// The menus: the main menu's shop button, the shop turned to each trap on the list, buy, yes; back; then the
    /// level. One button every few frames, as the screens answer; a shop that does not answer is left after a while.
    /// </summary>
    void Shop()
    {
        shopWait += Time.UnscaledDeltaTime;
        if (shopWait > 30f) { StartLevel(); return; }
        if (SceneManager.ActiveScene.Name != GTConstants.SceneNames.MENUS || ++shopFrames % 4 != 0) return;
        var shop = GameObject.Find("/Canvas/Shop");
        var script = shop?.GetComponent<shop_script>();
        if (shop is { ActiveInHierarchy: true } && script is not null)
        {
            // skip what the money no longer buys
            while (shopItem < ShoppingList.Length && playerPrefz.getCash() < PriceIn(script, ShoppingList[shopItem])) shopItem++;
            var panel = GameObject.Find("/Canvas/Shop/BuyPanel");
            if (panel is { ActiveInHierarchy: true })
            {
                bool buy = shopItem < ShoppingList.Length;
                ClickButtonUnder(panel, buy ? nameof(shop_script.buyButtonYes) : nameof(shop_script.buyButtonNo));
                if (buy) shopItem++;
                return;
            }
            if (shopItem >= ShoppingList.Length)
            {
                ClickButtonUnder(shop, nameof(shop_script.backButton));
                StartLevel();
            }
            else
            {
                ClickButtonUnder(shop, shop_script.currentItem != ShoppingList[shopItem] ? nameof(shop_script.right) : nameof(shop_script.buyButtonFunc));
            }
            return;
        }
        if (GameObject.Find("/Canvas/MainMenu/ShopBtn") is { ActiveInHierarchy: true } shopButton && shopButton.GetComponent<Button>() is { Interactable: true } b)
            b.Click();
    }

    static int PriceIn(shop_script s, int kind) => kind >= 0 && kind < s.pricesWeapons.Length ? s.pricesWeapons[kind] : int.MaxValue;

    void WaitForObjective()
    {
        var ui = GTGamePlayUIManager.instance;
        if (ui?._ObjectiveScreen is not { ActiveInHierarchy: true } screen || manager is null) return;
        int index = Level - 1;
        if (index < manager._levelsParms.Length && manager._levelsParms[index] is { } go) record = go.GetComponent<VELevelParameters>();
        if (record is null)
        {
            Log.Error($"autopilot: level {Level} has no level record");
            End(AutopilotResult.Stuck, advance: true);
            return;
        }
        // --no-enemy: the level's adult is left out before play starts, so nothing wakes him
        if (NoEnemy) record._Enemy = null;
        if (!ClickButtonUnder(screen, nameof(GTObjectiveControl.OKButtonClick))) return;
        child = manager._TPPlayer;
        body = child?.GetComponent<Character_Controller>();
        phase = Phase.Playing;
    }

    void Play()
    {
        frames++;
        playTime += Time.DeltaTime;
        if (child is null || body is null || record is null || manager is null) { End(AutopilotResult.Stuck, advance: true); return; }
        if (caught) { End(AutopilotResult.Caught, advance: true); return; }
        if (goalReached || manager.LevelEnded)
        {
            feed.Clear();
            result.Seconds = playTime;
            result.Frames = frames;
            phase = Phase.Ending;
            return;
        }
        if (playTime > Options.TimeLimit) { End(AutopilotResult.Timeout, advance: true); return; }
        if (child.Tag == VEPlayerTriggerHandler.HiddenTag) result.HiddenSeconds += Time.DeltaTime;

        if (AnswerScreens()) return;
        // cut scenes and screens hold play: nothing to steer, and the stick is let go (as a player's hands leave the
        // keys) for a moment after, since play ignores a key still held from before
        if (!PlayInput.IsPlaying)
        {
            feed.Clear();
            quietFrames = 2;
            return;
        }
        if (quietFrames > 0)
        {
            quietFrames--;
            feed.Clear();
            return;
        }
        map ??= ChildRouteMap.Build(record.GameObject, ChildRadius, ChildHeight, earlier: bakedAhead);
        map.Trace = Options.Trace;
        steering ??= new AutopilotSteering(map, feed, child, body);
        lookout ??= new AutopilotLookout(record, child);
        lookout.Watch(result);

        // the map is baked again after a door swung open, and round the adult while he stands stunned
        if (steering.DoorsChanged || tactics?.StunnedAt != mapAround)
        {
            steering.DoorsChanged = false;
            mapAround = tactics?.StunnedAt;
            map = ChildRouteMap.Build(record.GameObject, ChildRadius, ChildHeight, mapAround, map);
            map.Trace = Options.Trace;
            steering.UseMap(map);
        }
        tactics ??= new AutopilotTactics(lookout, child, record);
        if (lookout.Adult is not null) map.Dangerous = lookout.OnHisBeat;
        // a carrying task: standing at its marker, the pick-up button shows; press Use as a player would
        useWait -= Time.DeltaTime;
        if (CarryCourse.current is { button: { ActiveInHierarchy: true } })
        {
            steering.Halt();
            if (useWait <= 0f)
            {
                feed.Tap(GameActions.Use);
                useWait = 0.5f;
            }
            return;
        }
        if (CarryCourse.HandsFull && CarryCourse.current?.carrier is { Busy: true }) { steering.Halt(); return; }
        var target = CurrentTarget(out string name);
        if (target is null) { steering.Halt(); return; }
        if (tactics.Decide(map, steering, Time.DeltaTime, target == record._destinationPoint || name == "put down") is Vector3 cover) steering.Steer(cover, "cover", Time.DeltaTime, lookout);
        else steering.Steer(target.Transform.Position, name, Time.DeltaTime, lookout);
        if (tactics.WantTrap is int kind)
        {
            // open the trap screen; the choice is pressed once it shows
            tactics.WantTrap = null;
            lookout.WantedTrap = kind;
            feed.Tap(GameActions.Traps);
        }
        if (Options.Trace && frames % 25 == 0)
        {
            Log.Info($"autopilot L{Level} t={playTime:0.0} at {child.Transform.Position} -> {name} next {steering.NextPoint} stuck {steering.StuckFor:0.0} {steering.Describe()}"
                + (lookout.Adult is { } adult ? $" adult {adult.Transform.Position} seen {lookout.SeenNow} hold {steering.Hold}" : ""));
        }

        if (steering.StuckFor > Options.StuckLimit)
        {
            result.StuckAt = child.Transform.Position;
            result.Goal = name;
            End(AutopilotResult.Stuck, advance: true);
        }
    }

    /// <summary>The checkpoint shown now, else the goal once it shows; null while none shows (an intermediate cut scene).</summary>
    GameObject? CurrentTarget(out string name)
    {
        name = "";
        // the thing to carry is picked up as soon as its marker shows; the other checkpoints follow, then its drop spot
        var carry = CarryCourse.current;
        bool holding = carry?.carrier is { Holding: true };
        if (carry?.marker is { ActiveInHierarchy: true } pick && !holding) { name = "pick up"; return pick; }
        foreach (var c in record!.GetComponentsInChildren<CheckPointsScript>())
            if (c.GameObject.ActiveInHierarchy) { name = c.GameObject.Name; return c.GameObject; }
        if (carry?.marker is { ActiveInHierarchy: true } drop && holding) { name = "put down"; return drop; }
        if (record._destinationPoint is { ActiveInHierarchy: true } goal) { name = goal.Name; return goal; }
        return null;
    }

    /// <summary>Answers the screens that hold play: the first-sight trap tutorial (through the trap screen) and the trap screen.</summary>
    bool AnswerScreens()
    {
        var ui = GTGamePlayUIManager.instance;
        if (ui is null) return false;
        if (ui._TrapSelectionScreen is { ActiveInHierarchy: true } traps)
        {
            feed.Clear();
            // a choice pressed is served on the next frame: give it time before anything else is pressed here
            if (trapScreenWait > 0) { trapScreenWait--; return true; }
            if (lookout?.WantedTrap is int kind && Prefs.GetInt(TrapsImplementation.CounterKey(kind), 0) > 0)
            {
                feed.Tap(GameActions.TrapChoices[kind]);
                lookout.TrapPressed(kind, Prefs.GetInt(TrapsImplementation.CounterKey(kind), 0));
                trapScreenWait = 3;
            }
            else
            {
                if (lookout is not null) lookout.WantedTrap = null;
                ClickButtonUnder(traps, nameof(TrapSelection.BackBtnClicked));
            }
            return true;
        }
        if (ui._TrapsTutorialPanel is { ActiveInHierarchy: true } && Time.TimeScale == 0f && ui._mainUI is { ActiveInHierarchy: true } hud)
        {
            // the tutorial points at the trap button: press it, as the panel asks
            feed.Clear();
            ClickButtonUnder(hud, nameof(GTGamePlayUIManager.TrapScreenBtnClicked));
            return true;
        }
        return false;
    }

    /// <summary>Clicks the first showing, interactable button under <paramref name="root"/> bound to <paramref name="method"/>.</summary>
    static bool ClickButtonUnder(GameObject root, string method)
    {
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.Interactable) continue;
            if (!button.OnClickCalls.Any(c => c.Method == method)) continue;
            button.Click();
            return true;
        }
        return false;
    }

    void End(string how, bool advance)
    {
        feed.Clear();
        if (phase == Phase.Done) return;
        result.Result = how;
        if (result.Frames == 0) { result.Seconds = playTime; result.Frames = frames; }
        if (lookout is not null) result.TrapsLaid = lookout.TrapsLaid;
        result.Coins = playerPrefz.getCash();
        Results.Add(result);
        phase = Phase.Done;
        try { LevelFinished?.Invoke(result); }
        catch (Exception e) { Log.Error($"autopilot: a result listener failed: {e.Message}"); }
        if (!advance) return;
        if (levelSlot + 1 < Options.AllRuns.Count)
        {
            levelSlot++;
            LoadLevel();
        }
        else
        {
            Finished = true;
            if (Options.QuitWhenDone) Application.Quit();
        }
    }
}
