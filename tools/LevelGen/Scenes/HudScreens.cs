/*
 * Builds the JSON objects for the panels laid over a running level, which Build returns as one
 * list. Screen makes the framed card dialogs and ScreenButton their tagged buttons, while Small
 * and Picture make the pieces of the trap choice and the vent arrows. Nothing here runs in the
 * game: behaviour is attached by component name, and components find their labels and click
 * targets by path, so object names are part of the contract with GTGamePlayUIManager in Hud. The
 * panels start hidden, except VentHint, whose root is active while its two arrows are not. Traps
 * is shared with Hud's trap button.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Scenes.Ui;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>The screens over the level: mission, pause, complete, failed, rating, loading, tutorials, trap choice.</summary>
public static class HudScreens
{
    /// <summary>
    /// Coins a completed level pays (the complete screen also names it): a noise toy and a little over, so a player who
    /// lays a trap or two a level can keep buying them through the last levels (at 100 an all-levels run was out of
    /// coins and traps by level 15).
    /// </summary>
    const int LevelReward = 200;

    /// <summary>
    /// Handed whole and in this order to LoadingTipScript on the loading screen, together with the
    /// name of the label to fill. There are fifteen lines, the same number as
    /// MenusScene.LevelCount. A new line has to fit the Tip label, a single 1000 by 60 box at font
    /// size 34.
    /// </summary>
    static readonly string[] Tips =
    [
        "He sees all around: keep a wall between you.", "Hidden means invisible.", "Vents come in pairs.", "Closed doors block his eyes.", "Traps land 2 m ahead.",
        "The bike waits where the grandpa sleeps.", "The garden vent skips the hall.", "Return through the kitchen.", "Try the washroom vent.",
        "Follow the camera's gaze.", "Open the door while his back is turned.", "Vents are your staircase.", "Lay the circle where he turns.",
        "Each candy lights the next.", "Lay a trap before you reach the main door.",
    ];

    /// <summary>
    /// The trap screen's choices: the same names and pictures as the trap shop's. Each name is white on a deep tile
    /// and ink on the light amber one, at 4.5:1 contrast or more.
    /// </summary>
    internal static readonly (string Label, string Sprite, string Tint, string LabelColor)[] Traps =
    [
        ("Noisy Drum", "ui/trap_noise", "#D83838", "#FFFFFF"), ("Spilled Plate", "ui/trap_food", "#E0A030", Ink),
        ("Ring Trap", "ui/trap_injury", "#6B7683", "#FFFFFF"), ("Glowing Circle", "ui/trap_spell", "#8A4CFF", "#FFFFFF"),
    ];

    /// <summary>
    /// Builds a hidden full-screen dialog: a dimmed root holding a border and a card, with the
    /// title first in the card and the body after it. Body positions are measured from the card's
    /// centre with y growing downwards, so negative y is above the middle. The body lands under
    /// "Card", which is why components on the root refer to their labels as "Card/..." and why a
    /// button in the body reaches the root with "../..".
    /// </summary>
    static JsonObject Screen(string name, string title, IEnumerable<JsonNode> body, double[]? cardSize = null, IEnumerable<JsonNode>? comps = null, string titleColor = Ink)
    {
        // The title hangs 60 below the card's top edge whatever the height: the default 460 puts
        // it at -230 + 60 = -170, and the pause card's 390 at -195 + 60 = -135. Body positions
        // don't move with the size, so a caller that changes cardSize has to place its own body to
        // suit.
        double[] card = cardSize ?? [760, 460];
        var cardObj = O("Card", comps: [Centered([0, 0], card), Image("white", CardColor)],
            children: new JsonNode[] { Label("Title", title, 52, color: titleColor, pos: [0, -card[1] / 2 + 60], box: [card[0] - 40, 70]) }.Concat(body));
        // The border is a second, larger rectangle and not an outline: 16 more in width and height
        // leaves 8 showing on each side of the card, so the default 760 by 460 card gets a 776 by
        // 476 frame.
        var frame = O("Frame", comps: [Centered([0, 0], [card[0] + 16, card[1] + 16]), Image("white", "#A8744A")]);
        // The frame comes before the card in the children so that it lies behind it; the other way
        // round it would cover the card and its text. The caller's components go on this root,
        // after the stretch and the dim image, because the buttons' "../.." calls end here.
        // Without comps the screen is only a picture with a title and body.
        return O(name, active: false, comps: new JsonNode[] { Stretch(), Image("white", Dim) }.Concat(comps ?? []), children: [frame, cardObj]);
    }

    /// <summary>
    /// A button for a card's body that calls ButtonClick on the named component of the screen's
    /// root: "../.." climbs from the button to the card and then to the root. The button passes
    /// itself (".") as the argument, and its tag tells the choices of one screen apart. The
    /// component name must therefore match one given to Screen in comps, and the tags must differ
    /// within a screen. The height is fixed at 84; only the width varies.
    /// </summary>
    static JsonObject ScreenButton(string component, string name, string text, string tag, double[] pos, string color = "#FFC933", double width = 220)
        => Button(name, text, pos, [width, 84], [Call("../..", "ButtonClick", "Object", new { ObjectArgument = ".", Component = component })], color: color, tag: tag);

    /// <summary>
    /// A hidden hint strip with one text filling it. The same anchor serves as both anchor corners
    /// and as the pivot, so pos is the distance from that point of the screen to the same point of
    /// the panel: [1, 0] with [-24, 128] puts the panel's top right corner 24 in from the right
    /// edge and 128 down from the top.
    /// </summary>
    static JsonObject Tutorial(string name, double[] anchor, double[] pos, double[] size, string text, int font)
        => O(name, active: false, comps: [Rect(anchor, anchor, anchor, pos, size), Image("rounded_rect", new[] { 0.06, 0.08, 0.16, 0.9 })],
            children: [O("Text", comps: [Stretch(), Text(text, font)])]);

    /// <summary>
    /// Hud's GTGamePlayUIManager looks up most of these by absolute path, such as
    /// "/Canvas/PauseScreen" or "/Canvas/TrapsTutorialPanel", so the results have to sit directly
    /// under the Canvas and a renamed panel must be renamed there too. Each call makes a fresh set
    /// of nodes, which matters because a JsonNode can have only one parent.
    /// </summary>
    public static IEnumerable<JsonNode> Build()
    {
        // The mission text is left empty here, and GTObjectiveControl is given the label's path to
        // fill. The path starts at the root, so it includes "Card".
        var objective = Screen("ObjectiveScreen", "YOUR MISSION", [
            Label("ObjectiveText", "", 36, color: Ink, pos: [0, -10], box: [680, 200]),
            Button("OKButton", "LET'S GO", [0, 150], [300, 90], [Call("../..", "OKButtonClick")])],
            comps: [C("GTObjectiveControl", new { _ObjectiveTxt = "Card/ObjectiveText" })]);
        // Same layout as the mission screen above, but with its own component and its own handler,
        // ObjectivesOkBtnClicked in place of OKButtonClick. This is the screen Hud registers as
        // _ObjectivesBtnScreen, so the two must keep different names. A change to the text box in
        // one usually belongs in the other as well.
        var recall = Screen("ObjectivesRecallScreen", "YOUR MISSION", [
            Label("ObjectiveText", "", 36, color: Ink, pos: [0, -10], box: [680, 200]),
            Button("OKButton", "BACK TO PLAY", [0, 150], [340, 90], [Call("../..", "ObjectivesOkBtnClicked")])],
            comps: [C("ObjectivesBtnScreen", new { _ObjectiveTxt = "Card/ObjectiveText" })]);
        // The tags do not follow the order on screen: RESUME is 2, RESTART 0 and MENU 1. They are
        // what GTPause receives, so moving a button is harmless but renumbering it changes what it
        // asks for. The lower pair spans -230 to -10 and 10 to 230, which is where RESUME's 460
        // comes from. Vertically RESUME ends at 12 and the pair starts at 43.
        var pause = Screen("PauseScreen", "PAUSED", [
            // RESTART and MENU a gap apart, as wide together as RESUME above them
            ScreenButton("GTPause", "ResumeButton", "RESUME", "2", [0, -30], width: 460),
            ScreenButton("GTPause", "RestartButton", "RESTART", "0", [-120, 85], color: "#8FD9C0"),
            ScreenButton("GTPause", "MenuButton", "MENU", "1", [120, 85], color: "#F4A6A6")],
            cardSize: [560, 390], comps: [C("GTPause")]);
        // LevelReward feeds both the printed "+200 coins" and GTLevelComplete's
        // levelCompleteReward, so the text and the setting change together. The three buttons are
        // 220 wide and 240 apart, which leaves gaps of 20 and spans -350 to 350 inside a card that
        // reaches 380 each way. Tag 2 is NEXT here but RESUME on the pause screen: a tag has
        // meaning only for the component it is sent to.
        var complete = Screen("LevelCompleteScreen", "LEVEL COMPLETE!", [
            // two lines' room for the hint: the last level's is longer
            Label("Reward", $"+{LevelReward} coins", 40, color: "#7A5230", pos: [0, -55], box: [600, 60]),
            Label("Hint", "The next room is waiting.", 30, color: Ink, pos: [0, 30], box: [660, 84], bold: false),
            ScreenButton("GTLevelComplete", "ReplayButton", "REPLAY", "0", [-240, 130], color: "#8FD9C0"),
            ScreenButton("GTLevelComplete", "MenuButton", "MENU", "1", [0, 130], color: "#F4A6A6"),
            ScreenButton("GTLevelComplete", "NextButton", "NEXT", "2", [240, 130])],
            comps: [C("GTLevelComplete", new { levelCompleteReward = LevelReward })], titleColor: "#256B29");
        // With two buttons the width goes up to 240: centred at -130 and 130 they cover -250 to
        // -10 and 10 to 250, keeping the same gap of 20 as the three-button row.
        var fail = Screen("LevelFailScreen", "CAUGHT!", [
            Label("Hint", "Stay out of sight, or hide.", 32, color: Ink, pos: [0, -20], box: [640, 60], bold: false),
            ScreenButton("GTLevelFail", "RetryButton", "RETRY", "0", [-130, 120], width: 240),
            ScreenButton("GTLevelFail", "MenuButton", "MENU", "1", [130, 120], color: "#F4A6A6", width: 240)],
            comps: [C("GTLevelFail")], titleColor: "#9E1F2F");
        // Uses the two-button spacing of the failed screen. LATER is tag 0 and RATE tag 1, both
        // sent to GTRateUS on this root.
        var rate = Screen("RateUsScreen", "ENJOYING HUSH HOUSE?", [
            Label("Hint", "A rating helps us make more rooms.", 30, color: Ink, pos: [0, -20], box: [640, 60], bold: false),
            ScreenButton("GTRateUS", "LaterButton", "LATER", "0", [-130, 120], color: "#A9BBDA", width: 240),
            ScreenButton("GTRateUS", "RateButton", "RATE", "1", [130, 120], width: 240)],
            comps: [C("GTRateUS")]);
        // Built without Screen, since it has no card or frame: the background fills the screen in
        // Ink where the dialogs use Dim. With no card in between, the tip label is a direct child
        // and its path is just "Tip", not "Card/Tip". The label starts empty and is left to
        // LoadingTipScript.
        var loading = O("LoadingScreen", active: false, comps: [Stretch(), Image("white", Ink), C("LoadingTipScript", new { tipField = "Tip", tips = Tips })], children: [
            Label("Title", "LOADING...", 60, pos: [0, -60], box: [800, 90]),
            Label("Tip", "", 34, color: "#FFC933", pos: [0, 40], box: [1000, 60], bold: false)]);
        // Has no background image of its own, so the level and the controls being explained stay
        // visible. It opens on the joystick step: the joystick's ring and arrow start active, the
        // look pad's are hidden. The ring is fitted to Hud's joystick, 254 at [28, -28] around 230
        // at [40, -40], a margin of 12 on each side, and TouchPadHighlight repeats Hud's TouchPad
        // rectangle; move them together. The highlights and arrows are not raycast targets, so
        // touches pass through to the controls below.
        var controls = O("ControlsTutorialPanel", active: false, comps: [Stretch(),
            C("ControlsTutorialScript", new { _description = "Card/Description", _touchPadArrows = "TouchPadArrows", _joyStickArrows = "JoyStickArrows",
                _touchPad = "TouchPadHighlight", _joyStick = "JoyStickHighlight" })], children: [
            O("Card", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 240], [760, 90]), Image("rounded_rect", new[] { 0.06, 0.08, 0.16, 0.88 })],
              children: [O("Description", comps: [Stretch(), Text("Use The Joystick (W A S D) To Move", 32)])]),
            O("JoyStickHighlight", comps: [Rect([0, 1], [0, 1], [0, 1], [28, -28], [254, 254]), Image("ring", "#FFC933", raycastTarget: false)]),
            O("JoyStickArrows", comps: [Rect([0, 1], [0, 1], [0, 1], [290, -110], [90, 90]), Image("arrow_left", "#FFC933", raycastTarget: false)]),
            O("TouchPadHighlight", active: false, comps: [Rect([0.45, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), Image("white", new[] { 1, 0.79, 0.2, 0.12 }, raycastTarget: false)]),
            O("TouchPadArrows", active: false, comps: [Centered([300, 0], [120, 120]), Image("arrow_right", "#FFC933", raycastTarget: false)]),
        ]);
        // Sits just under Hud's trap button, which it tells the player to tap: that button starts
        // 16 from the top and is 104 high, so it ends at 120 and this panel begins at 128, with
        // the same 24 margin on the right.
        var trapsTutorial = Tutorial("TrapsTutorialPanel", [1, 0], [-24, 128], [500, 100], "He is looking for you! Tap the trap button to lay a trap.", 28);
        // Anchored at the bottom centre with its lower edge 30 above the screen's. It is shown
        // together with the trap choice, so its place after TrapSelection in the returned list
        // matters.
        var trapSelectionTutorial = Tutorial("TrapSelectionTutorialPanel", [0.5, 1], [0, -30], [760, 90], "Pick a trap: it lands 2 m ahead of you.", 30);
        // A band across the top: the anchors run from the left edge to the right, so the width of
        // 0 means no more and no less than the full screen width, while 110 is the real height and
        // 40 the distance from the top.
        var caught = O("CaughtBanner", active: false, comps: [Rect([0, 0], [1, 0], [0.5, 0], [0, 40], [0, 110]), Image("white", new[] { 0.62, 0.12, 0.18, 0.85 })],
            children: [O("Text", comps: [Stretch(), Text("YOU WERE CAUGHT!", 56)])]);
        // The order is the stacking order under the Canvas, later ones over earlier ones. The trap
        // hint follows TrapSelection because that screen's dark full-screen image would otherwise
        // lie over it, the dialogs come after the hints, and AttackFlash is last so that it tints
        // whatever else is showing.
        return [caught, controls, trapsTutorial, TrapSelection(), trapSelectionTutorial, objective, recall, pause, complete, fail, rate, loading, VentHint(), AttackFlash()];
    }

    /// <summary>
    /// A text in a box centred on its parent plus pos. It sets the Text component's fields
    /// directly, with white and regular weight as defaults, so callers ask for bold themselves.
    /// Used for the trap choice and the vent arrows.
    /// </summary>
    static JsonObject Small(string name, string value, double[] pos, double[] size, int font, string color = "#FFFFFF", bool bold = false, bool active = true)
        => O(name, active: active, comps: [Centered(pos, size), C("Text", new { Value = value, FontSize = font, Color = color, Bold = bold })]);

    /// <summary>
    /// An image centred on its parent plus pos, with optional further components, such as a Button,
    /// after the rectangle and the image. The colour is an object because callers pass either a hex
    /// string such as "#FFD23F" or an array of four numbers when they need transparency.
    /// </summary>
    static JsonObject Picture(string name, string sprite, object color, double[] pos, double[] size, IEnumerable<JsonNode>? children = null, IEnumerable<JsonNode>? extra = null, bool active = true)
        => O(name, active: active, comps: new JsonNode[] { Centered(pos, size), C("Image", new { Sprite = sprite, Color = color }) }.Concat(extra ?? []), children: children);

    /// <summary>
    /// The trap choice: a dark veil over the level and a card with one tile for each entry of
    /// Traps, a close button and a hidden message for an empty stock. Click targets are written as
    /// "/Canvas/TrapSelection", so the root must keep that name and place.
    /// </summary>
    static JsonObject TrapSelection()
    {
        // The index in Traps is the tile's name, its column and the number TrapBtnClicked
        // receives, so reordering Traps changes what every tile asks for; MenusScene's shop lists
        // the same four in the same order. Tiles 190 wide stand 220 apart at -330, -110, 110 and
        // 330, with gaps of 30, and reach 425 each way in a card that reaches 470, so a fifth
        // would need a wider card. The badge sits at the lower right corner, reaching 2 past the
        // tile's edges.
        var buttons = Traps.Select((t, i) => (JsonNode)Picture($"Trap{i}", "rounded_rect", t.Tint, [-330 + 220 * i, 0], [190, 200],
            extra: [C("Button", new { OnClickCalls = new[] { new { Target = "/Canvas/TrapSelection", Component = "TrapSelection", Method = "TrapBtnClicked", Argument = "Int", IntArgument = i } } })],
            children: [
                Picture("Icon", t.Sprite, "#FFFFFF", [0, 20], [110, 110]),
                Small("Name", t.Label, [0, -68], [180, 34], 22, color: t.LabelColor, bold: true),
                // the count lives in the badge
                Picture("Badge", "circle", "#101426", [70, 75], [54, 54], children: [Small("Count", "0", [0, 0], [54, 54], 24, color: "#FFD23F", bold: true)]),
            ]));
        // The card is 400 high, so its middle is 200 from the top and bottom: the title is centred
        // at -160, the tiles fill -100 to 100, and the stock message is centred at 160, clear of
        // them. Buttons is a deferred query whose nodes are made as the children are read, so it
        // is used in this one place only.
        var card = Picture("Card", "rounded_rect", new[] { 0.08, 0.1, 0.2, 0.96 }, [0, 0], [940, 400], children: new JsonNode[] {
            // screen y grows downwards
            Small("Title", "Lay a trap", [0, -160], [600, 50], 34, bold: true) }
            .Concat(buttons)
            .Concat([
                Picture("BackButton", "close", "#FFFFFF", [420, -150], [56, 56],
                    extra: [C("Button", new { OnClickCalls = new[] { new { Target = "/Canvas/TrapSelection", Component = "TrapSelection", Method = "BackBtnClicked" } } })]),
                Small("EmptyStockText", "No trap of this kind left! Buy more in the trap shop.", [0, 160], [860, 40], 26, color: "#FF7A7A", bold: true, active: false),
            ]));
        // The counter paths are spelled out from the tiles' names, for example
        // "Card/Trap2/Badge/Count", so renaming a tile, its badge or its count means changing this
        // pattern too. The 4 is written by hand and has to equal the length of Traps: a larger
        // number would name tiles that don't exist, a smaller one would leave a badge out of
        // counters.
        return O("TrapSelection", active: false, comps: [Stretch(), C("Image", new { Sprite = "white", Color = new[] { 0.0, 0.0, 0.05, 0.55 } }),
            C("TrapSelection", new { _TrapsInventoryText = "Card/EmptyStockText", _GUIManager = "/Canvas/HUD", counters = Enumerable.Range(0, 4).Select(i => $"Card/Trap{i}/Badge/Count") })],
            children: [card]);
    }

    /// <summary>The first-sight arrows the look camera lights when an air vent comes into view.</summary>
    static JsonObject VentHint()
        => O("VentHint", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])], children: [
            Picture("ArrowLeft", "arrow_left", "#FFD23F", [-160, 150], [90, 90], active: false, children: [Small("Text", "Air vent!", [0, 70], [220, 40], 26, color: "#FFD23F", bold: true)]),
            Picture("ArrowRight", "arrow_right", "#FFD23F", [160, 150], [90, 90], active: false, children: [Small("Text", "Crawl in", [0, 70], [220, 40], 26, color: "#FFD23F", bold: true)]),
        ]);

    /// <summary>
    /// A red sheet over the whole screen, at 0.45 opacity so the level still shows through. It
    /// starts hidden and carries no component of its own, so it has to be switched on and off from
    /// elsewhere.
    /// </summary>
    static JsonObject AttackFlash()
        => O("AttackFlash", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), Image("white", new[] { 0.75, 0.0, 0.05, 0.45 })]);
}
