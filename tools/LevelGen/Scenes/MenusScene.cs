/*
 * Describes the menu scene as one JSON tree: services, sound, a moonlit ambience, a drifting
 * camera and a Canvas that holds every menu screen. Only the Background and MainMenu start active;
 * GTMenusManager is given the names of the others to show and hide. Buttons carry no code, just a
 * list of calls with a target path, a method and sometimes an argument, so object names, tags and
 * paths must agree across the tree. The level grid is the one generated part: Build asks
 * LevelButtons for it, and LevelCount sets its size.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Scenes.Ui;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>The menus: main menu, settings, exit, level selection, trap shop, more games, rating and loading.</summary>
public static class MenusScene
{
    /// <summary>
    /// Sets how many buttons LevelButtons makes. Names and captions count from 1 but tags from 0,
    /// so the last button is "Level15" with tag "14". Five stand in a row, 190 apart across and 128
    /// down: index 14 is column 4, row 2, at x = -380 + 760 = 380 and y = 205 + 256 = 461. A
    /// sixteenth level would open a fourth row at y 589, so check the room above the buttons at the
    /// bottom first. HudScreens.Tips holds the same number of lines.
    /// </summary>
    public const int LevelCount = 15;

    /// <summary>
    /// Main menu buttons that call menusButtonClick pass themselves, and their tags tell them
    /// apart: 1 settings, 2 exit, 3 play, 4 shop, 5 more games. The exit card has its own
    /// numbering, 0 stay and 1 quit. The shop's prices, weaponInfo, names, descriptions and Item0
    /// to Item3 are parallel lists of four, so a trap is added or moved in all of them, and in
    /// HudScreens.Traps. Stars send 0 to 4 for Star1 to Star5. Where a button lists two calls, the
    /// screen's own comes before the one that leaves it. Loading is the last child, so it covers
    /// the other screens.
    /// </summary>
    public static JsonObject Build() => new()
    {
        ["objects"] = new JsonArray(
            O("Services", prefab: "Services_Root"),
            O("SoundManager", prefab: "Level_SoundManager"),
            // the house at night behind the menus: built after the menus' first frame, the camera drifting through the living room
            O("Ambience", comps: [C("RenderSettings", new { AmbientColor = "#1B2440", FogColor = "#0B1020", FogDensity = 0.01 })],
                children: [O("Moon", rot: [50, 160, 0], comps: [C("Light", new { Type = "Directional", Color = "#8FB3FF", Intensity = 0.35 })])]),
            O("MainCamera", tag: "MainCamera", pos: [1.2, 1.5, 1.2], comps: [
                // a short far plane and, once the house is built, half the pixels: a soft backdrop of the living room and
                // the hall, cheap behind the menus
                C("Camera", new { FieldOfView = 60, NearClipPlane = 0.05, FarClipPlane = 12, BackgroundColor = "#0B1020" }),
                C("TitleDrift", new
                {
                    house = "House", backdrop = "/Canvas/Background", veil = "#0A0F1E59", speed = 0.22, lookAhead = 2.5, waitFrames = 2, backdropScale = 0.5,
                    path = new[] { new[] { 1.3, 1.5, 1.4 }, new[] { 3.6, 1.35, 1.5 }, new[] { 4.1, 1.6, 3.4 }, new[] { 3.4, 1.45, 4.8 }, new[] { 1.5, 1.55, 4.6 }, new[] { 1.0, 1.4, 3.0 } },
                }),
            ]),
            O("Canvas", comps: [C("Canvas"), C("GTMenusManager", new { _mainmenuScreen = "MainMenu", _settingsScreen = "Settings", _exitScreen = "Exit", _levelSelection = "LevelSelection", _shopScreen = "Shop", _moreGamesPopupScreen = "MoreGames", _LoadingImage = "Loading", RateUsPanel = "RateUs" })], children: [
                O("Background", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#141A2E" })], children: [
                    O("Moon", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [150, 130], [150, 150]), C("Image", new { Color = "#F4E9B8", Sprite = "ui/disc", RaycastTarget = false })]),
                    O("Floor", comps: [Rect([0.5, 1], [0.5, 1], [0.5, 0.5], [0, -60], [1280, 120]), C("Image", new { Color = "#1D2540", RaycastTarget = false })]),
                ]),
                O("MainMenu", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])], children: [
                    O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 150], [1000, 120]), C("Text", new { Value = "HUSH HOUSE", FontSize = 104, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                    O("Subtitle", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 232], [1000, 44]), C("Text", new { Value = "Sneak past the grown-ups, hide, and get away with it!", FontSize = 30, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                    O("ContinueBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [200, 340], [380, 96]), C("Image", new { Color = "#E0A526", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "ContinueBtnClick", Component = "GTMenusManager" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -14], [370, 56]), C("Text", new { Value = "CONTINUE", FontSize = 40, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                        O("Level", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 26], [370, 32]), C("Text", new { Value = "LEVEL 1", FontSize = 24, Color = "#3B2F1A", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("PlayBtn", tag: "3", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-200, 340], [380, 96]), C("Image", new { Color = "#FF9A2E", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "menusButtonClick", Argument = "Object", ObjectArgument = "." } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [370, 96]), C("Text", new { Value = "PLAY", FontSize = 46, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("ShopBtn", tag: "4", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 452], [380, 74]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "menusButtonClick", Argument = "Object", ObjectArgument = "." } } })], children: [
                        O("Icon", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [40.7, 0], [45.88, 45.88]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/coin", RaycastTarget = false })]),
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [25.9, 0], [318.2, 74]), C("Text", new { Value = "TRAP SHOP", FontSize = 32, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("SettingsBtn", tag: "1", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-390, 580], [240, 66]), C("Image", new { Color = "#3370D6", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "menusButtonClick", Argument = "Object", ObjectArgument = "." } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 66]), C("Text", new { Value = "SETTINGS", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("MoreGamesBtn", tag: "5", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-130, 580], [240, 66]), C("Image", new { Color = "#3370D6", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "menusButtonClick", Argument = "Object", ObjectArgument = "." } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 66]), C("Text", new { Value = "MORE GAMES", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("RateUsBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [130, 580], [240, 66]), C("Image", new { Color = "#3370D6", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "GoToRateUs" } } })], children: [
                        O("Icon", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [36.300000000000004, 0], [40.92, 40.92]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [23.099999999999998, 0], [183.8, 66]), C("Text", new { Value = "RATE US", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("ExitBtn", tag: "2", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [390, 580], [240, 66]), C("Image", new { Color = "#CF3F38", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "menusButtonClick", Argument = "Object", ObjectArgument = "." } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 66]), C("Text", new { Value = "EXIT", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                ]),
                O("Settings", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#0B0F1CC8" }), C("GTSettings", new { btnImgList = new[] { "ui/sound_on", "ui/sound_off", "ui/music_on", "ui/music_off" }, soundImg = "Card/SoundRow/Switch/SoundImg", musicImg = "Card/MusicRow/Switch/MusicImg", optionsPanelButton = "Card/OptionsBtn" })], children: [
                    O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [620, 520]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                        O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 56], [500, 70]), C("Text", new { Value = "SETTINGS", FontSize = 52, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                        O("SoundRow", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 160], [520, 96])], children: [
                            O("Label", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [150, 0], [260, 60]), C("Text", new { Value = "Sound", FontSize = 36, Color = "#FFFFFF", Alignment = "MiddleLeft", Bold = true })]),
                            O("Hint", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [150, 34], [260, 30]), C("Text", new { Value = "tap to switch", FontSize = 20, Color = "#C9D1EA", Alignment = "MiddleLeft" })]),
                            O("Switch", comps: [Rect([1, 0.5], [1, 0.5], [0.5, 0.5], [-70, 0], [96, 96]), C("Image", new { Color = "#3370D6", Sprite = "ui/card" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Settings", Method = "SoundBtnClick", Component = "GTSettings" } } })], children: [
                                O("SoundImg", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [70, 70]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/sound_on", RaycastTarget = false })]),
                            ]),
                        ]),
                        O("MusicRow", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 270], [520, 96])], children: [
                            O("Label", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [150, 0], [260, 60]), C("Text", new { Value = "Music", FontSize = 36, Color = "#FFFFFF", Alignment = "MiddleLeft", Bold = true })]),
                            O("Hint", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [150, 34], [260, 30]), C("Text", new { Value = "tap to switch", FontSize = 20, Color = "#C9D1EA", Alignment = "MiddleLeft" })]),
                            O("Switch", comps: [Rect([1, 0.5], [1, 0.5], [0.5, 0.5], [-70, 0], [96, 96]), C("Image", new { Color = "#3370D6", Sprite = "ui/card" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Settings", Method = "MusicBtnClick", Component = "GTSettings" } } })], children: [
                                O("MusicImg", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [70, 70]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/music_on", RaycastTarget = false })]),
                            ]),
                        ]),
                        O("OptionsBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 370], [440, 62]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Settings", Method = "OpenOptionsPanel", Component = "GTSettings" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [430, 62]), C("Text", new { Value = "WINDOW, SOUND & KEYS", FontSize = 24, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        O("BackBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 458], [240, 64]), C("Image", new { Color = "#FF9A2E", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/Settings" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 64]), C("Text", new { Value = "BACK", FontSize = 28, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                    ]),
                ]),
                O("Exit", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" })], children: [
                    O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [600, 320]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                        O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [540, 60]), C("Text", new { Value = "LEAVING ALREADY?", FontSize = 42, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                        O("Question", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 138], [540, 50]), C("Text", new { Value = "Do you really want to quit the game?", FontSize = 28, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                        O("NoBtn", tag: "0", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-140, 240], [240, 72]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "exitScreenBtnActions", Argument = "Object", ObjectArgument = "." } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 72]), C("Text", new { Value = "NO, STAY", FontSize = 28, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        O("YesBtn", tag: "1", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [140, 240], [240, 72]), C("Image", new { Color = "#CF3F38", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "exitScreenBtnActions", Argument = "Object", ObjectArgument = "." } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [230, 72]), C("Text", new { Value = "YES, QUIT", FontSize = 28, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                    ]),
                ]),
                O("LevelSelection", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#141A2E" }), C("GTLevelSelection", new { _lvlsBtnsParent = "Buttons", _ShopScreen = "/Canvas/Shop", lvlButton = "ui/level_open" })], children: [
                    O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 70], [800, 80]), C("Text", new { Value = "CHOOSE A LEVEL", FontSize = 58, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                    O("Hint", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 122], [800, 36]), C("Text", new { Value = "Finish a level to unlock the next one", FontSize = 24, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                    O("Buttons", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])], children: LevelButtons()),
                    O("BackBtn", comps: [Rect([0, 1], [0, 1], [0.5, 0.5], [130, -80], [200, 68]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/LevelSelection" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [190, 68]), C("Text", new { Value = "BACK", FontSize = 28, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("UnlockBtn", comps: [Rect([0.5, 1], [0.5, 1], [0.5, 0.5], [0, -80], [520, 68]), C("Image", new { Color = "#3370D6", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/LevelSelection", Method = "UnlockOneLevelByRewardedVideo", Component = "GTLevelSelection" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [510, 68]), C("Text", new { Value = "WATCH A VIDEO: UNLOCK NEXT LEVEL", FontSize = 24, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("ShopBtn", comps: [Rect([1, 1], [1, 1], [0.5, 0.5], [-150, -80], [240, 68]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/LevelSelection", Method = "ShopScreenEnable", Component = "GTLevelSelection" } } })], children: [
                        O("Icon", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [37.400000000000006, 0], [42.16, 42.16]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/coin", RaycastTarget = false })]),
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [23.799999999999997, 0], [182.4, 68]), C("Text", new { Value = "TRAP SHOP", FontSize = 28, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                ]),
                O("Shop", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#141A2E" }), C("shop_script", new { listWeapons = "Stage/Items", pricesWeapons = new[] { 150, 300, 500, 900 }, buyText = "BuyText", product = "Product", buyMSG = "BuyPanel/Card/Message", no_of_traps = "Stock", buyPanel = "BuyPanel", _LoadingImage = "/Canvas/Loading", _RewardedVideoFailurePanel = "RewardFailure", _RewardedVideoSuccessPanel = "RewardSuccess", myCash = "Cash/Amount", totalCoins = "Cash/Amount", weaponInfo = new object[] { new { damage = 2, staminaCost = 3 }, new { damage = 3, staminaCost = 3 }, new { damage = 3, staminaCost = 5 }, new { damage = 5, staminaCost = 5 } }, productName = new[] { "Noisy Drum", "Spilled Plate", "Ring Trap", "Glowing Circle" }, productDescription = new[] { "Bang! The noise stuns a grown-up on the spot for 5 seconds.", "Food all over the floor: they skid and are stuck for 5 seconds.", "A shiny ring they must pick up. Afterwards they can only limp along slowly.", "A magic circle that holds a grown-up and sends them out of the level for good." }, imgDamage = "PowerBack/PowerBar", imgStamina = "TimeBack/TimeBar", listShop = new[] { "." } })], children: [
                    O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [700, 80]), C("Text", new { Value = "TRAP SHOP", FontSize = 58, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                    O("Cash", comps: [Rect([1, 0], [1, 0], [0.5, 0.5], [-150, 60], [230, 64]), C("Image", new { Color = "#1B2238", Sprite = "ui/round" })], children: [
                        O("Coin", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [36, 0], [44, 44]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/coin", RaycastTarget = false })]),
                        O("Amount", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [24, 0], [160, 56]), C("Text", new { Value = "0$", FontSize = 34, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("Stage", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-300, 330], [360, 360]), C("Image", new { Color = "#1B2238", Sprite = "ui/card" })], children: [
                        O("Items", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])], children: [
                            O("Item0", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 280]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/trap_noise", RaycastTarget = false })]),
                            O("Item1", active: false, comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 280]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/trap_food", RaycastTarget = false })]),
                            O("Item2", active: false, comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 280]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/trap_injury", RaycastTarget = false })]),
                            O("Item3", active: false, comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 280]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/trap_spell", RaycastTarget = false })]),
                        ]),
                    ]),
                    O("LeftBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-520, 330], [80, 120]), C("Image", new { Color = "#3370D6", Sprite = "ui/card" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "left", Component = "shop_script" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [70, 120]), C("Text", new { Value = "<", FontSize = 56, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("RightBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-70, 330], [80, 120]), C("Image", new { Color = "#3370D6", Sprite = "ui/card" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "right", Component = "shop_script" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [70, 120]), C("Text", new { Value = ">", FontSize = 56, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("Product", comps: [Rect([0.5, 0], [0.5, 0], [0, 0.5], [20, 190], [520, 64]), C("Text", new { Value = "", FontSize = 48, Color = "#FFFFFF", Alignment = "MiddleLeft", Bold = true })]),
                    O("BuyText", comps: [Rect([0.5, 0], [0.5, 0], [0, 0.5], [20, 262], [520, 90]), C("Text", new { Value = "", FontSize = 26, Color = "#C9D1EA", Alignment = "UpperLeft" })]),
                    O("PowerLabel", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [80, 340], [120, 34]), C("Text", new { Value = "POWER", FontSize = 22, Color = "#C9D1EA", Alignment = "MiddleLeft", Bold = true })]),
                    O("PowerBack", comps: [Rect([0.5, 0], [0.5, 0], [0, 0.5], [150, 340], [360, 26]), C("Image", new { Color = "#3A4160" })], children: [
                        O("PowerBar", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#D9473F", RaycastTarget = false, Type = "Filled", FillMethod = "Horizontal" })]),
                    ]),
                    O("TimeLabel", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [80, 384], [120, 34]), C("Text", new { Value = "DURATION", FontSize = 22, Color = "#C9D1EA", Alignment = "MiddleLeft", Bold = true })]),
                    O("TimeBack", comps: [Rect([0.5, 0], [0.5, 0], [0, 0.5], [150, 384], [360, 26]), C("Image", new { Color = "#3A4160" })], children: [
                        O("TimeBar", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#4FC3F7", RaycastTarget = false, Type = "Filled", FillMethod = "Horizontal" })]),
                    ]),
                    O("Stock", comps: [Rect([0.5, 0], [0.5, 0], [0, 0.5], [20, 440], [300, 50]), C("Text", new { Value = "Traps : 0", FontSize = 34, Color = "#FFD54A", Alignment = "MiddleLeft", Bold = true }), C("scaleEffect", new { enabled = false, time = 0.5, scl = 1.12 })]),
                    O("BuyBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [390, 440], [200, 72]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "buyButtonFunc", Component = "shop_script" } } })], children: [
                        O("Icon", comps: [Rect([0, 0.5], [0, 0.5], [0.5, 0.5], [39.6, 0], [44.64, 44.64]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/coin", RaycastTarget = false })]),
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [25.2, 0], [139.6, 72]), C("Text", new { Value = "BUY", FontSize = 34, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("VideoBtn", comps: [Rect([0, 1], [0, 1], [0.5, 0.5], [330, -100], [400, 72]), C("Image", new { Color = "#3370D6", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "watchVideo", Component = "shop_script" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [390, 72]), C("Text", new { Value = "WATCH VIDEO  +200$", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("PlayBtn", comps: [Rect([1, 1], [1, 1], [0.5, 0.5], [-170, -100], [260, 80]), C("Image", new { Color = "#FF9A2E", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "PLAY_BUTTON", Component = "shop_script" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [250, 80]), C("Text", new { Value = "PLAY", FontSize = 38, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("BackBtn", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [110, 60], [170, 60]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "backButton", Component = "shop_script" }, new { Target = "/Canvas", Method = "backFromShop", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/Shop" } } })], children: [
                        O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [160, 60]), C("Text", new { Value = "BACK", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                    ]),
                    O("BuyPanel", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" })], children: [
                        O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [640, 320]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                            O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 56], [560, 60]), C("Text", new { Value = "BUY A TRAP", FontSize = 40, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                            O("Message", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 140], [580, 90]), C("Text", new { Value = "", FontSize = 30, Color = "#FFFFFF", Alignment = "MiddleCenter" })]),
                            O("NoBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-140, 250], [220, 70]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "buyButtonNo", Component = "shop_script" } } })], children: [
                                O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 70]), C("Text", new { Value = "NO", FontSize = 30, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                            ]),
                            O("YesBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [140, 250], [220, 70]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "buyButtonYes", Component = "shop_script" } } })], children: [
                                O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 70]), C("Text", new { Value = "YES", FontSize = 30, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                            ]),
                        ]),
                    ]),
                    O("RewardSuccess", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" })], children: [
                        O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [600, 300]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                            O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [540, 60]), C("Text", new { Value = "THANK YOU!", FontSize = 44, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                            O("Message", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 140], [540, 50]), C("Text", new { Value = "You received 200$ for watching the video.", FontSize = 28, Color = "#FFFFFF", Alignment = "MiddleCenter" })]),
                            O("OkBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 232], [220, 70]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "RewardedVideoSuccessPanelDisable", Component = "shop_script" } } })], children: [
                                O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 70]), C("Text", new { Value = "GREAT", FontSize = 30, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                            ]),
                        ]),
                    ]),
                    O("RewardFailure", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" })], children: [
                        O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [600, 300]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                            O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [540, 60]), C("Text", new { Value = "NO REWARD", FontSize = 44, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                            O("Message", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 140], [540, 70]), C("Text", new { Value = "The video did not finish, so there is no reward this time.", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter" })]),
                            O("OkBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 232], [220, 70]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/Shop", Method = "RewardedVideoFailurePanelDisable", Component = "shop_script" } } })], children: [
                                O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 70]), C("Text", new { Value = "OK", FontSize = 30, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                            ]),
                        ]),
                    ]),
                ]),
                O("MoreGames", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" }), C("GTMoreGames", new { storeButton = "Card/StoreBtn" })], children: [
                    O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [640, 380]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                        O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [560, 60]), C("Text", new { Value = "MORE GAMES", FontSize = 46, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                        O("Message", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 160], [580, 120]), C("Text", new { Value = "Quiet Mouse Games has more sneaky adventures\nfor phones and tablets: look for us in the\nGoogle Play and App Store apps.", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter" })]),
                        O("StoreBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 250], [340, 68]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/MoreGames", Method = "moreAppsButtonAction", Component = "GTMoreGames" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [330, 68]), C("Text", new { Value = "SHOW OUR GAMES", FontSize = 28, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        O("BackBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 330], [200, 56]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/MoreGames" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [190, 56]), C("Text", new { Value = "BACK", FontSize = 24, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        // the maker's other games, one icon at a time, in the corner beside BACK and clear of the text; tapping it opens
                        // its store page, the cross hides it a while
                        O("MoreGamesIcon", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [235, 300], [110, 110]), C("IconWork", new
                        {
                            IconImages = new[] { "ui/promo_mouse", "ui/promo_moon", "ui/promo_owl" },
                            URLOfIcons = new[]
                            {
                                "https://play.google.com/store/apps/details?id=com.quietmousegames.mousehouse",
                                "https://play.google.com/store/apps/details?id=com.quietmousegames.moonwalk",
                                "https://play.google.com/store/apps/details?id=com.quietmousegames.nightowl",
                            },
                            IconImageInUI = "Icon", TimeToChangeTheIcon = 5, CrossButtonGameObject = "Close",
                        })], children: [
                            O("Icon", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [100, 100]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/promo_mouse" }),
                                C("Button", new { OnClickCalls = new object[] { new { Target = "..", Method = "OpenGame", Component = "IconWork" } } })]),
                            O("Close", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [-52, -48], [34, 34]), C("Image", new { Color = "#CF3F38", Sprite = "ui/disc" }),
                                C("Button", new { OnClickCalls = new object[] { new { Target = "..", Method = "CrossWork", Component = "IconWork" } } })], children: [
                                O("X", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [40, 40]), C("Text", new { Value = "X", FontSize = 24, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                            ]),
                        ]),
                    ]),
                ]),
                O("RateUs", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#000000B0" }), C("RateUsPanelNew", new { email = "feedback@quietmousegames.com", subject = "HushHouse feedback", body = "Hello! Here is what I would like to see better in HushHouse:", hollowStars = new[] { "Card/Stars/Star1", "Card/Stars/Star2", "Card/Stars/Star3", "Card/Stars/Star4", "Card/Stars/Star5" }, fillStars = new[] { "Card/Stars/Star1/Fill", "Card/Stars/Star2/Fill", "Card/Stars/Star3/Fill", "Card/Stars/Star4/Fill", "Card/Stars/Star5/Fill" }, yesBTN = "Card/YesBtn", noBTN = "Card/NoBtn" })], children: [
                    O("Card", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [660, 420]), C("Image", new { Color = "#263052", Sprite = "ui/card" })], children: [
                        O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [600, 60]), C("Text", new { Value = "ENJOYING HUSH HOUSE?", FontSize = 42, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                        O("Message", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 116], [600, 40]), C("Text", new { Value = "Tap a star to rate the game", FontSize = 26, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                        O("Stars", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])], children: [
                            O("Star1", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-192, 190], [84, 84]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star_empty" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "Check_Star_Count", Component = "RateUsPanelNew", Argument = "Int", IntArgument = 0 } } })], children: [
                                O("Fill", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                            ]),
                            O("Star2", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-96, 190], [84, 84]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star_empty" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "Check_Star_Count", Component = "RateUsPanelNew", Argument = "Int", IntArgument = 1 } } })], children: [
                                O("Fill", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                            ]),
                            O("Star3", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 190], [84, 84]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star_empty" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "Check_Star_Count", Component = "RateUsPanelNew", Argument = "Int", IntArgument = 2 } } })], children: [
                                O("Fill", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                            ]),
                            O("Star4", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [96, 190], [84, 84]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star_empty" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "Check_Star_Count", Component = "RateUsPanelNew", Argument = "Int", IntArgument = 3 } } })], children: [
                                O("Fill", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                            ]),
                            O("Star5", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [192, 190], [84, 84]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star_empty" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "Check_Star_Count", Component = "RateUsPanelNew", Argument = "Int", IntArgument = 4 } } })], children: [
                                O("Fill", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })]),
                            ]),
                        ]),
                        O("NoBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-130, 320], [220, 66]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/RateUs" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 66]), C("Text", new { Value = "NOT NOW", FontSize = 26, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        O("YesBtn", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [130, 320], [220, 66]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas/RateUs", Method = "SendEmail_Or_Open_PlayStore", Component = "RateUsPanelNew" }, new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/RateUs" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [210, 66]), C("Text", new { Value = "SEND", FontSize = 28, Color = Ink, Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                        O("CloseBtn", comps: [Rect([1, 0], [1, 0], [0.5, 0.5], [-34, 34], [48, 48]), C("Image", new { Color = "#CF3F38", Sprite = "ui/card" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "backToMainMenuFrom", Component = "GTMenusManager", Argument = "Object", ObjectArgument = "/Canvas/RateUs" } } })], children: [
                            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [38, 48]), C("Text", new { Value = "X", FontSize = 24, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                        ]),
                    ]),
                ]),
                O("Loading", active: false, comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#0B0F1C" })], children: [
                    O("Title", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -30], [800, 90]), C("Text", new { Value = "LOADING...", FontSize = 64, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                    O("Tip", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 50], [1000, 40]), C("Text", new { Value = "Tip: hide in the hiding places when a grown-up is near.", FontSize = 26, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                ]),
            ])
),
    };

    /// <summary>The level-selection grid, five to a row: locked until the menus unlock them from the saved progress.</summary>
    static IEnumerable<JsonNode> LevelButtons() => Enumerable.Range(0, LevelCount).Select(i => (JsonNode)O($"Level{i + 1}", tag: i.ToString(System.Globalization.CultureInfo.InvariantCulture), comps: [
        Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [-380 + 190 * (i % 5), 205 + 128 * (i / 5)], [160, 116]),
        C("Image", new { Color = "#FFFFFF", Sprite = "ui/level_locked" }),
        C("Button", new { Interactable = false, DisabledColor = "#FFFFFF", OnClickCalls = new object[] { new { Target = "/Canvas/LevelSelection", Method = "LvlButtonClick", Component = "GTLevelSelection", Argument = "Object", ObjectArgument = "." } } })],
        children: [
            O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -10], [150, 70]), C("Text", new { Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 46, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
            O("Lock", comps: [Rect([1, 0], [1, 0], [0.5, 0.5], [-22, 22], [40, 40]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/lock", RaycastTarget = false })]),
            .. new[] { -34, 0, 34 }.Select((x, k) => (JsonNode)O($"Star{k + 1}", active: false, comps: [Rect([0.5, 1], [0.5, 1], [0.5, 0.5], [x, -18], [32, 32]), C("Image", new { Color = "#FFFFFF", Sprite = "ui/star", RaycastTarget = false })])),
        ]));
}
