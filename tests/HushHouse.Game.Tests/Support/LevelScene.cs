/*
 * Builds a small playable level scene in code, so that tests of the level flow need no scene file.
 * Build goes from the advert and analytics managers to the HUD, the child, the camera, the cut
 * scenes and the level records, and ends with the gameplay manager, which is handed references to
 * what came before. The object fields are null until Build has run. After that a test moves the
 * child with Place or its two shortcuts, which aim at the trigger volumes of a record; StartOf is
 * the layout rule that Build and the shortcuts share.
 */
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// A small gameplay scene built in code: the gameplay manager, the HUD manager with all its screens, the child,
/// the look camera on its rig, the two cut scenes and fifteen level records (each with a start point, an
/// inactive enemy and a goal volume 3 m ahead of the start), plus set-up advert and analytics managers.
/// </summary>
public sealed class LevelScene
{
    public GTGamePlayManager Manager = null!;
    public GTGamePlayUIManager Hud = null!;
    public GameObject Child = null!;
    public GameObject Camera = null!;
    public GameObject StartCutScene = null!, OverCutScene = null!;
    /// <summary>
    /// Records[i] holds the object named Level{i + 1}, so Records[0] is Level1.
    /// </summary>
    public readonly GameObject[] Records = new GameObject[15];
    public GameObject Objective = null!, Pause = null!, Fail = null!, Complete = null!, RateUs = null!, Loading = null!, MainUI = null!,
        DoorText = null!, DoorButton = null!, Recall = null!, TrapSelection = null!, ControlsTutorial = null!, TrapsTutorial = null!,
        TrapSelectionTutorial = null!, Jump = null!, Stand = null!, Crawl = null!;
    public Text Timer = null!, ObjectiveText = null!, RecallText = null!;
    public DesktopAdSdk Ads = new() { Interruptions = true };
    public RecordingAnalyticsService Analytics = new();

    /// <summary>
    /// Takes the zero-based record index. Records stand 10 m apart along X: index 2 starts at (20,
    /// 0, 0), and its goal at x = 23 stays well clear of the next start at x = 30.
    /// </summary>
    public static Vector3 StartOf(int level) => new(level * 10f, 0f, 0f);

    static GameObject Make(string name, GameObject? parent, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        // Sets the object's own flag only. Timer is made active under the inactive MainUI, so it
        // still counts as inactive in the hierarchy until MainUI is switched on.
        go.SetActive(active);
        return go;
    }

    static GameObject Screen(string name, GameObject parent) => Make(name, parent, active: false);

    /// <summary>Builds the scene; <paramref name="endCutScene"/> gives a record its end cut scene length (null: none).</summary>
    public void Build(bool withStartCutScene = true, Func<int, int?>? endCutScene = null, Func<int, int?>? intermediate = null)
    {
        // The recorders go in before the managers exist, so whatever the managers send while
        // starting already reaches the objects this scene exposes.
        ZentAdsManager.Sdk = Ads;
        ZentAnalyticsManager.Service = Analytics;
        Make("Ads", null).AddComponent<ZentAdsManager>();
        Make("Analytics", null).AddComponent<ZentAnalyticsManager>();

        var canvas = Make("Canvas", null);
        var hudGo = Make("HUD", canvas);
        Hud = hudGo.AddComponent<GTGamePlayUIManager>();
        Objective = Screen("Objective", canvas);
        ObjectiveText = Make("Text", Objective).AddComponent<Text>();
        // Objective is inactive at this point, so the text reference is in place before the screen
        // is first shown.
        Objective.AddComponent<GTObjectiveControl>()._ObjectiveTxt = ObjectiveText;
        Pause = Screen("Pause", canvas); Pause.AddComponent<GTPause>();
        Fail = Screen("Fail", canvas); Fail.AddComponent<GTLevelFail>();
        Complete = Screen("Complete", canvas); Complete.AddComponent<GTLevelComplete>().levelCompleteReward = 100;
        RateUs = Screen("RateUs", canvas); RateUs.AddComponent<GTRateUS>();
        Loading = Screen("Loading", canvas);
        MainUI = Screen("MainUI", hudGo);
        Timer = Make("Timer", MainUI).AddComponent<Text>();
        Timer.Value = "3000";
        Jump = Make("Jump", MainUI); Crawl = Make("Crawl", MainUI); Stand = Make("Stand", MainUI, active: false);
        DoorText = Screen("DoorText", MainUI); DoorButton = Screen("DoorButton", MainUI);
        Recall = Screen("Recall", canvas);
        RecallText = Make("Text", Recall).AddComponent<Text>();
        Recall.AddComponent<ObjectivesBtnScreen>()._ObjectiveTxt = RecallText;
        TrapSelection = Screen("TrapSelection", canvas);
        ControlsTutorial = Screen("ControlsTutorial", canvas);
        TrapsTutorial = Screen("TrapsTutorial", canvas);
        TrapSelectionTutorial = Screen("TrapSelectionTutorial", canvas);
        Hud._ObjectiveScreen = Objective; Hud._PauseScreen = Pause; Hud._LevelFailScreen = Fail; Hud._LevelCompltScreen = Complete;
        Hud._RateUsScreen = RateUs; Hud._LoadingScreen = Loading; Hud._mainUI = MainUI; Hud._DoorInteractiveText = DoorText;
        Hud._ObjectivesBtnScreen = Recall; Hud._TrapSelectionScreen = TrapSelection; Hud._ControlsTutorialPanel = ControlsTutorial;
        Hud._TrapsTutorialPanel = TrapsTutorial; Hud._TrapSelectionTutorialPanel = TrapSelectionTutorial;
        Hud._jumpButton = Jump; Hud._standButton = Stand; Hud._crawlButton = Crawl; Hud._DoorInvisibleButton = DoorButton; Hud._timerText = Timer;

        Child = Make("Child", null);
        Child.Tag = "Player";
        var body = Child.AddComponent<CharacterController>();
        body.Radius = 0.2f;
        body.Height = 0.6f;
        // Half the height of 0.6 puts the capsule between y = 0 and y = 0.6, so the child's
        // position is the point at its feet and can be given directly as a floor point.
        body.Center = new Vector3(0, 0.3f, 0);
        Child.AddComponent<VEPlayerTriggerHandler>()._UIManager = Hud;

        var rig = Make("CameraRig", null);
        Camera = Make("MainCamera", rig);
        Camera.Tag = Tags.MainCamera;
        Camera.AddComponent<Camera>();
        Camera.AddComponent<InputControl>();
        Camera.AddComponent<SmoothMouseLook>();
        var follow = Camera.AddComponent<smoothFollowPosition>();
        follow.target = Child.Transform;
        follow.distance = 0.2f;
        follow.height = 0.5f;

        StartCutScene = Make("GameStartCutScene", null, active: false);
        OverCutScene = Make("GameOverCutScene", null, active: false);

        var levels = Make("Levels", null);
        for (int i = 0; i < Records.Length; i++)
        {
            // A record begins inactive, so its fields are filled in below before anything switches
            // it on.
            var record = Make($"Level{i + 1}", levels, active: false);
            var p = record.AddComponent<VELevelParameters>();
            var start = Make("Start", record);
            start.Transform.Position = StartOf(i);
            // The quarter turn about Y points the start along X, the axis on which the goal lies.
            start.Transform.Rotation = Quat.Euler(0, 90, 0);
            p._playerPos = start.Transform;
            p._Enemy = Make("Enemy", record, active: false);
            var goal = Make("Goal", record);
            goal.Tag = GTConstants.kTagDestination;
            // The box is 1 m wide and centred 0.5 m up, so it reaches from the floor to y = 1 and
            // from 2.5 m to 3.5 m ahead of the start.
            goal.Transform.Position = StartOf(i) + new Vector3(3, 0.5f, 0);
            var box = goal.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Vector3.One;
            p._destinationPoint = goal;
            // The pattern matches only a real number: a null delegate and a null result both leave
            // the record without an end cut scene, while 0 still counts as a length and creates
            // one.
            if (endCutScene?.Invoke(i) is int seconds)
            {
                p._haveCutScene = true;
                p.cutSceneTime = seconds;
                p._cutScene = Make("EndCutScene", record, active: false);
            }
            // Decided apart from the end cut scene, so a record can have either, both or neither.
            if (intermediate?.Invoke(i) is int mid)
            {
                p._haveIntermediateCutScene = true;
                p.intermediateCutSceneTime = mid;
                p._intermediateCutScene = Make("MidCutScene", record, active: false);
            }
            var point = Make("CutScenePoint", record);
            point.Tag = GTConstants.kTagCutScenePoint;
            // Set 3 m to the side along Z, so a child going straight from the start to the goal,
            // with its radius of 0.2 m, stays clear of this volume.
            point.Transform.Position = StartOf(i) + new Vector3(0, 0.5f, 3);
            var pointBox = point.AddComponent<BoxCollider>();
            pointBox.IsTrigger = true;
            pointBox.Size = Vector3.One;
            Records[i] = record;
        }

        var managerGo = Make("GamePlayManager", null);
        // The references are assigned after AddComponent but before any frame is stepped. Code
        // that runs on the manager's first frame finds them set; code that ran inside AddComponent
        // would not.
        Manager = managerGo.AddComponent<GTGamePlayManager>();
        Manager._gpUIManager = Hud;
        Manager._levelsParms = Records;
        Manager._TPPlayer = Child;
        // Without a start cut scene the manager gets null, although the StartCutScene object still
        // exists and stays inactive.
        Manager._GameStartCutScene = withStartCutScene ? StartCutScene : null;
        Manager._GameOverCutScene = OverCutScene;
        Manager._MainCamera = Camera;
    }

    /// <summary>Puts the child at a point, as its own move would (the trigger pass runs in the next physics step).</summary>
    public void Place(Vector3 p)
    {
        Child.Transform.Position = p;
        // Changing the transform alone does not tell physics at once; the explicit sync makes the
        // next physics step test triggers at the new place.
        Physics.SyncTransforms();
    }

    /// <summary>
    /// The feet go on the floor under the centre of the volume, so the capsule, 0.6 m tall, lies
    /// inside the box's height of 0 to 1 m. The level is the zero-based index, as in StartOf.
    /// </summary>
    public void PlaceAtGoal(int level) => Place(StartOf(level) + new Vector3(3, 0, 0));
    public void PlaceAtCutScenePoint(int level) => Place(StartOf(level) + new Vector3(0, 0, 3));

    /// <summary>
    /// Takes the name from the analytics manager instead of spelling it out, so it needs Build to
    /// have run and the manager's instance to be set.
    /// </summary>
    public string Event(ZentAnalyticsEvent e, int n) => ZentAnalyticsManager.instance.getStringFromEventType(e, n);
}
