/*
 * Turns the level sources and the house's two files into the text of the scene and prefab files,
 * in stages that hand their results on. Generate reads the inputs, lets LevelRules judge the
 * parsed levels, builds records, prefabs and the gameplay scene as JSON trees, and checks by
 * SceneReferenceRules that what the levels name exists. Errors gather in one list that is tested
 * between stages, so a later stage does not build on input already known to be bad. Only after the
 * last test do Scene and Prefab turn the trees into text, which empties the trees they are given.
 * LevelGenCommand then passes the files to GeneratedCheck to compare or write.
 */
using System.Text.Json.Nodes;
using HushHouse.Tools.HouseGen;
using HushHouse.Tools.LevelGen.Levels;
using HushHouse.Tools.LevelGen.Output;
using HushHouse.Tools.LevelGen.Prefabs;
using HushHouse.Tools.LevelGen.Scenes;

namespace HushHouse.Tools.LevelGen;

/// <summary>
/// Produces every scene and prefab the levels are made of, in memory, from the level sources under assets/levels,
/// the house (tools/HouseGen's prefab and layout) and the definitions in this tool. Nothing is written here: the
/// caller writes or compares, and only when there are no errors.
/// </summary>
public static class LevelGenerator
{
    /// <summary>
    /// GeneratedCheck.Orphans looks for this text to decide which files on disk it may report and
    /// delete. After a change here, files written with the former text no longer count as orphans.
    /// </summary>
    public const string MarkerStart = "by tools/LevelGen";
    public const string Marker = MarkerStart + " from assets/levels and the tool's definitions: edit those and run `dotnet run --project tools/LevelGen`, not this file";
    public const string LevelsFolder = "assets/levels";
    public const string HidingPlacesFile = LevelsFolder + "/hiding-places.json";
    public const string HousePrefabFile = "assets/prefabs/House.prefab.json";
    public const string HouseLayoutFile = "assets/house/house-layout.json";

    /// <summary>
    /// One of the two lists is always empty: a run with any error returns no files at all.
    /// </summary>
    public sealed record Result(IReadOnlyList<GeneratedFile> Files, IReadOnlyList<LevelError> Errors);

    public static Result Generate(string root)
    {
        var errors = new List<LevelError>();
        // Records the failure and returns null instead of throwing, so all three inputs are tried
        // and one run reports each unreadable one.
        string? Read(string rel)
        {
            try { return File.ReadAllText(Path.Combine(root, rel)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new LevelError(rel, 0, "(file)", $"cannot read it: {e.Message}"));
                return null;
            }
        }

        string? housePrefab = Read(HousePrefabFile), layout = Read(HouseLayoutFile), hidingText = Read(HidingPlacesFile);
        if (housePrefab is null || layout is null || hidingText is null) return new Result([], errors);
        HouseFacts house;
        try { house = HouseFacts.Read(housePrefab, layout); }
        catch (Exception e) when (e is System.Text.Json.JsonException or LayoutException or InvalidOperationException or NullReferenceException or KeyNotFoundException)
        {
            // the house's own tool reports the layout's faults precisely; here it is enough to say where to look
            return new Result([], [new LevelError(HousePrefabFile, 0, "(file)", $"cannot read the house ({e.Message}): run `dotnet run --project tools/HouseGen` and fix what it reports")]);
        }
        // Its errors do not stop the run yet: the level files are still read, so faults in both
        // are reported together.
        var hiding = LevelReader.ReadHidingPlaces(HidingPlacesFile, hidingText, errors);

        var levels = new List<LevelSource>();
        var files = LevelFiles(root);
        for (int i = 0; i < files.Count; i++)
        {
            string rel = LevelsFolder + "/" + Path.GetFileName(files[i]);
            // The position in the sorted list sets the expected number. With level01, level03 and
            // level04 on disk, level03 is met where level02 is expected and level04 where level03
            // is, so one gap gives an error for each file after it.
            string expected = LevelFileName(i + 1);
            if (Path.GetFileName(files[i]) != expected)
            {
                errors.Add(new LevelError(rel, 1, "(file)", $"level files are numbered from level01.json without gaps: expected {expected} here"));
                continue;
            }
            if (LevelReader.Read(i + 1, rel, File.ReadAllText(files[i]), errors) is { } level) levels.Add(level);
        }
        // Catches what the loop cannot see: levels missing at the end, too many files, or no
        // folder.
        if (files.Count != MenusScene.LevelCount)
            errors.Add(new LevelError(LevelsFolder, 0, "(folder)", $"the game has {MenusScene.LevelCount} levels: expected level01.json .. {LevelFileName(MenusScene.LevelCount)}, found {files.Count} level file(s)"));
        // Rules run only on a clean read, because a skipped file would leave the list short.
        if (errors.Count == 0) errors.AddRange(LevelRules.Check(levels, new LevelContext(house, hiding, HidingPlacesFile)));
        if (errors.Count > 0) return new Result([], errors);

        var records = levels.Select(l => LevelRecordBuilder.Build(l, house, hiding)).ToList();
        var prefabs = AdultPrefabs.Build().Concat(TrapPrefabs.Build()).Concat(CharacterPrefabs.Build()).Append(SoundManagerPrefab.Build())
            .Append((Level.VentsPrefab, Parts.Prefab(Level.VentsTemplate(house), "Every air-vent opening of the house, paired 0-1, 2-3 ...; each level record places it.")))
            .Append((Level.CheckpointPrefab, Parts.Prefab(Level.CheckpointTemplate(), "A checkpoint of a level's chain: the instance sets its position and CheckPointsScript.nextCheckPoint.")))
            .Append((Level.GoalPrefab, Parts.Prefab(Level.GoalTemplate(dropSpot: false), "A level's goal: a light column the child walks into.")))
            .Append((Level.DropGoalPrefab, Parts.Prefab(Level.GoalTemplate(dropSpot: true), "A level's goal where the child drops what it carries: the light column in a dashed circle.")))
            .Concat(hiding.Values.OrderBy(h => h.Line).Select(h => (Level.HidingPlacePrefab(h.Id),
                Parts.Prefab(SceneObjects.WrittenAt(Level.HidingPlace(h, house), HidingPlacesFile, h.Line), $"Hiding place {h.Id} of {HidingPlacesFile} ({h.Kind}); each level that lists it places it."))))
            .ToList();
        // Built before the final check, which searches this tree for the objects the levels name.
        var gameplay = GameplayScene.Build(records);

        // what the level sources name in the scene (cut-scene targets, the characters' prefabs) must be there
        var made = prefabs.ToDictionary(p => p.Item1, p => p.Item2["root"] as JsonObject, StringComparer.Ordinal);
        var fromDisk = new Dictionary<string, JsonObject?>(StringComparer.Ordinal);
        // A prefab made in this run wins over its file on disk, which may still hold the previous
        // output.
        JsonObject? PrefabRoot(string name) => made.TryGetValue(name, out var r) ? r : DiskPrefabRoot(root, name, fromDisk);
        errors.AddRange(SceneReferenceRules.Check(levels, new GeneratedTree(gameplay["objects"]!.AsArray(), PrefabRoot), n => PrefabRoot(n) is not null));
        if (errors.Count > 0) return new Result([], errors);

        // Must come after the reference check: Scene moves the properties out of gameplay, so its
        // objects could no longer be looked up there.
        var output = new List<GeneratedFile>
        {
            Scene("Gameplay", gameplay),
            Scene("Menus", MenusScene.Build()),
            Scene("ServicesDemo", ServicesDemoScene.Build()),
            Scene("Splash", SplashScene.Build()),
        };
        foreach (var (name, doc) in prefabs) output.Add(Prefab(name, doc));
        return new Result(output, []);
    }

    /// <summary>The root object of a prefab written by hand or by another tool (the House), or null; read once per run.</summary>
    static JsonObject? DiskPrefabRoot(string root, string name, Dictionary<string, JsonObject?> read)
    {
        // Accepts only a bare prefab name. One with a separator or a dot, such as "../House",
        // counts as not found and cannot lead out of the prefab folder.
        if (name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        if (read.TryGetValue(name, out var cached)) return cached;
        string path = Path.Combine(root, "assets/prefabs", name + ".prefab.json");
        // A missing file is remembered as null too, so the disk is asked once per name.
        return read[name] = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))?["root"] as JsonObject : null;
    }

    /// <summary>
    /// Two digits, 7 giving level07.json, make ordinal file order match numeric order up to 99.
    /// </summary>
    public static string LevelFileName(int number) => $"level{number:00}.json";

    static List<string> LevelFiles(string root)
    {
        string dir = Path.Combine(root, LevelsFolder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "level*.json").Order(StringComparer.Ordinal).ToList()
            : [];
    }

    static GeneratedFile Scene(string name, JsonObject body)
    {
        // The marker goes in first because Orphans reads only the first 200 characters of a file.
        var doc = new JsonObject { ["generated"] = Marker, ["format"] = 1 };
        // A JSON node can have only one parent, so each value is removed from body before doc
        // takes it. ToList makes the copy that lets body change during the loop.
        foreach (var (k, v) in body.ToList()) { body.Remove(k); doc[k] = v; }
        return new GeneratedFile($"assets/scenes/{name}.scene.json", JsonText.Write(doc, indent: 1));
    }

    static GeneratedFile Prefab(string name, JsonObject body)
    {
        var doc = new JsonObject { ["generated"] = Marker, ["format"] = 1 };
        // Moves the properties as Scene does, leaving body empty, so each prefab tree can be
        // written only once.
        foreach (var (k, v) in body.ToList()) { body.Remove(k); doc[k] = v; }
        return new GeneratedFile($"assets/prefabs/{name}.prefab.json", JsonText.Write(doc, indent: 1));
    }
}
