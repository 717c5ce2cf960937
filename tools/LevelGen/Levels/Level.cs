using System.Text.Json.Nodes;
using HushHouse.Engine;
using static HushHouse.Tools.LevelGen.Output.SceneObjects;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// The pieces every level record is made of. The ones that are the same in every level (the vent network, the
/// checkpoint marker, the goal's light column) are written once as prefabs and placed by name.
/// </summary>
public static class Level
{
    public const string VentsPrefab = "Level_Vents";
    public const string CheckpointPrefab = "Level_Checkpoint";
    public const string GoalPrefab = "Level_Goal";
    public const string DropGoalPrefab = "Level_DropGoal";

    /// <summary>Each hiding place of the house is a prefab of its own; the levels that use it place it.</summary>
    public static string HidingPlacePrefab(string id) => "Level_Hide_" + id;

    /// <summary>The arrival marker of a vent stands this far into the room, measured from the wall.</summary>
    const double VentExitDepth = 0.8;

    public static JsonObject Mesh(string shape, object color, string? emissive = null)
        => C("MeshRenderer", new { Shape = shape, Material = emissive is null ? J(new { Color = Node(color) }) : J(new { Color = Node(color), Emissive = emissive }), CastShadows = false });

    static JsonObject Strip(string name, double[] pos, double[] scale, string color, string emissive)
        => O(name, pos: pos, scale: scale, comps: [Mesh("Box", color, emissive)]);

    // ---- the goal ----

    public static JsonObject GoalTemplate(bool dropSpot)
    {
        var kids = new List<JsonNode>
        {
            O("LightColumn", pos: [0, 0.9, 0], scale: [0.5, 0.9, 0.5], comps: [Mesh("Cylinder", new[] { 1, 0.85, 0.3, 0.35 }, "#FFC933")]),
        };
        if (dropSpot)   // a drop spot: a dashed circle around the column
        {
            for (int k = 0; k < 10; k++)
            {
                double a = 2 * Math.PI * k / 10;
                kids.Add(O($"Dash{k}", pos: [Math.Round(0.5 * Math.Sin(a), 3), 0.015, Math.Round(0.5 * Math.Cos(a), 3)], rot: [0, Math.Round(a * 180 / Math.PI + 90, 1), 0],
                    scale: [0.16, 0.01, 0.04], comps: [Mesh("Box", "#FFF4D0", "#A09060")]));
            }
        }

        return O("Goal", tag: "Destination", layer: "Trigger",
            comps: [C("BoxCollider", new { IsTrigger = true, Size = new[] { 0.9, 1.2, 0.9 }, Center = new[] { 0, 0.6, 0 } })], children: kids);
    }

    /// <summary>The level's goal; where the child carries a thing to it, putting the thing down ends the level, not walking in.</summary>
    public static JsonObject Goal(Goal goal, bool active, bool carried = false)
        => O("Goal", prefab: goal.DropSpot ? DropGoalPrefab : GoalPrefab, pos: goal.Position.ToArray(), active: active, tag: carried ? "Untagged" : null,
            children: goal.Pickup is null ? null : Pickups.Parts(goal.Pickup));

    // ---- checkpoints ----

    public static JsonObject CheckpointTemplate()
        => O("Checkpoint", layer: "Trigger", comps: [C("BoxCollider", new { IsTrigger = true, Size = new[] { 0.5, 0.6, 0.4 }, Center = new[] { 0, 0.3, 0 } }), C("CheckPointsScript")],
            children: [
                O("Ring", pos: [0, 0.02, 0], scale: [0.5, 0.01, 0.5], comps: [Mesh("Cylinder", "#7FFFD4", "#3FBF9F")]),
                // a floating mint bead over the ring: a flat ring alone is lost on the floor a few metres away
                O("Beacon", pos: [0, 0.62, 0], scale: [0.17, 0.17, 0.17], comps: [Mesh("Sphere", "#7FFFD4", "#5FE0C0")]),
            ]);

    /// <summary>A checkpoint of the chain; one tagged "CutScenePoint" also plays the level's intermediate cut scene.</summary>
    public static JsonObject Checkpoint(Checkpoint cp, string next, bool active)
        => O(cp.Name, prefab: CheckpointPrefab, tag: cp.CutScenePoint ? "CutScenePoint" : null, active: active, pos: cp.Position.ToArray(),
            comps: [C("CheckPointsScript", new { nextCheckPoint = next })], children: cp.Pickup is null || cp.Carry ? null : Pickups.Parts(cp.Pickup));

    // ---- hiding places ----

    /// <summary>
    /// Beds are entered crawling: their volume keeps 0.15 m inside the frame, so a child standing against the frame is
    /// not yet hidden. Wardrobes and the coat closet are solid: their volume reaches 0.3 m out around them, so pressing
    /// against them hides.
    /// </summary>
    public static (double Width, double Depth, double Height) HidingVolume(HidingPlace h) => h.Kind switch
    {
        "bed" => (h.Width - 0.3, h.Depth - 0.3, 0.38),
        "solid" => (h.Width + 0.6, h.Depth + 0.6, 1.2),
        _ => (h.Width, h.Depth, 1.2),
    };

    /// <summary>A level's use of a hiding place: an instance of the place's prefab, named by its id.</summary>
    public static JsonObject HidingPlaceInstance(HidingPlace h) => O(h.Id, prefab: HidingPlacePrefab(h.Id));

    /// <summary>
    /// The hiding place itself: its volume (tag "HiddenPoint") and the lavender outline on the floor. A solid piece's
    /// volume stops at the face of a wall it stands against, so a child in the next room is not hidden through the wall.
    /// </summary>
    public static JsonObject HidingPlace(HidingPlace h, HouseFacts house)
    {
        var (w, d, height) = HidingVolume(h);
        var p = h.Position;
        double x0 = -w / 2, x1 = w / 2, z0 = -d / 2, z1 = d / 2;
        if (h.Kind == "solid")
        {
            foreach (var wall in house.Walls)
            {
                if (p.Y < wall.Y0 - 0.25 || p.Y >= wall.Y1) continue;
                if (wall.X1 <= p.X + x0 || wall.X0 >= p.X + x1 || wall.Z1 <= p.Z + z0 || wall.Z0 >= p.Z + z1) continue;
                if (wall.X1 - wall.X0 <= wall.Z1 - wall.Z0)
                {
                    if ((wall.X0 + wall.X1) / 2 > p.X) x1 = Math.Min(x1, wall.X0 - p.X);
                    else x0 = Math.Max(x0, wall.X1 - p.X);
                }
                else if ((wall.Z0 + wall.Z1) / 2 > p.Z)
                {
                    z1 = Math.Min(z1, wall.Z0 - p.Z);
                }
                else
                {
                    z0 = Math.Max(z0, wall.Z1 - p.Z);
                }
            }
        }
        double cx = Math.Round((x0 + x1) / 2, 3), cz = Math.Round((z0 + z1) / 2, 3), sw = Math.Round(x1 - x0, 3), sd = Math.Round(z1 - z0, 3);
        const string lavender = "#C8B0FF", glow = "#6A50B0";
        return O(h.Id, tag: "HiddenPoint", layer: "Trigger", pos: p.ToArray(),
            comps: [C("BoxCollider", new { IsTrigger = true, Size = new[] { sw, height, sd }, Center = new[] { cx, height / 2, cz } })],
            children: [
                Strip("EdgeS", [cx, 0.012, cz - sd / 2], [sw, 0.012, 0.05], lavender, glow), Strip("EdgeN", [cx, 0.012, cz + sd / 2], [sw, 0.012, 0.05], lavender, glow),
                Strip("EdgeW", [cx - sw / 2, 0.012, cz], [0.05, 0.012, sd], lavender, glow), Strip("EdgeE", [cx + sw / 2, 0.012, cz], [0.05, 0.012, sd], lavender, glow),
            ]);
    }

    // ---- the vent network ----

    // Seven-segment digits for the vent pair numbers, as the viewer facing the wall sees them.
    static readonly Dictionary<char, (double X, double Y, bool Horizontal)> Segments = new()
    {
        ['a'] = (0, 0.14, true), ['b'] = (0.08, 0.07, false), ['c'] = (0.08, -0.07, false), ['d'] = (0, -0.14, true),
        ['e'] = (-0.08, -0.07, false), ['f'] = (-0.08, 0.07, false), ['g'] = (0, 0, true),
    };

    static readonly Dictionary<int, string> Digits = new() { [1] = "bc", [2] = "abged", [3] = "abgcd", [4] = "fgbc", [5] = "afgcd" };

    static JsonObject VentMarker(int number)
    {
        const string teal = "#2FD0D0", glow = "#1A8C8C";
        // local +z points into the room; the wall face is 0.25 m behind the opening point, the house grille 0.21 m
        var kids = new List<JsonNode> { Strip("Grille", [0, 0.012, -0.02], [0.6, 0.012, 0.46], "#14585C", "#0A3034") };
        for (int k = 0; k < 4; k++) kids.Add(Strip($"Slat{k}", [0, 0.022, -0.2 + 0.12 * k], [0.56, 0.012, 0.05], teal, glow));
        var plate = new List<JsonNode> { Strip("Plate", [0, 0, 0], [0.26, 0.36, 0.012], "#0E2A30", "#061418") };
        foreach (char seg in Digits[number])
        {
            var (sx, sy, horizontal) = Segments[seg];
            // the viewer looks along local -z: their right is local -x
            plate.Add(Strip(seg.ToString(), [-sx, sy, 0.01], horizontal ? [0.16, 0.03, 0.01] : [0.03, 0.14, 0.01], "#9FFFF8", "#40D8D0"));
        }
        kids.Add(O("Number", pos: [0, 0.72, -0.2], children: plate));
        return O("Marker", children: kids);
    }

    /// <summary>
    /// Every vent opening of the house, as one network every level places: entry volumes named by the number of
    /// their sub-point of Openings, paired 0-1, 2-3 ... (the house's pairs A and B).
    /// </summary>
    public static JsonObject VentsTemplate(HouseFacts house)
    {
        var openings = new List<JsonNode>();
        var entries = new List<JsonNode>();
        foreach (var v in house.Vents)
        {
            int i = openings.Count;
            int number = int.Parse(v.Id[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            double fx = Math.Round(Math.Sin(v.YawIntoRoom * Math.PI / 180), 3), fz = Math.Round(Math.Cos(v.YawIntoRoom * Math.PI / 180), 3);
            // the opening point is 0.3 m from the wall: the exit stands VentExitDepth from the wall
            double[] exitAt = [Math.Round(v.X + fx * (VentExitDepth - 0.3), 3), v.Y, Math.Round(v.Z + fz * (VentExitDepth - 0.3), 3)];
            openings.Add(O(i.ToString(System.Globalization.CultureInfo.InvariantCulture), pos: exitAt, rot: [0, v.YawIntoRoom, 0]));
            entries.Add(O(i.ToString(System.Globalization.CultureInfo.InvariantCulture), tag: "AirVentPoint", layer: "Trigger", pos: [v.X, v.Y, v.Z], rot: [0, v.YawIntoRoom, 0],
                comps: [C("BoxCollider", new { IsTrigger = true, Size = new[] { 0.6, 0.5, 0.36 }, Center = new[] { 0, 0.25, -0.03 } })],
                children: [VentMarker(number)]));
        }
        return O("Vents", comps: [C("AirVentScript", new { positions = "Openings" })], children: [O("Openings", children: openings), O("Entries", children: entries)]);
    }

    // ---- cut scenes ----

    /// <summary>Pitch and yaw (degrees) that turn a camera at <paramref name="cam"/> to look at <paramref name="focus"/>.</summary>
    public static double[] Aim(SourcePoint cam, SourcePoint focus)
    {
        double dx = focus.X - cam.X, dy = focus.Y - cam.Y, dz = focus.Z - cam.Z;
        double yaw = Math.Atan2(dx, dz) * 180 / Math.PI;
        double pitch = -Math.Atan2(dy, Math.Sqrt(dx * dx + dz * dz)) * 180 / Math.PI;
        return [Math.Round(pitch, 2), Math.Round(((yaw % 360) + 360) % 360, 2), 0];
    }

    static JsonObject Prop(CutSceneProp p, bool top, string file)
    {
        var comps = new List<JsonNode>();
        if (p.Shape is not null) comps.Add(Mesh(p.Shape, p.Color!, p.Emissive));
        if (p.Components is not null) comps.AddRange(p.Components.Select(c => c!.DeepClone()));
        if (p.Light is not null) comps.Add(C("Light", new { Type = "Point", Color = p.Light["color"], Intensity = p.Light["intensity"], Range = p.Light["range"] }));
        bool active = top ? p.Shown : p.Active;
        var kids = p.Children.Select(c => (JsonNode)Prop(c, false, file)).ToList();
        if (p.Bones) kids.Add(Bone(0));
        return WrittenAt(O(p.Name, pos: p.Position, rot: p.Rotation, scale: p.Scale, active: active, comps: comps, children: kids,
            prefab: p.Prefab, tag: p.Tag), file, p.Line);
    }

    /// <summary>The bone objects of the humanoid rig from <paramref name="joint"/> down, at the rig's rest offsets.</summary>
    static JsonObject Bone(int joint)
    {
        var at = HumanoidRig.RestOffset(joint);
        var kids = Enumerable.Range(joint + 1, HumanoidRig.JointCount - joint - 1).Where(j => HumanoidRig.ParentOf(j) == joint).Select(j => (JsonNode)Bone(j));
        return O(HumanoidRig.JointNames[joint], pos: [Math.Round(at.X, 3), Math.Round(at.Y, 3), Math.Round(at.Z, 3)], children: kids);
    }

    /// <summary>A cut scene seen through its own camera (drawn over the child's), with the props it shows and moves.</summary>
    public static JsonObject CutScene(CutScene cs, string file)
    {
        var kids = new List<JsonNode>();
        if (cs.Camera is not null && cs.LookAt is not null)
        {
            var comps = new List<JsonNode> { C("Camera", new { FieldOfView = 55, NearClipPlane = 0.05, Depth = 1 }) };
            // a camera that keeps the moving prop it follows in the middle of the view
            if (cs.Follow is not null) comps.Add(C("lookAtTargetZ", new { target = "../" + cs.Follow }));
            kids.Add(O("Camera", pos: cs.Camera.ToArray(), rot: Aim(cs.Camera, cs.LookAt), comps: comps));
        }
        kids.AddRange(cs.Props.Select(p => Prop(p, true, file)));
        return O(cs.Name, active: false, comps: [C("CutSceneTimeline", new { steps = cs.Steps })], children: kids);
    }
}
