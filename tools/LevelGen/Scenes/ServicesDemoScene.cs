/*
 * Describes a scene as a JSON tree with three root objects: the services prefab, a camera, and a
 * canvas that holds the whole page. Nothing is called on the services here; the tree only records
 * which calls the buttons are to make. Every button carries an OnClickCalls entry that names the
 * object /Canvas, one of the two demo components on it, and a method. These links are plain
 * strings, so the compiler can't catch a mismatch: renaming the canvas, a component or a handler
 * method means changing the strings here too. Placement goes through Rect, while texts and images
 * are written out as components in full.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Scenes.Ui;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>The services demo: a page that shows the consent, ads, purchases and cross-promotion services at work.</summary>
public static class ServicesDemoScene
{
    /// <summary>
    /// Builds a fresh tree on each call. Buttons are anchored to the top-left corner with a centred
    /// pivot, so a position is the button's centre. Columns at x 180, 490, 800 and 1110 are 310
    /// apart, which leaves 20 between buttons 290 wide; the rows at y 170, 254 and 338 leave 18
    /// between heights of 66, and the last row at 470 stands apart. The three event buttons share
    /// one handler and the same arguments, differing only in object name, caption and position. The
    /// totalCoins value must match the name of the TotalCoins child, which hangs 160 left of the
    /// right edge.
    /// </summary>
    public static JsonObject Build() => new()
    {
        ["objects"] = new JsonArray(
            O("Services", prefab: "Services_Root"),
            O("MainCamera", tag: "MainCamera", comps: [C("Camera")]),
            O("Canvas", comps: [C("Canvas"), C("ZentAllPluginsDemo", new { totalCoins = "TotalCoins" }), C("ZentNativePopup_Example")], children: [
                O("Background", comps: [Rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", new { Color = "#141A2E" })]),
                O("Title", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 60], [800, 70]), C("Text", new { Value = "PLUGIN DEMO", FontSize = 52, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                O("Hint", comps: [Rect([0.5, 0], [0.5, 0], [0.5, 0.5], [0, 108], [1000, 34]), C("Text", new { Value = "Every button calls one service operation; watch the log and the overlays.", FontSize = 22, Color = "#C9D1EA", Alignment = "MiddleCenter" })]),
                O("TotalCoins", comps: [Rect([1, 0], [1, 0], [0.5, 0.5], [-160, 60], [280, 50]), C("Text", new { Value = "Total Coins: 0", FontSize = 28, Color = "#FFD54A", Alignment = "MiddleCenter", Bold = true })]),
                O("showBanner", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [180, 170], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showBanner", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "SHOW BANNER", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("hideBanner", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [490, 170], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "hideBanner", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "HIDE BANNER", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("destroyBanner", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [800, 170], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "destroyBanner", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "DESTROY BANNER", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("requestInterstitial", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [1110, 170], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "requestInterstitial", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "REQUEST INTERSTITIAL", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showInterstitialMainMenu", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [180, 254], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showInterstitialMainMenu", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "INTERSTITIAL: MAIN MENU", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showInterstitialExit", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [490, 254], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showInterstitialExit", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "INTERSTITIAL: EXIT", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showInterstitialStore", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [800, 254], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showInterstitialStore", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "INTERSTITIAL: STORE", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showCrossPromoInterstitial", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [1110, 254], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showCrossPromoInterstitial", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "CROSS-PROMO INTERSTITIAL", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showInterstitialCallback", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [180, 338], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showInterstitialCallback", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "INTERSTITIAL CALLBACK", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("requestRewardedVideo", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [490, 338], [290, 66]), C("Image", new { Color = "#FF9A2E", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "requestRewardedVideo", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "LOAD REWARDED VIDEO", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("showRewardedVideo", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [800, 338], [290, 66]), C("Image", new { Color = "#FF9A2E", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showRewardedVideo", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "SHOW REWARDED VIDEO", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("ShowCrossPromoiconsWithXButton", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [1110, 338], [290, 66]), C("Image", new { Color = "#3D7BE0", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "ShowCrossPromoiconsWithXButton", Component = "ZentAllPluginsDemo" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "SHOW CROSS-PROMO ICON", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("demo-event-one", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [180, 470], [290, 66]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "FlurryEventsBtnClick", Component = "ZentAllPluginsDemo", Argument = "Object", ObjectArgument = "." } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "EVENT: demo-event-one", FontSize = 20, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("demo-event-two", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [490, 470], [290, 66]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "FlurryEventsBtnClick", Component = "ZentAllPluginsDemo", Argument = "Object", ObjectArgument = "." } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "EVENT: demo-event-two", FontSize = 20, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("level-1-play", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [800, 470], [290, 66]), C("Image", new { Color = "#2FAE5F", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "FlurryEventsBtnClick", Component = "ZentAllPluginsDemo", Argument = "Object", ObjectArgument = "." } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "EVENT: level-1-play", FontSize = 20, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
                O("AlertBtn", comps: [Rect([0, 0], [0, 0], [0.5, 0.5], [1110, 470], [290, 66]), C("Image", new { Color = "#5C6275", Sprite = "ui/round" }), C("Button", new { OnClickCalls = new object[] { new { Target = "/Canvas", Method = "showPopup", Component = "ZentNativePopup_Example" } } })], children: [
                    O("Text", comps: [Rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [280, 66]), C("Text", new { Value = "SHOW ALERT", FontSize = 22, Color = "#FFFFFF", Alignment = "MiddleCenter", Bold = true })]),
                ]),
            ])
),
    };
}
