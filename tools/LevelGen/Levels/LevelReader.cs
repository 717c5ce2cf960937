/*
 * Turns the JSON text of a level, and of the shared hiding-place list, into typed records and
 * checks the form on the way: field names, allowed words and fields that need each other. Read
 * walks a level through one SourceReader, passing cut scenes to ReadCutScene and ReadProp and
 * characters to CheckSceneObject; the last two recurse into children. Problems go to the caller's
 * error list under a path such as checkpoints[0].name, and reading carries on, so one pass can
 * report several. A level with a new error yields null, while the hiding-place list yields the
 * entries that could be read. LevelRules checks the records against the house.
 */
using HushHouse.Engine.SceneFiles;
using Plain = System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>Reads assets/levels/levelNN.json files and the hiding-place list into their source records.</summary>
public static class LevelReader
{
    /// <summary>
    /// Matched exactly, so "n" or "North" is rejected.
    /// </summary>
    public static readonly string[] Facings = ["N", "E", "S", "W"];

    /// <summary>
    /// The top-level names a level may use. A new field needs its name here as well as the code in
    /// Read that takes it; "comment" is accepted but its content is not used.
    /// </summary>
    static readonly string[] LevelFields =
        ["comment", "start", "facing", "checkpoints", "goal", "closedDoors", "hidingPlaces", "patrol", "adult", "characters", "endCutScene", "intermediateCutScene"];

    /// <summary>
    /// Returns null when the text gives no document, when this call added an error, or when start,
    /// facing or goal is absent. The caller learns the reasons from the error list only.
    /// </summary>
    public static LevelSource? Read(int number, string file, string text, List<LevelError> errors)
    {
        var r = new SourceReader(file, errors);
        // The list may already hold problems from other files, so only growth counts against this
        // level: with 3 errors before and still 3 at the end, the level is returned; with 4, it is
        // dropped.
        int before = errors.Count;
        var doc = r.ReadDocument(text);
        if (doc is null) return null;
        r.CheckFields(doc, "", LevelFields);

        var start = r.Point(r.Required(doc, "", "start", "where the child starts, [x, y, z]"), "start");
        var facingNode = r.Required(doc, "", "facing", "the way the child faces at the start (N, E, S or W)");
        var facing = r.String(facingNode, "facing");
        if (facing is not null && !Facings.Contains(facing)) r.Error(facingNode!.Line, "facing", $"\"{facing}\" is not N, E, S or W");

        var checkpoints = new List<Checkpoint>();
        var cpList = r.Array(r.Member(doc, "checkpoints").Node, "checkpoints");
        // The index is the entry's place in the source array, so the path stays right even when an
        // earlier entry was skipped.
        for (int i = 0; i < cpList.Count; i++)
        {
            string path = $"checkpoints[{i}]";
            if (r.Object(cpList[i], path) is not { } cp) continue;
            r.CheckFields(cp, path, "name", "position", "pickup", "cutScenePoint", "carry", "pickFrom");
            var name = r.String(r.Required(cp, path, "name", "the checkpoint's name"), path + ".name");
            var pos = r.Point(r.Required(cp, path, "position", "where the checkpoint stands"), path + ".position");
            var pickup = r.String(r.Member(cp, "pickup").Node, path + ".pickup");
            if (pickup is not null && !Pickups.Kinds.Contains(pickup))
                r.Error(r.Member(cp, "pickup").Node!.Line, path + ".pickup", $"unknown pickup \"{pickup}\" (known: {string.Join(", ", Pickups.Kinds)})");
            bool cut = r.Bool(r.Member(cp, "cutScenePoint").Node, path + ".cutScenePoint");
            bool carry = r.Bool(r.Member(cp, "carry").Node, path + ".carry");
            // Reported at the checkpoint's own line, because the missing pickup has no line to
            // point at.
            if (carry && pickup is null) r.Error(cp.Line, path + ".carry", "a carried checkpoint needs the pickup the child carries");
            // Optional, so the point is parsed only when the field is there. It stays null if the
            // point cannot be read, and the carry check below is then passed over.
            var pickFrom = r.Member(cp, "pickFrom").Node is { } pf ? r.Point(pf, path + ".pickFrom") : null;
            if (pickFrom is not null && !carry) r.Error(cp.Line, path + ".pickFrom", "only a carried checkpoint has a place to pick up from");
            // An entry with a bad pickup or carry can still be added here; the error count at the
            // end of Read keeps it from leaving the method.
            if (name is not null && pos is not null) checkpoints.Add(new Checkpoint(name, pos, pickup, cut, cp.Line, carry, pickFrom));
        }

        Goal? goal = null;
        if (r.Object(r.Required(doc, "", "goal", "the level's objective (\"goal\": { \"position\": [x, y, z] })"), "goal") is { } g)
        {
            r.CheckFields(g, "goal", "position", "dropSpot", "pickup");
            var pos = r.Point(r.Required(g, "goal", "position", "where the objective is"), "goal.position");
            var pickup = r.String(r.Member(g, "pickup").Node, "goal.pickup");
            if (pickup is not null && !Pickups.Kinds.Contains(pickup))
                r.Error(r.Member(g, "pickup").Node!.Line, "goal.pickup", $"unknown pickup \"{pickup}\" (known: {string.Join(", ", Pickups.Kinds)})");
            if (pos is not null) goal = new Goal(pos, r.Bool(r.Member(g, "dropSpot").Node, "goal.dropSpot"), pickup, g.Line);
        }

        var closed = Names(r, doc, "closedDoors");
        var hides = Names(r, doc, "hidingPlaces");

        var patrol = new List<SourcePoint>();
        var patrolNode = r.Required(doc, "", "patrol", "the adult's patrol points, [[x, y, z], [x, y, z]]");
        var patrolList = r.Array(patrolNode, "patrol");
        for (int i = 0; i < patrolList.Count; i++)
            if (r.Point(patrolList[i], $"patrol[{i}]") is { } p) patrol.Add(p);
        // Counts the entries as written, not the points that parsed: two entries with one
        // malformed give no count error, three give "found 3". The type test keeps a missing or
        // non-array patrol from getting this message too.
        if (patrolNode is JsonArrayNode && patrolList.Count != 2) r.Error(patrolNode.Line, "patrol", $"the adult walks between two points, found {patrolList.Count}");

        // The default is itself in Adults, so the check below can fail only when the field was
        // written, and its node is there to supply the line.
        var adult = r.String(r.Member(doc, "adult").Node, "adult") ?? "Enemy_Adult";
        if (!Adults.Contains(adult)) r.Error(r.Member(doc, "adult").Node!.Line, "adult", $"\"{adult}\" is not one of {string.Join(", ", Adults)}");
        var characters = new Plain.JsonArray();
        var characterPrefabs = new List<StepReference>();
        var characterList = r.Array(r.Member(doc, "characters").Node, "characters");
        for (int i = 0; i < characterList.Count; i++)
        {
            if (r.Object(characterList[i], $"characters[{i}]") is { } co)
            {
                // Runs before the conversion to plain JSON, while the nodes still carry the lines
                // that the prefab references need.
                CheckSceneObject(r, co, $"characters[{i}]", characterPrefabs);
                characters.Add(Output.SceneObjects.WrittenAt((Plain.JsonObject)SourceReader.ToPlain(co)!, file, co.Line));
            }
        }

        // The end scene has a fixed object name; the intermediate one gets null and must name
        // itself in the source.
        var end = ReadCutScene(r, doc, "endCutScene", "EndCutScene");
        var inter = ReadCutScene(r, doc, "intermediateCutScene", null);

        // An error in an optional part, such as a prop of a cut scene, also drops the whole level,
        // so half-read records never reach the caller.
        if (errors.Count > before || start is null || facing is null || goal is null) return null;
        return new LevelSource(number, file, start, facing, checkpoints, goal, closed, hides, patrol, adult, characters, characterPrefabs, end, inter);
    }

    /// <summary>The keys a scene object may have (the scene loader's), for the characters written as scene objects.</summary>
    static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab"];

    /// <summary>
    /// Checks the keys of one scene object and its children, and adds the prefabs they name to the
    /// shared list, a parent before its children. A nested one is recorded as, for example,
    /// characters[0].children[1].prefab.
    /// </summary>
    static void CheckSceneObject(SourceReader r, JsonObjectNode o, string path, List<StepReference> prefabs)
    {
        r.CheckFields(o, path, ObjectKeys);
        if (r.Member(o, "prefab").Node is { } p && r.String(p, path + ".prefab") is { } prefab) prefabs.Add(new StepReference(prefab, path + ".prefab", p.Line));
        var kids = r.Array(r.Member(o, "children").Node, path + ".children");
        for (int i = 0; i < kids.Count; i++)
            if (r.Object(kids[i], $"{path}.children[{i}]") is { } k) CheckSceneObject(r, k, $"{path}.children[{i}]", prefabs);
    }

    /// <summary>
    /// Keeps each string with its line so that LevelRules can report on it. Unknown names and
    /// repeats stay in the list at this stage.
    /// </summary>
    static List<(string, int)> Names(SourceReader r, JsonObjectNode doc, string key)
    {
        var list = new List<(string, int)>();
        var items = r.Array(r.Member(doc, key).Node, key);
        for (int i = 0; i < items.Count; i++)
            if (r.String(items[i], $"{key}[{i}]") is { } s) list.Add((s, items[i].Line));
        return list;
    }

    /// <summary>
    /// Gives null both when there is no cut scene object and when its name or seconds cannot be
    /// read. Read does not test for that null; it goes by the error count.
    /// </summary>
    static CutScene? ReadCutScene(SourceReader r, JsonObjectNode doc, string key, string? fixedName)
    {
        if (r.Object(r.Member(doc, key).Node, key) is not { } cs) return null;
        r.CheckFields(cs, key, fixedName is null ? ["name", "seconds", "camera", "props", "steps"] : ["seconds", "camera", "props", "steps"]);
        string? name = fixedName ?? r.String(r.Required(cs, key, "name", "the cut scene's object name"), key + ".name");
        double? seconds = r.Number(r.Required(cs, key, "seconds", "how long the cut scene plays"), key + ".seconds");
        // Both points stay null without a camera object, and Level.CutScene then writes no camera
        // for the scene.
        SourcePoint? camera = null, lookAt = null;
        string? follow = null;
        if (r.Object(r.Member(cs, "camera").Node, key + ".camera") is { } cam)
        {
            r.CheckFields(cam, key + ".camera", "position", "lookAt", "follow");
            // A prop's name, not a path: Level.CutScene puts "../" before it, so it is resolved
            // from the camera to an object beside it.
            follow = r.String(r.Member(cam, "follow").Node, key + ".camera.follow");
            camera = r.Point(r.Required(cam, key + ".camera", "position", "where the camera stands"), key + ".camera.position");
            lookAt = r.Point(r.Required(cam, key + ".camera", "lookAt", "the point the camera looks at"), key + ".camera.lookAt");
        }
        var props = new List<CutSceneProp>();
        var list = r.Array(r.Member(cs, "props").Node, key + ".props");
        for (int i = 0; i < list.Count; i++)
            if (ReadProp(r, list[i], $"{key}.props[{i}]", top: true) is { } p) props.Add(p);
        var steps = new Plain.JsonArray();
        var references = new List<StepReference>();
        var stepList = r.Array(r.Member(cs, "steps").Node, key + ".steps");
        for (int i = 0; i < stepList.Count; i++)
        {
            string path = $"{key}.steps[{i}]";
            if (r.Object(stepList[i], path) is not { } step) continue;
            r.CheckFields(step, path, "at", "target", "action", "position", "rotation", "lookAt", "duration", "state", "message");
            var targetNode = r.Required(step, path, "target", "the object the step acts on (a prop's name, \"../Goal\", \"/House/...\")");
            // Only collected, not resolved here, since a target may lie outside the cut scene, as
            // "../Goal" does.
            if (r.String(targetNode, path + ".target") is { } target) references.Add(new StepReference(target, path + ".target", targetNode!.Line));
            // In a step, lookAt names an object; in the camera above, the field of the same name
            // is a point.
            if (r.Member(step, "lookAt").Node is { } lookAtNode && r.String(lookAtNode, path + ".lookAt") is { } lookAtTarget)
                references.Add(new StepReference(lookAtTarget, path + ".lookAt", lookAtNode.Line));
            var actionNode = r.Required(step, path, "action", $"what the step does ({string.Join(", ", StepActions)})");
            if (r.String(actionNode, path + ".action") is { } action && !StepActions.Contains(action))
                r.Error(actionNode!.Line, path + ".action", $"\"{action}\" is not one of {string.Join(", ", StepActions)}");
            // The whole step is passed on as plain JSON, and Level.CutScene hands the array to
            // CutSceneTimeline.
            steps.Add(SourceReader.ToPlain(step));
        }
        if (name is null || seconds is null) return null;
        return new CutScene(name, seconds.Value, camera, lookAt, props, steps, references, key, cs.Line, follow);
    }

    /// <summary>
    /// Reads a prop and, through itself, its children. The top flag decides which visibility field
    /// is allowed: "shown" for a prop of the scene, "active" for a nested one.
    /// </summary>
    static CutSceneProp? ReadProp(SourceReader r, JsonNode node, string path, bool top)
    {
        if (r.Object(node, path) is not { } o) return null;
        r.CheckFields(o, path, top ? ["name", "shown", "shape", "position", "rotation", "scale", "color", "emissive", "light", "children", "prefab", "tag", "components", "bones"]
                                   : ["name", "active", "shape", "position", "rotation", "scale", "color", "emissive", "light", "children", "prefab", "tag", "components", "bones"]);
        var name = r.String(r.Required(o, path, "name", "the prop's name (cut-scene steps refer to it)"), path + ".name");
        var shape = r.String(r.Member(o, "shape").Node, path + ".shape");
        if (shape is not null && !Shapes.Contains(shape)) r.Error(r.Member(o, "shape").Node!.Line, path + ".shape", $"\"{shape}\" is not one of {string.Join(", ", Shapes)}");
        var color = r.Member(o, "color").Node is { } cn ? SourceReader.ToPlain(cn) : null;
        // Level.Prop takes the colour for granted whenever there is a shape, so this pair has to
        // be enforced here.
        if (shape is not null && color is null) r.Error(o.Line, path + ".color", "missing: a shape needs its colour");
        Plain.JsonObject? light = null;
        if (r.Object(r.Member(o, "light").Node, path + ".light") is { } lo)
        {
            r.CheckFields(lo, path + ".light", "color", "intensity", "range");
            light = (Plain.JsonObject)SourceReader.ToPlain(lo)!;
        }
        var kids = new List<CutSceneProp>();
        var list = r.Array(r.Member(o, "children").Node, path + ".children");
        for (int i = 0; i < list.Count; i++)
            if (ReadProp(r, list[i], $"{path}.children[{i}]", top: false) is { } p) kids.Add(p);
        // The cast gives null for anything but an array, which the next line turns into an error;
        // an absent field is also null but passes.
        var components = r.Member(o, "components").Node is { } comps ? SourceReader.ToPlain(comps) as Plain.JsonArray : null;
        if (r.Member(o, "components").Node is { } cl && components is null) r.Error(cl.Line, path + ".components", "expected an array of components");
        // Tested only now, so that problems in the shape, light and children of a nameless prop
        // are reported as well.
        if (name is null) return null;
        // The defaults differ by level: a nested prop without "active" is active, and a top one
        // always has Active true. Shown is always false for a nested prop. Level.Prop reads Shown
        // for top props and Active for the others.
        return new CutSceneProp(name,
            Shown: top && r.Bool(r.Member(o, "shown").Node, path + ".shown"),
            Active: top || r.Member(o, "active").Node is null || r.Bool(r.Member(o, "active").Node, path + ".active"),
            shape, r.Numbers(r.Member(o, "position").Node, path + ".position", 3), r.Numbers(r.Member(o, "rotation").Node, path + ".rotation", 3),
            r.Numbers(r.Member(o, "scale").Node, path + ".scale", 3), color, r.String(r.Member(o, "emissive").Node, path + ".emissive"), light, kids, o.Line,
            r.String(r.Member(o, "prefab").Node, path + ".prefab"), r.String(r.Member(o, "tag").Node, path + ".tag"), components,
            Bones: r.Member(o, "bones").Node is { } bn && r.Bool(bn, path + ".bones"));
    }

    /// <summary>
    /// Level.Mesh writes the name unchanged as the MeshRenderer's shape, so the spelling and case
    /// matter.
    /// </summary>
    public static readonly string[] Shapes = ["Box", "Sphere", "Cylinder", "Capsule", "Plane"];

    /// <summary>What a cut-scene step can do (CutSceneTimeline in the game).</summary>
    public static readonly string[] StepActions = ["show", "hide", "move", "look", "play", "send"];

    /// <summary>The adults a level can send (prefabs written by this tool).</summary>
    public static readonly string[] Adults = ["Enemy_Adult", "Enemy_Father", "Enemy_Mother"];

    /// <summary>assets/levels/hiding-places.json: every hiding place of the house by its id.</summary>
    public static Dictionary<string, HidingPlace> ReadHidingPlaces(string file, string text, List<LevelError> errors)
    {
        // Unlike Read, errors do not empty the result: good entries are returned beside the
        // reported ones, and an unreadable document gives an empty dictionary.
        var r = new SourceReader(file, errors);
        var result = new Dictionary<string, HidingPlace>(StringComparer.Ordinal);
        if (r.ReadDocument(text) is not { } doc) return result;
        foreach (var (id, line, value) in doc.Members)
        {
            // A top-level "comment" is a note, so no hiding place can have that id.
            if (id == "comment") continue;
            if (r.Object(value, id) is not { } h) continue;
            r.CheckFields(h, id, "comment", "position", "size", "kind");
            var pos = r.Point(r.Required(h, id, "position", "the centre on the floor"), id + ".position");
            var size = r.Numbers(r.Required(h, id, "size", "the footprint [x, z]"), id + ".size", 2);
            var kindNode = r.Required(h, id, "kind", "bed, solid or curtain");
            var kind = r.String(kindNode, id + ".kind");
            // Cleared so that the entry is left out below. Level.HidingVolume treats a kind it
            // does not list like a curtain, so a mistyped "bed" would otherwise get the full 1.2 m
            // height instead of 0.38.
            if (kind is not null && kind is not ("bed" or "solid" or "curtain")) { r.Error(kindNode!.Line, id + ".kind", $"\"{kind}\" is not bed, solid or curtain"); kind = null; }
            // The footprint is in x, z order: a size of [2, 1] becomes width 2 along x and depth 1
            // along z.
            if (pos is not null && size is not null && kind is not null) result[id] = new HidingPlace(id, pos, size[0], size[1], kind, line);
        }
        return result;
    }
}
