/*
 * Builds the small primitive-shape objects that stand for each pickup. `Parts` turns a kind from
 * `Kinds` into one or two scene objects: its local function `M` wraps `Level.Mesh` in an object
 * through `O`, and a switch picks the shapes. The result holds sibling parts without a common
 * root, so the caller has to supply the parent they hang from.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>The things the child collects, drawn on their checkpoint or goal and gone with it.</summary>
public static class Pickups
{
    /// <summary>
    /// Must stay in step with the switch in `Parts`: a kind listed here without an arm there ends
    /// in the `ArgumentException`.
    /// </summary>
    public static readonly string[] Kinds = ["soda", "watch", "hammer", "ball", "remote", "key", "candy"];

    public static IEnumerable<JsonNode> Parts(string kind)
    {
        // Numbers the parts of one call from 0, so "watch" gives Watch0 and Watch1 and siblings
        // never share a name.
        int n = 0;
        // Needs a non-empty kind, as `kind[0]` throws on an empty string before the switch is
        // reached.
        string prefix = char.ToUpperInvariant(kind[0]) + kind[1..];
        JsonNode M(string shape, double[] pos, double[] scale, object color, string? emissive = null)
            => O($"{prefix}{n++}", pos: pos, scale: scale, comps: [Level.Mesh(shape, color, emissive)]);
        return kind switch
        {
            "soda" => [M("Cylinder", [0, 0.1, 0], [0.08, 0.06, 0.08], "#D32F2F", "#601010")],
            "watch" => [M("Cylinder", [0, 0.04, 0], [0.1, 0.01, 0.1], "#FFD54F", "#806010"), M("Box", [0, 0.03, 0], [0.04, 0.01, 0.22], "#5D4037")],
            "hammer" => [M("Box", [0, 0.04, 0], [0.04, 0.04, 0.3], "#A8744A"), M("Box", [0, 0.05, 0.14], [0.14, 0.05, 0.05], "#90A4AE", "#303840")],
            "ball" => [M("Sphere", [0, 0.11, 0], [0.2, 0.2, 0.2], "#FF8C1A", "#803C00")],
            "remote" => [M("Box", [0, 0.02, 0], [0.06, 0.025, 0.18], "#202020", "#101840"), M("Box", [0, 0.036, 0.05], [0.02, 0.01, 0.02], "#E53935", "#801010")],
            "key" => [M("Cylinder", [0, 0.03, -0.05], [0.07, 0.01, 0.07], "#FFD54F", "#806010"), M("Box", [0, 0.03, 0.03], [0.02, 0.01, 0.12], "#FFD54F", "#806010")],
            "candy" => [M("Sphere", [0, 0.12, 0], [0.1, 0.1, 0.1], "#FF4FA0", "#A0205A"), M("Cylinder", [0, 0.12, 0], [0.2, 0.004, 0.2], new[] { 1, 0.8, 0.95, 0.45 }, "#FFB0DA")],
            _ => throw new ArgumentException($"unknown pickup {kind}"),
        };
    }
}
