/*
 * Describes the splash scene as a JSON tree: two prefab instances, a camera, an object with the
 * GTSplash component, and a canvas with the background, moon and two labels. The visible parts
 * come from the helpers in Ui, and the tree holds no buttons or calls.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Scenes.Ui;

namespace HushHouse.Tools.LevelGen.Scenes;

/// <summary>The splash: the title over the night sky while the services start.</summary>
public static class SplashScene
{
    /// <summary>
    /// Offsets are measured from the canvas centre with y down. The moon therefore covers y -225 to
    /// -75, the title -25 to 105 and the subtitle 110 to 170, so the boxes don't overlap; keep that
    /// in mind when resizing one. Camera and background share Ink, so both show the same colour.
    /// </summary>
    public static JsonObject Build() => new()
    {
        ["objects"] = new JsonArray(
            O("Services", prefab: "Services_Root"),
            O("SoundManager", prefab: "Level_SoundManager"),
            O("SplashCamera", comps: [C("Camera", new { BackgroundColor = Ink })]),
            O("Splash", comps: [C("GTSplash")]),
            O("Canvas", comps: [C("Canvas", new { ReferenceResolution = new[] { 1280, 720 } })], children: [
                O("Background", comps: [Stretch(), Image("white", Ink)]),
                O("Moon", comps: [Centered([0, -150], [150, 150]), Image("circle", "#8FB3FF")]),
                Label("Title", "HUSH HOUSE", 96, color: "#FFC933", pos: [0, 40], box: [1000, 130]),
                Label("Subtitle", "Tiptoe past the grown-ups.", 36, color: "#F4EBDD", pos: [0, 140], box: [1000, 60], bold: false),
            ])),
    };
}
