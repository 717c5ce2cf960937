using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Scenes.Ui;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>The in-level HUD: look pad, joystick, timer, and the buttons a player presses while sneaking.</summary>
public static class Hud
{
    /// <summary>
    /// Corner pairs for Button's anchor, both halves naming the same point. x runs 0 to 1 from left
    /// to right and y from top to bottom, so offsets from the right or bottom edge must be negative
    /// to stay on screen: TrapButton's -24 leaves a 24 px margin on the right.
    /// </summary>
    static (double[], double[]) TopLeft => ([0, 0], [0, 0]);
    static (double[], double[]) TopRight => ([1, 0], [1, 0]);
    static (double[], double[]) BottomRight => ([1, 1], [1, 1]);
    /// <summary>
    /// DoorButton and PickButton both use this anchor with the offset [0, -80], so they would
    /// overlap if shown together; both start inactive.
    /// </summary>
    static (double[], double[]) BottomCentre => ([0.5, 1], [0.5, 1]);

    /// <summary>
    /// Opens the trap screen. It shows the picture of a kind still in stock (the trap screen's pictures) and the number
    /// of traps left in a badge at its corner; grey with nothing left.
    /// </summary>
    static JsonObject TrapButton()
    {
        var button = Button("TrapButton", "", [-24, 16], [104, 104], [Call("/Canvas/HUD", "TrapScreenBtnClicked")], color: "#B88BD9", anchor: TopRight,
            icon: HudScreens.Traps[0].Sprite);
        button["components"]!.AsArray().Add(C("TrapButtonStock", new
        {
            icon = "Icon", fill = ".", count = "Badge/Count", kindSprites = HudScreens.Traps.Select(t => t.Sprite).ToArray(),
            emptyFill = "#8C8F99", emptyIconAlpha = 0.45,
        }));
        // screen y grows downwards: the badge sits over the button's top left corner, clear of the key cap below it
        button["children"]!.AsArray().Add(O("Badge", comps: [Centered([-46, -40], [44, 44]), Image("circle", "#101426", raycastTarget: false)],
            children: [O("Count", comps: [Stretch(), C("Text", new { Value = "0", FontSize = 24, Color = "#FFD23F", Bold = true })])]));
        return button;
    }

    public static JsonObject Build()
    {
        var mainUi = O("MainUI", active: false, comps: [Stretch()], children: [
            // look pad: the right half of the screen, under the buttons
            O("TouchPad", comps: [Rect([0.45, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), Image("white", new[] { 1, 1, 1, 0.0 }),
                C("TouchPad", new { HorizontalAxis = "Analog X", VerticalAxis = "Analog Y", Sensitivity = 0.002 })]),
            O("Joystick", comps: [Rect([0, 1], [0, 1], [0, 1], [40, -40], [230, 230]), Image("joystick_base", new[] { 1, 1, 1, 0.55 }),
                C("Joystick", new { HorizontalAxis = "Horizontal", VerticalAxis = "Vertical", Radius = 90, Knob = "Knob" })],
              children: [O("Knob", comps: [Centered([0, 0], [110, 110]), Image("joystick_knob", new[] { 1, 1, 1, 0.85 }, raycastTarget: false)])]),
            O("TimerPanel", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 16], [220, 64]), Image("rounded_rect", Panel)],
              children: [O("TimerText", comps: [Stretch(), Text("3000", 40)])]),
            Button("PauseButton", "", [24, 16], [88, 88], [Call("/Canvas/HUD", "PauseBtnClicked")], color: "#F4EBDD", anchor: TopLeft, icon: "pause"),
            Button("ObjectivesButton", "GOAL", [128, 16], [150, 88], [Call("/Canvas/HUD", "ObjectivesBtnClicked")], color: "#F4EBDD", anchor: TopLeft, font: 30),
            TrapButton(),
            O("JumpButton", comps: [Rect([1, 1], [1, 1], [1, 1], [-40, -40], [150, 150]), Image("circle", "#FFC933"), C("ButtonInput", new { ButtonName = "Jump" })],
              children: [O("Label", comps: [Stretch(), Text("JUMP", 32, Ink)])]),
            Button("CrawlButton", "CRAWL", [-210, -50], [150, 90], [Call("/Player", "Standing", "Bool", new { BoolArgument = false })], color: "#8FD9C0", anchor: BottomRight, font: 30),
            Button("StandButton", "STAND", [-40, -60], [170, 110], [Call("/Player", "Standing", "Bool", new { BoolArgument = true })], color: "#8FD9C0", anchor: BottomRight, font: 34, active: false),
            // high enough that the key cap under it (desktop) clears the DOOR button
            O("DoorText", active: false, comps: [Rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -250], [620, 64]), Image("rounded_rect", new[] { 0.06, 0.08, 0.16, 0.85 })],
              children: [O("Label", comps: [Stretch(), Text("A door! Press DOOR to open or close it", 28)])]),
            Button("DoorButton", "DOOR", [0, -80], [220, 100], [Call("/Canvas/HUD", "DoorBtnClicked")], color: "#FFB347", anchor: BottomCentre, font: 40, active: false),
            // shown by a level's carrying task while the child stands at its marker: picks the thing up or puts it down
            Button("PickButton", "PICK UP", [0, -80], [260, 100], [Call("/Player/Body", "G_pick", extra: new { Component = "pickUpThingsController" })], color: "#FFD54F", anchor: BottomCentre, font: 36, active: false),
        ]);
        return O("HUD", comps: [Stretch(), C("GTGamePlayUIManager", new
        {
            _ObjectiveScreen = "/Canvas/ObjectiveScreen", _PauseScreen = "/Canvas/PauseScreen", _LevelFailScreen = "/Canvas/LevelFailScreen",
            _LevelCompltScreen = "/Canvas/LevelCompleteScreen", _RateUsScreen = "/Canvas/RateUsScreen", _LoadingScreen = "/Canvas/LoadingScreen",
            _mainUI = "MainUI", _DoorInteractiveText = "MainUI/DoorText", _ObjectivesBtnScreen = "/Canvas/ObjectivesRecallScreen",
            _TrapSelectionScreen = "/Canvas/TrapSelection", _ControlsTutorialPanel = "/Canvas/ControlsTutorialPanel",
            _TrapsTutorialPanel = "/Canvas/TrapsTutorialPanel", _TrapSelectionTutorialPanel = "/Canvas/TrapSelectionTutorialPanel",
            _jumpButton = "MainUI/JumpButton", _standButton = "MainUI/StandButton", _crawlButton = "MainUI/CrawlButton",
            _DoorInvisibleButton = "MainUI/DoorButton", _timerText = "MainUI/TimerPanel/TimerText",
        })], children: [mainUi]);
    }
}
