using System.Text.Json.Nodes;
using HushHouse.Tools.LevelGen.Levels;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>
/// The Gameplay scene: the house, the child and its camera, the opening cut scene, the traps, the level records
/// (built from assets/levels) and the HUD with its screens.
/// </summary>
public static class GameplayScene
{
    public static JsonObject Build(IReadOnlyList<JsonObject> levelRecords) => new()
    {
        ["objects"] = new JsonArray(
            O("House", prefab: "House"),
            O("Ambience", comps: [C("RenderSettings", new { AmbientColor = "#1B2440", FogColor = "#0B1020", FogDensity = 0.01 })],
                children: [O("Moon", rot: [50, 160, 0], comps: [C("Light", new { Type = "Directional", Color = "#8FB3FF", Intensity = 0.35 })])]),
            O("Services", prefab: "Services_Root"),
            O("SoundManager", prefab: "Level_SoundManager"),
            Props(),
            Player(),
            CameraRig(),
            O("CutScenes", children: [GameStartCutScene()]),
            Trail.Build(),
            // one object of each kind, inactive until laid
            O("Traps", children: TrapNames.Select(t => (JsonNode)O(t, prefab: t))),
            O("Levels", children: levelRecords),
            O("GamePlayManager", comps: [C("GTGamePlayManager", new
            {
                _gpUIManager = "/Canvas/HUD", _levelsParms = levelRecords.Select(r => "/Levels/" + (string)r["name"]!), _TPPlayer = "/Player",
                _GameStartCutScene = "/CutScenes/GameStartCutScene", _GameOverCutScene = "/Player/GameOverCutScene", _MainCamera = "/CameraRig/MainCamera",
            })]),
            O("Canvas", comps: [C("Canvas", new { ReferenceResolution = new[] { 1280, 720 } })], children: new JsonNode[] { Hud.Build() }.Concat(HudScreens.Build()))),
    };

    static readonly string[] TrapNames = ["Trap_Noise", "Trap_Food", "Trap_Injury", "Trap_Spell"];

    /// <summary>The sky outside at night, behind the yard and the porch: deep moonlit blue, not a black hole.</summary>
    const string NightSky = "#0F1B3A";

    static JsonObject ChildLooks() => C("HumanoidRenderer", new { Look = "child", Shirt = "#FFC933", Shoes = "#D32F2F" });

    static JsonObject Player()
    {
        var start = LevelRecordBuilder.ChildStart;
        return O("Player", tag: "Player", layer: "Player", pos: start, rot: [0, 180, 0], comps: [
            C("CharacterController", new { Radius = 0.14, Height = 0.44, Center = new[] { 0, 0.22, 0 }, SkinWidth = 0.02, StepOffset = 0.1, SlopeLimit = 50 }),
            C("Character_Controller", new { animator_ = "Body", jumpSpeed = 3.7, downAccel = 0.3, ground = new[] { "Ground", "Environment" }, smoothMove = 130, radius = 0.1, dist = 0.25 }),
            C("cnController"),
            C("VEPlayerTriggerHandler", new { _UIManager = "/Canvas/HUD", SmoothRotation = 1.5 }),
        ], children: [
            // the figure carries the hands' IK and the pick-up controller; each carrying level hands it its course
            O("Body", scale: [0.67, 0.67, 0.67], comps: [C("Animator", new { Controller = "child" }), ChildLooks(), C("StrideMatch"),
                C("GenericIks", new { animator = ".", doNow = false }),
                C("pickUpThingsController", new { MainREF = "CarryAnchor", layer = new[] { "Ground", "Environment" } }),
                // the caught child shivers
                C("PlayShiveringSound")],
              // held up in front of the chest, where the child sees it at the foot of the view
              children: [O("CarryAnchor", pos: [0, 0.6, 0.5])]),
            O("Head", pos: [0, 0.45, 0]),
            O("GameOverCutScene", active: false, pos: [0, 1.0, 1.3], rot: [30, 180, 0], comps: [C("CutSceneTimeline", new
            {
                // the child cowers while the adult reaches for it; then the lunge, the attack image and the grab that
                // closes the view to black
                steps = new object[]
                {
                    new { at = 0.0, target = "/Canvas/CaughtBanner", action = "show" },
                    new { at = 0.2, target = "../Body", action = "play", state = "terrified" },
                    new { at = 0.2, target = "GrabberFrame/Turn/Reacher", action = "play", state = "grab" },
                    new { at = 3.6, target = "GrabberFrame/Turn/Reacher", action = "play", state = "grab" },
                    new { at = 7.0, target = "GrabberFrame/Turn/Reacher", action = "hide" },
                    new { at = 7.0, target = "GrabberFrame/Turn/Grabber", action = "show" },
                    new { at = 12.0, target = "/Canvas/CaughtBanner", action = "hide" },
                },
            })], children: [
                O("CaughtCamera", comps: [C("Camera", new { FieldOfView = 60, NearClipPlane = 0.05, Depth = 2, BackgroundColor = NightSky }), C("CameraScript", new { target = "../../Head" })]),
                // An adult lunges at the child from behind (the attack image flashes) and grabs at the camera, which
                // closes to black. The frame undoes the cut scene's own turn, so the adult stands in the child's
                // space: 0.6 m behind it, facing the way it faces.
                O("GrabberFrame", rot: [-30, 0, 0], children: [O("Turn", rot: [0, -180, 0], children: [
                    O("Reacher", pos: [0, -1, -1.9], comps: [
                        C("Animator", new { Controller = "enemy" }),
                        C("HumanoidRenderer", new { Look = "granny", Shirt = "#9E1F2F" })]),
                    O("Grabber", active: false, pos: [0, -1, -1.9], comps: [
                        C("Animator", new { Controller = "grabber" }),
                        C("HumanoidRenderer", new { Look = "granny", Shirt = "#9E1F2F" }),
                        C("GrannyAttack", new { _GrannyAttackImage = "/Canvas/AttackFlash" }),
                        C("GrabCamera", new { _camera = "../../../CaughtCamera" })])])]),
            ]),
            // What the adults' eye rays aim at: the ray goes to one unit above it, which is the middle of the child's
            // 0.44 m body (the child's own position plus one unit would pass over its head).
            O("SightTarget", pos: [0, -0.8, 0]),
            O("TrapLayer", comps: [C("TrapsImplementation", new { traps = TrapNames.Select(t => "/Traps/" + t) })]),
            O("EnemySight", comps: [C("PlayerSight", new { _GUIManager = "/Canvas/HUD", eyeSightObject = "Eye", myLayer = new[] { "Enemy", "Environment" } })],
                children: [O("Eye", pos: [0, 0.5, 0])]),
        ]);
    }

    static JsonObject CameraRig()
    {
        var start = LevelRecordBuilder.ChildStart;
        return O("CameraRig", children: [O("MainCamera", tag: "MainCamera", pos: [start[0], start[1] + 0.62, start[2]], comps: [
            // the near plane's corners stay inside the clearance sphere (0.12 m) up to a 100-degree view
            C("Camera", new { FieldOfView = 70, NearClipPlane = 0.035, FarClipPlane = 80, BackgroundColor = NightSky }),
            C("InputControl", new { lookStringX = "Analog X", lookStringY = "Analog Y", mobileInput = false, deadzone = 0.2, accelerationSpeedSmoothF = 1, accelerationValueBASIC = 1 }),
            C("SmoothMouseLook", new { sensitivity = 1.5, minimumY = -70, maximumY = 70, smoothSpeed = 0.35, invertVerticalLook = false }),
            C("smoothFollowPosition", new { target = "/Player", distance = 0.0, height = 0.62, heightDamping = 5 }),
            C("CameraClearance", new { radius = 0.12, crawlEye = 0.3, thirdHeight = 1.2, thirdDistance = 3, focusHeight = 0.55, pullOutSpeed = 3, blockers = new[] { "Environment", "Ground" } }),
        ], children: [
            // spots air vents for the first-sight arrows
            O("VentSight", comps: [C("CameraSight", new { rayLength = 10, ventLayer = new[] { "AirVent" }, arrows = new[] { "/Canvas/VentHint/ArrowLeft", "/Canvas/VentHint/ArrowRight" } })]),
        ])]);
    }

    static JsonObject Step(double at, string target, string action, object? extra = null)
    {
        var s = J(new { at, target, action });
        if (extra is not null) foreach (var (k, v) in J(extra)) s[k] = v?.DeepClone();
        return s;
    }

    static JsonObject Move(double at, string target, double[] position, double[] rotation, double duration)
        => Step(at, target, "move", new { position, rotation, duration });

    /// <summary>
    /// The father carries the child in, lays it in the cot, switches the light off and leaves; the camera turns to the
    /// wall clock. His walk and his actions are his own routine (FatherScript, mode dropping): he walks to the spot by
    /// the cot, bows and puts the baby down, walks to the switch, points at it and the light goes off, walks to the
    /// door, and the camera turns to the clock. The cut scene only starts it and hands the child back.
    /// </summary>
    static JsonObject GameStartCutScene()
    {
        double[] door = [5.6, 3.0, 1.5];
        JsonNode[] steps =
        [
            Step(0, "/House/Lights/Light_U1", "show"),
            Step(0, "/Player", "hide"),
            Step(0, "Father/BabyInHand", "show"),
            Step(0, "Father", "play", new { state = "carryWalk" }),
            Step(12.6, "Father", "hide"),
            Step(13.2, "SleepingChild", "hide"),
            Step(13.2, "/Player", "show"),
        ];
        // the spots of his routine: each, entered, starts his next step (tagged PlayAnimation; the next one shows
        // when it becomes his target)
        JsonObject Spot(string name, double[] at, bool active) => O(name, tag: "PlayAnimation", layer: "Trigger", pos: at, active: active, comps: [
            C("BoxCollider", new { IsTrigger = true, Size = new[] { 0.5, 1.0, 0.5 }, Center = new[] { 0, 0.5, 0 } }),
            C("Rigidbody", new { IsKinematic = true })]);
        return O("GameStartCutScene", active: false, comps: [C("CutSceneTimeline", new { steps })], children: [
            O("Father", prefab: "Character_Father", pos: door, rot: [0, 270, 0], comps: [
                C("NavMeshAgent", new { Speed = 1.4, Acceleration = 8 }),
                C("ChasePlayer", new { target = "../Spots/AtCot" }),
                C("FatherScript", new
                {
                    secondAnimation = "walk", mode = "dropping", babyDown = "../SleepingChild", babyInCot = "../SleepingChild",
                    lights = "/House/Lights/Light_U1", secondTarget = "../Spots/AtSwitch", thirdTarget = "../Spots/AtDoor",
                    _camera = "../FatherCamera", _wallClock = "/Props/U1_Clock",
                }),
            ], children: [O("Head", pos: [0, 1.55, 0])]),
            O("Spots", children: [Spot("AtCot", [1.9, 3.0, 3.7], true), Spot("AtSwitch", [4.3, 3.0, 2.4], false), Spot("AtDoor", door, false)]),
            O("SleepingChild", active: false, pos: [1.0, 3.36, 4.45], rot: [0, 180, 0], scale: [0.9, 0.9, 0.9], comps: [C("Animator", new { Controller = "child" }), ChildLooks(),
                C("ChangeAnimation", new { _Animation = "sleep" })]),
            O("FatherCamera", pos: [3.4, 4.9, 4.75], comps: [C("Camera", new { FieldOfView = 62, NearClipPlane = 0.05, Depth = 1, BackgroundColor = NightSky }), C("CameraScript", new { target = "../Father/Head" })]),
        ]);
    }

    static JsonObject Mesh(string shape, string color, string? emissive = null)
        => C("MeshRenderer", new { Shape = shape, Material = emissive is null ? (object)new { Color = color } : new { Color = color, Emissive = emissive } });

    /// <summary>The child's room props the opening cut scene uses: the wall clock and the light switch.</summary>
    static JsonObject Props()
    {
        var clock = O("U1_Clock", pos: [0.08, 5.0, 2.5], children: [
            O("Face", rot: [0, 0, 90], scale: [0.42, 0.04, 0.42], comps: [Mesh("Cylinder", "#F4EBDD", "#3A3426")]),
            O("Rim", pos: [-0.01, 0, 0], rot: [0, 0, 90], scale: [0.46, 0.03, 0.46], comps: [Mesh("Cylinder", "#A8744A")]),
            O("HourHand", pos: [0.035, 0.05, 0.03], rot: [35, 0, 0], scale: [0.01, 0.12, 0.02], comps: [Mesh("Box", "#1B2440")]),
            O("MinuteHand", pos: [0.035, 0.07, -0.02], rot: [-20, 0, 0], scale: [0.01, 0.17, 0.015], comps: [Mesh("Box", "#1B2440")]),
        ]);
        var lightSwitch = O("U1_LightSwitch", pos: [4.95, 4.1, 2.4], children: [
            O("Plate", scale: [0.02, 0.14, 0.09], comps: [Mesh("Box", "#F4EBDD", "#554A30")]),
            O("Lever", pos: [-0.01, 0.02, 0], scale: [0.03, 0.05, 0.03], comps: [Mesh("Box", "#FFC933", "#806010")]),
        ]);
        return O("Props", children: [clock, lightSwitch]);
    }
}
