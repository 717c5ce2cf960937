/*
 * Builds the prefab documents of the traps. `Build` lists the shapes, tag and volume size of each
 * one and passes them to `Trap`, which adds the collider and body they have in common. `Pulse`
 * makes the animated discs that two of the traps include among their shapes. The shapes are only
 * drawn; contact depends on the single box on the root, so moving a part doesn't change where the
 * trap triggers.
 */
using System.Text.Json.Nodes;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;
using static HushHouse.Tools.LevelGen.Prefabs.Parts;

namespace HushHouse.Tools.LevelGen.Prefabs;

/// <summary>The four traps the child lays: each a trigger volume on a kinematic body, drawn from primitive shapes.</summary>
public static class TrapPrefabs
{
    /// <summary>
    /// A flat disc that pulses across the floor: the scale effect pulses local x and y, so the pulsing parent lies
    /// turned onto its back and the disc inside is turned upright again.
    /// </summary>
    static JsonObject Pulse(string name, double y, double[] scale, string color, string emissive, double time, double scl)
        => new()
        {
            ["name"] = name, ["position"] = Node(new[] { 0, y, 0 }), ["rotation"] = Node(new[] { 90, 0, 0 }),
            ["components"] = new JsonArray(C("scaleEffect", new { time, scl })),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "Disc", ["rotation"] = Node(new[] { -90, 0, 0 }), ["scale"] = Node(scale), ["components"] = new JsonArray(Mesh("Cylinder", color, emissive, shadows: false)) }),
        };

    /// <summary>
    /// `size` is the full width, height and depth. The box is raised by half its height so that its
    /// underside lies at the trap's origin: a height of 0.5 gives a centre at 0.25 and a volume
    /// from 0 to 0.5. The root is written inactive, so a placed trap neither shows nor triggers
    /// until it is activated.
    /// </summary>
    static (string, JsonObject) Trap(string name, string tag, JsonNode[] parts, double[] size, string comment)
        => (name, Prefab(O(name, tag: tag, layer: "Trap", active: false, comps: [
            C("BoxCollider", new { IsTrigger = true, Center = new[] { 0, size[1] / 2, 0 }, Size = size }),
            // a kinematic body: the trap's volume meets the adult's volume even while the adult stands still
            C("Rigidbody", new { IsKinematic = true, UseGravity = false })], children: parts), comment));

    /// <summary>
    /// The traps share the layer "Trap" but each has its own tag, and the noise trap's tag is plain
    /// "Trap" like the layer; take care not to mix them up when searching or renaming.
    /// </summary>
    public static IEnumerable<(string Name, JsonObject Document)> Build()
    {
        // The sticks mirror each other in x and in tilt, 30 and -30 degrees, so move them as a
        // pair. The bell's centre at 0.42 is why this volume is taller than those of the other
        // traps.
        yield return Trap("Trap_Noise", "Trap", [
            Part("Drum", "Cylinder", [0, 0.12, 0], [0.34, 0.12, 0.34], "#E23B3B", "#5A0E0E"),
            Part("Skin", "Cylinder", [0, 0.245, 0], [0.3, 0.01, 0.3], "#FFF3D6", "#6A5F40"),
            Part("StickL", "Cylinder", [-0.1, 0.33, 0], [0.03, 0.12, 0.03], "#A8744A", rot: [0, 0, 30]),
            Part("StickR", "Cylinder", [0.1, 0.33, 0], [0.03, 0.12, 0.03], "#A8744A", rot: [0, 0, -30]),
            Part("Bell", "Sphere", [0, 0.42, 0], [0.12, 0.12, 0.12], "#FFD23F", "#FFB000"),
            Pulse("Pulse", 0.02, [0.6, 0.01, 0.6], "#FFD23F", "#FF9A00", 0.25, 1.3),
        ], [0.7, 0.5, 0.7], "The noise trap: a toy drum with a ringing bell. Stuns the adult 5 s.");

        // The box stays centred on the plate although the spill and the mash lie to one side. Its
        // half sizes, 0.45 and 0.4, still take in the centres of the outlying parts: the mash at
        // (0.35, 0.25) and the spoon at (-0.3, 0.2).
        yield return Trap("Trap_Food", "FoodTrap", [
            Part("Plate", "Cylinder", [0, 0.02, 0], [0.5, 0.02, 0.5], "#F4F4F0", "#303030"),
            Part("Spill", "Cylinder", [0.25, 0.01, 0.15], [0.7, 0.01, 0.45], "#E0A030", "#5A3A08", rot: [0, 25, 0]),
            Part("Peas1", "Sphere", [0.05, 0.06, 0.05], [0.08, 0.06, 0.08], "#4CAF50"),
            Part("Peas2", "Sphere", [-0.1, 0.06, -0.05], [0.08, 0.06, 0.08], "#4CAF50"),
            Part("Mash", "Sphere", [0.35, 0.04, 0.25], [0.2, 0.06, 0.15], "#F2D08A", "#4A3A10"),
            Part("Spoon", "Box", [-0.3, 0.02, 0.2], [0.25, 0.015, 0.04], "#C9CED4", rot: [0, 40, 0]),
        ], [0.9, 0.2, 0.8], "The food trap: a spilled plate of mash and peas. The adult slips and is held 5 s.");

        // Hole is narrower than Ring and just as thick but sits 0.005 higher, so its dark top
        // shows inside the ring instead of being buried in it. The teeth stand 0.17 from the
        // centre, with the long side along x for N and S and along z for E and W.
        yield return Trap("Trap_Injury", "InjuryTrap", [
            Part("Base", "Cylinder", [0, 0.02, 0], [0.5, 0.02, 0.5], "#6C747D", "#1C2024"),
            Part("Ring", "Cylinder", [0, 0.05, 0], [0.42, 0.03, 0.42], "#B8C0C8", "#404850"),
            Part("Hole", "Cylinder", [0, 0.055, 0], [0.3, 0.03, 0.3], "#2A2E33"),
            Part("ToothN", "Box", [0, 0.09, 0.17], [0.2, 0.06, 0.03], "#E6EAEE"),
            Part("ToothS", "Box", [0, 0.09, -0.17], [0.2, 0.06, 0.03], "#E6EAEE"),
            Part("ToothE", "Box", [0.17, 0.09, 0], [0.03, 0.06, 0.2], "#E6EAEE"),
            Part("ToothW", "Box", [-0.17, 0.09, 0], [0.03, 0.06, 0.2], "#E6EAEE"),
            Part("Glint", "Sphere", [0.12, 0.1, 0.12], [0.05, 0.05, 0.05], "#FFFFFF", "#FFFFFF"),
        ], [0.6, 0.2, 0.6], "The injury trap: a toothed ring trap. The adult picks up the ring and walks on slowly.");

        // The flat layers sit at slightly different heights, from the halo at 0.004 to Star2 at
        // 0.021, because faces at the same height would flicker through each other. Star and Star2
        // are equal squares, one turned 45 degrees, which together draw an eight-pointed star;
        // their 0.001 step in height keeps their tops apart.
        yield return Trap("Trap_Spell", "SpellTrap", [
            Part("Circle", "Cylinder", [0, 0.01, 0], [1.2, 0.01, 1.2], "#7A2CFF", "#9B5CFF"),
            Part("Inner", "Cylinder", [0, 0.015, 0], [0.9, 0.01, 0.9], "#1A0A33", "#2A1050"),
            Part("Star", "Box", [0, 0.02, 0], [0.6, 0.01, 0.6], "#C9A2FF", "#B070FF", rot: [0, 45, 0]),
            Part("Star2", "Box", [0, 0.021, 0], [0.6, 0.01, 0.6], "#C9A2FF", "#B070FF"),
            Pulse("Halo", 0.004, [1.3, 0.005, 1.3], "#8A4CFF", "#5A20C0", 0.8, 1.2),
        ], [1.2, 0.4, 1.2], "The spell trap: a glowing circle. Holds the adult 2 s and takes it out of the level.");
    }
}
