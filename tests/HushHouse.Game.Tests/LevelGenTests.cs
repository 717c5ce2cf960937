/*
 * Checks the tool that turns level sources into scene and prefab files, both on the repository's
 * real sources and on broken copies. LevelGenerator.Generate returns texts and errors in memory,
 * while GeneratedCheck compares such texts with a folder, finds leftovers, or writes them out.
 * LevelGenTests reads the repository and does its writing in a temporary folder.
 * LevelGenBadSourceTests builds a small valid copy, spoils one source, and runs the whole command
 * through LevelGenCommand.Run to check its exit code, its messages and that the generated files
 * stay as they were.
 */
using HushHouse.Game.Tests.Support;
using HushHouse.Tools.LevelGen;

namespace HushHouse.Game.Tests;

/// <summary>The generated scenes and prefabs are what tools/LevelGen makes of the level sources.</summary>
public sealed class LevelGenTests
{
    /// <summary>
    /// Two comparisons are needed: Compare goes from the generated list to the disk and finds
    /// changed or missing files, Orphans goes from the disk to the list and finds files the tool no
    /// longer makes. Errors are checked first, because a failed run says nothing about what is
    /// stale.
    /// </summary>
    [Fact]
    public void Every_generated_file_on_disk_is_what_the_sources_give()
    {
        var result = LevelGenerator.Generate(RepoPaths.Root);
        Assert.Empty(result.Errors);
        var stale = GeneratedCheck.Compare(RepoPaths.Root, result.Files);
        stale.AddRange(GeneratedCheck.Orphans(RepoPaths.Root, result.Files));
        Assert.True(stale.Count == 0, "stale generated files (run `dotnet run --project tools/LevelGen`):\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Paths are compared in order as well as texts, so a run that gave the same files in another
    /// order would fail too. The opening of the header is checked because it is what tells a
    /// generated file from a hand-made one.
    /// </summary>
    [Fact]
    public void Generating_twice_gives_the_same_bytes_and_every_file_says_it_is_generated()
    {
        var first = LevelGenerator.Generate(RepoPaths.Root).Files;
        var second = LevelGenerator.Generate(RepoPaths.Root).Files;
        Assert.Equal(first.Select(f => f.Path), second.Select(f => f.Path), StringComparer.Ordinal);
        Assert.Equal(first.Select(f => f.Text), second.Select(f => f.Text), StringComparer.Ordinal);
        Assert.All(first, f => Assert.StartsWith("{\n \"generated\": \"by tools/LevelGen", f.Text, StringComparison.Ordinal));
    }

    /// <summary>
    /// A hiding volume may reach to a wall's middle (a curtain hangs against one) but not past it: a wardrobe's volume
    /// reaching round it through the wall behind would hide a child standing in the next room.
    /// </summary>
    [Fact]
    public void No_hiding_volume_reaches_through_a_wall_into_the_next_room()
    {
        var house = Tools.LevelGen.Levels.HouseFacts.Read(File.ReadAllText(Path.Combine(RepoPaths.Root, "assets/prefabs/House.prefab.json")),
            File.ReadAllText(Path.Combine(RepoPaths.Root, "assets/house/house-layout.json")));
        var files = Directory.GetFiles(Path.Combine(RepoPaths.Root, "assets/prefabs"), "Level_Hide_*.prefab.json");
        // Without this check a changed folder or file name would leave the loop with nothing to
        // do, and the test would pass without looking at any volume.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["root"]!;
            // Turns a JSON list such as [x, y, z] into numbers; index 0 is x, 1 is height and 2 is
            // z.
            double[] At(System.Text.Json.Nodes.JsonNode n) => n.AsArray().Select(v => (double)v!).ToArray();
            var p = At(root["position"]!);
            // Single throws unless the prefab has exactly one box, so a hiding place with two
            // volumes cannot be half checked.
            var box = root["components"]!.AsArray().Single(c => (string?)c!["type"] == "BoxCollider")!;
            var (size, center) = (At(box["Size"]!), At(box["Center"]!));
            // The box's middle is the prefab's position plus the collider's centre, and half the
            // size lies on either side. With position 2, centre 0.5 and size 1 the volume runs
            // from 2 to 3.
            double x0 = p[0] + center[0] - size[0] / 2, x1 = p[0] + center[0] + size[0] / 2;
            double z0 = p[2] + center[2] - size[2] / 2, z1 = p[2] + center[2] + size[2] / 2;
            // A wall counts only if the volume stands on its storey. The foot may lie up to 0.25
            // below the wall's own: a volume at height 2.8 is tested against a wall starting at
            // 3.0, since 2.8 is above 2.75, but not against one that ends at 2.8.
            var through = house.Walls.Where(w => p[1] >= w.Y0 - 0.25 && p[1] < w.Y1 && w.CrossedBy(x0, z0, x1, z1, 0.1)).Select(w => w.Name);
            Assert.True(!through.Any(), $"{Path.GetFileName(file)}: the volume x {x0:0.00}..{x1:0.00}, z {z0:0.00}..{z1:0.00} reaches through {string.Join(", ", through)}");
        }
    }

    /// <summary>
    /// A source mark has the form path:line, with lines counted from 1. The test follows each mark
    /// from the generated scene back into the level file and looks for the object's name there.
    /// </summary>
    [Fact]
    public void Objects_made_from_a_level_source_say_where_it_was_written()
    {
        var gameplay = LevelGenerator.Generate(RepoPaths.Root).Files.Single(f => f.Path == "assets/scenes/Gameplay.scene.json").Text;
        var root = System.Text.Json.Nodes.JsonNode.Parse(gameplay)!["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Levels")!;
        var level3 = root["children"]!.AsArray().Single(o => (string?)o!["name"] == "Level3")!;
        Assert.Equal("assets/levels/level03.json:1", (string?)level3["source"]);
        var source = File.ReadAllLines(Path.Combine(RepoPaths.Root, "assets/levels/level03.json"));
        // Children without a source mark are passed over, as there is no line to follow.
        foreach (var kid in level3["children"]!.AsArray().Where(k => k!["source"] is not null))
        {
            var where = ((string)kid!["source"]!).Split(':');
            Assert.Equal("assets/levels/level03.json", where[0]);
            // a checkpoint is written where its object opens, its name on that line or the next
            int at = int.Parse(where[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(at, 1, source.Length);
            string name = (string)kid["name"]!;
            // These objects get their names from the tool. The source has only fields such as
            // start, goal and patrol for them, so a search for the name could fail on a correct
            // line.
            if (name is "StartPoint" or "Goal" or "PatrolA" or "PatrolB" or "EndCutScene") continue;
            // The array counts from 0, so source[at - 1] is the marked line and source[at] the one
            // after it: mark 12 looks at entries 11 and 12. The length test guards the second look
            // when the mark is the last line.
            Assert.True(source[at - 1].Contains(name, StringComparison.Ordinal) || at < source.Length && source[at].Contains(name, StringComparison.Ordinal), $"{name}: line {at} is \"{source[at - 1].Trim()}\"");
        }
    }

    /// <summary>
    /// The tool and the game each hold their own number of levels, so adding a level means changing
    /// both.
    /// </summary>
    [Fact]
    public void The_tool_writes_as_many_levels_as_the_game_plays()
        => Assert.Equal(HushHouse.Tools.LevelGen.Scenes.MenusScene.LevelCount, GTConstants.TOTAL_LEVELS);

    /// <summary>
    /// Works through one temporary folder in order: a fresh write compares clean, two kinds of
    /// damage are each named, a leftover is found, and a second write puts it all right. Later
    /// steps depend on the damage done by earlier ones.
    /// </summary>
    [Fact]
    public void The_check_names_a_hand_edited_file_and_its_first_changed_line_a_missing_one_and_one_no_longer_made()
    {
        var files = LevelGenerator.Generate(RepoPaths.Root).Files;
        // A new Guid in the name keeps runs at the same time out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "levelgen-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            GeneratedCheck.Write(root, files);
            Assert.Empty(GeneratedCheck.Compare(root, files));

            var splash = files.Single(f => f.Path == "assets/scenes/Splash.scene.json");
            var lines = splash.Text.Split('\n');
            // FindIndex counts from 0 and the report from 1, hence edited + 1 in the expected
            // message.
            int edited = Array.FindIndex(lines, l => l.Contains("\"HUSH HOUSE\"", StringComparison.Ordinal));
            lines[edited] = lines[edited].Replace("HUSH HOUSE", "HUSH MOUSE", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(root, splash.Path), string.Join('\n', lines));
            File.Delete(Path.Combine(root, "assets/prefabs/Level_Goal.prefab.json"));

            var stale = GeneratedCheck.Compare(root, files);
            Assert.Equal(2, stale.Count);
            // The doubled quotes are the message's own quotes around a line that itself begins
            // with one. The line is quoted without its indentation, and only the start of the
            // message is compared.
            Assert.StartsWith($"assets/scenes/Splash.scene.json:{edited + 1}: stale: the sources give \"\"Value\": \"HUSH HOUSE\",\", the file has \"\"Value\": \"HUSH MOUSE\",\"", stale[0], StringComparison.Ordinal);
            Assert.Equal("assets/prefabs/Level_Goal.prefab.json: missing", stale[1]);

            // a prefab the tool once made and no longer does is named, and regenerating deletes it; a hand-made one stays
            string old = Path.Combine(root, "assets/prefabs/Level_Old.prefab.json"), own = Path.Combine(root, "assets/prefabs/Hand.prefab.json");
            // This file carries the opening of the generated header and is not in the list of
            // files, which together make it a leftover. The next one has no such header, so the
            // tool must leave it alone.
            File.WriteAllText(old, "{\n \"generated\": \"by tools/LevelGen from an older source\",\n \"format\": 1\n}\n");
            File.WriteAllText(own, "{\n \"format\": 1,\n \"root\": {}\n}\n");
            Assert.Equal(["assets/prefabs/Level_Old.prefab.json"], GeneratedCheck.Orphans(root, files));
            GeneratedCheck.Write(root, files);
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(own));
            // An empty result means the second write also restored the edited splash scene and the
            // deleted goal prefab.
            Assert.Empty(GeneratedCheck.Compare(root, files));
        }
        finally
        {
            // The folder may not exist if the first write failed, and deleting a missing folder
            // would throw and hide the real failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>
/// A level designer's mistakes: each bad source gives exactly one error with file, line and field, and the tool
/// writes nothing. Runs on a copy of the sources with level 2 replaced by a small fixture.
/// </summary>
public sealed class LevelGenBadSourceTests : IDisposable
{
    const string Level2 = """
        {
          "start": [1.8, 3.0, 2.5],
          "facing": "E",
          "checkpoints": [
            {"name": "Wardrobe", "position": [4.4, 3.0, 3.45]},
            {"name": "StairTop", "position": [5.5, 3.0, 8.6]}
          ],
          "goal": {"position": [2.5, 3.0, 8.4]},
          "closedDoors": ["D11"],
          "hidingPlaces": ["H1", "H2"],
          "patrol": [[7.0, 3, 9.0], [3.0, 3, 1.5]]
        }
        """;

    /// <summary>
    /// Each case gets its own folder, because xUnit makes a new instance for every case and the
    /// cases spoil their files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "levelgen-bad-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Copies what the generator reads, the house and the level sources, and then puts the fixture
    /// in place of level 2, after the copying so that it is not overwritten.
    /// </summary>
    public LevelGenBadSourceTests()
    {
        foreach (var rel in new[] { "assets/prefabs/House.prefab.json", "assets/house/house-layout.json" })
            Copy(rel);
        foreach (var f in Directory.GetFiles(Path.Combine(RepoPaths.Root, LevelGenerator.LevelsFolder)))
            Copy(Path.GetRelativePath(RepoPaths.Root, f));
        File.WriteAllText(Path.Combine(root, LevelGenerator.LevelsFolder, "level02.json"), Level2);
        // The untouched copy must generate without error. This proves that a later error comes
        // from the case's own edit, and it also writes the generated files that the snapshots
        // compare.
        Assert.Equal(0, LevelGenCommand.Run(root, [], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// Takes a path relative to the repository and keeps it under the temporary root, making
    /// folders as needed. File.Copy without an overwrite flag throws if the target exists, so a
    /// file must not be copied twice.
    /// </summary>
    void Copy(string rel)
    {
        string to = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(RepoPaths.Root, rel), to);
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // file, text replaced, replacement, the one error expected
        { "level12.json", "\"bones\": true", "\"bones\": 1",
            "assets/levels/level12.json:152: endCutScene.props[2].bones: expected true or false, found 1" },
        { "level02.json", "\"facing\": \"E\",", "\"facing\": \"E\",\n  \"speed\": 2,",
            "assets/levels/level02.json:4: speed: unknown field \"speed\" (known: comment, start, facing, checkpoints, goal, closedDoors, hidingPlaces, patrol, adult, characters, endCutScene, intermediateCutScene)" },
        { "level02.json", "  \"goal\": {\"position\": [2.5, 3.0, 8.4]},\n", "",
            "assets/levels/level02.json:1: goal: missing: the level's objective (\"goal\": { \"position\": [x, y, z] })" },
        { "level02.json", "[3.0, 3, 1.5]", "[30.0, 3, 1.5]",
            "assets/levels/level02.json:11: patrol[1]: [30, 3, 1.5] is off the navigation mesh: not on a floor of the house, or within 0.3 m of a wall" },
        { "level02.json", "[7.0, 3, 9.0]", "[7.0, 3, 9.9]",
            "assets/levels/level02.json:11: patrol[0]: [7, 3, 9.9] is off the navigation mesh: not on a floor of the house, or within 0.3 m of a wall" },
        // the sister's room, behind the wall of the child's room, with no one doorway between
        { "level02.json", "[7.0, 3, 9.0]", "[2.5, 3, 6.5]",
            "assets/levels/level02.json:11: patrol: a wall stands between the two patrol points and no doorway leads round it: the beat should stay in one room or pass through one door" },
        { "level02.json", "[3.0, 3, 1.5]", "[6.8, 3, 9.3]",
            "assets/levels/level02.json:11: patrol[1]: [6.8, 3, 9.3] is 1.48 m from checkpoint StairTop; keep patrol points 1.5 m from the route's checkpoints and goal" },
        // he comes in through D8 and first sees the child at the wardrobe's side from the doorway, 2 m off, with the
        // wardrobe left out of the level: nowhere to go
        { "level02.json", "[\"H1\", \"H2\"]", "[\"H2\"]",
            "assets/levels/level02.json:5: checkpoints[0].position: the adult first sees checkpoint Wardrobe at [4.4, 3, 3.45] from [5, 3, 1.5] on his beat, 2.0 m away, and the child has no way out there: no hiding place of the level, open door, vent or spot out of his view it reaches before him; move the patrol, the mark, or give the child cover near it" },
        // a beat from the kitchen up the stairs to the child's room is walked by the stairs and D8, not through the
        // floor: he first sees the wardrobe's checkpoint from the doorway, and without the wardrobe it has nowhere to go
        { "level02.json", "\"hidingPlaces\": [\"H1\", \"H2\"],\n  \"patrol\": [[7.0, 3, 9.0], [3.0, 3, 1.5]]", "\"hidingPlaces\": [\"H2\"],\n  \"patrol\": [[3.0, 0, 9.0], [3.0, 3, 1.5]]",
            "assets/levels/level02.json:5: checkpoints[0].position: the adult first sees checkpoint Wardrobe at [4.4, 3, 3.45] from [4.9, 3, 1.69] on his beat, 1.8 m away, and the child has no way out there: no hiding place of the level, open door, vent or spot out of his view it reaches before him; move the patrol, the mark, or give the child cover near it" },
        { "level02.json", "[4.4, 3.0, 3.45]", "[4.4, 3.0, 3.75]",
            "assets/levels/level02.json:5: checkpoints[0].position: checkpoint Wardrobe at [4.4, 3, 3.75] touches the hiding volume of H1: a hidden child does not count at a checkpoint, so move it clear" },
        { "level02.json", "\"StairTop\"", "\"Wardrobe\"",
            "assets/levels/level02.json:6: checkpoints[1].name: the name \"Wardrobe\" is already used in this level" },
        { "level02.json", "\"StairTop\"", "\"Goal\"",
            "assets/levels/level02.json:6: checkpoints[1].name: the name \"Goal\" is already used in this level" },
        { "level02.json", "\"D11\"", "\"D99\"",
            "assets/levels/level02.json:9: closedDoors[0]: the house has no door \"D99\" (doors: D1, D2, D3, D4, D5, D6, D7, D8, D9, D10, D11, D12, D13)" },
        { "level02.json", "[\"H1\", \"H2\"]", "[\"H1\", \"H22\"]",
            "assets/levels/level02.json:10: hidingPlaces[1]: no hiding place \"H22\" in assets/levels/hiding-places.json" },
        { "level02.json", "\"E\"", "\"up\"",
            "assets/levels/level02.json:3: facing: \"up\" is not N, E, S or W" },
        { "level02.json", "[4.4, 3.0, 3.45]", "[4.4, 3.0]",
            "assets/levels/level02.json:5: checkpoints[0].position: expected a point [x, y, z] in metres, found a list of 2" },
        { "level02.json", "\"hidingPlaces\": [\"H1\", \"H2\"],", "\"hidingPlaces\": [\"H1\", \"H2\"],\n  \"endCutScene\": {\"seconds\": 2, \"steps\": [{\"at\": 0, \"target\": \"../Goal\", \"action\": \"hop\"}]},",
            "assets/levels/level02.json:11: endCutScene.steps[0].action: \"hop\" is not one of show, hide, move, look, play, send" },
        { "level02.json", "\"hidingPlaces\": [\"H1\", \"H2\"],", "\"hidingPlaces\": [\"H1\", \"H2\"],\n  \"endCutScene\": {\"seconds\": 2, \"steps\": [{\"at\": 0, \"target\": \"../Gaol\", \"action\": \"hide\"}]},",
            "assets/levels/level02.json:11: endCutScene.steps[0].target: no object \"../Gaol\" from the cut scene (a prop's name, \"../\" and an object of the level, or \"/House/...\")" },
        { "level02.json", "\"hidingPlaces\": [\"H1\", \"H2\"],", "\"hidingPlaces\": [\"H1\", \"H2\"],\n  \"endCutScene\": {\"seconds\": 2, \"steps\": [{\"at\": 0, \"target\": \"/House/Lights/Light_U9\", \"action\": \"show\"}]},",
            "assets/levels/level02.json:11: endCutScene.steps[0].target: no object \"/House/Lights/Light_U9\" from the cut scene (a prop's name, \"../\" and an object of the level, or \"/House/...\")" },
        { "level02.json", "\"closedDoors\"", "\"characters\": [{\"prefab\": \"Character_Grl\", \"name\": \"Girl\"}],\n  \"closedDoors\"",
            "assets/levels/level02.json:9: characters[0].prefab: no prefab \"Character_Grl\" (assets/prefabs/Character_Grl.prefab.json)" },
        { "level02.json", "\"closedDoors\"", "\"characters\": [{\"prefab\": \"Character_Girl\", \"place\": [1, 3, 1]}],\n  \"closedDoors\"",
            "assets/levels/level02.json:9: characters[0].place: unknown field \"place\" (known: name, tag, layer, active, position, rotation, scale, components, children, prefab)" },
        { "level02.json", "\"closedDoors\"", "\"adult\": \"Enemy_Uncle\",\n  \"closedDoors\"",
            "assets/levels/level02.json:9: adult: \"Enemy_Uncle\" is not one of Enemy_Adult, Enemy_Father, Enemy_Mother" },
        { "hiding-places.json", "{\n  \"H1\": {", "{\n  \"HX\": {\"position\": [5.0, 0, 5.5], \"size\": [1.0, 1.0], \"kind\": \"solid\"},\n  \"H1\": {",
            "assets/levels/hiding-places.json:2: HX.position: the hiding place reaches into the wall Wall_0x5_1 of the house" },
    };

    /// <summary>
    /// Spoils one source, runs the command, and expects exit code 1, the one error with its closing
    /// line, and generated files equal to those from before the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_level_source_gives_one_error_with_file_line_and_field_and_nothing_is_written(string file, string find, string replace, string expected)
    {
        string path = Path.Combine(root, LevelGenerator.LevelsFolder, file);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so without this check a case that no
        // longer matches its source would run on a good level and fail for an unclear reason.
        // Replace also changes every match, so the text must be specific enough to spoil one
        // place.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        var before = Snapshot();
        // the generated files are now older than the sources: a write would change some of them
        File.Delete(Path.Combine(root, "assets/scenes/Splash.scene.json"));
        // The snapshot was taken before the deletion, so the entry has to go from it as well or
        // the two snapshots would differ by that file.
        before.Remove("assets/scenes/Splash.scene.json");

        using var error = new StringWriter();
        Assert.Equal(1, LevelGenCommand.Run(root, [], TextWriter.Null, error));

        // Trimming the entries removes the carriage return that a Windows line ending leaves after
        // the split.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The whole list is compared, so a second error caused by the first would fail the case.
        Assert.Equal([expected, "LevelGen: 1 error(s); nothing written"], lines);
        Assert.Equal(before, Snapshot());
        Assert.False(File.Exists(Path.Combine(root, "assets/scenes/Splash.scene.json")));
    }

    [Theory]
    [InlineData("assets/levels/hiding-places.json", null, "assets/levels/hiding-places.json:0: (file): cannot read it: ")]
    [InlineData("assets/prefabs/House.prefab.json", "{ \"format\": 1, \"root\": { \"name\": \"House\" } }",
        "assets/prefabs/House.prefab.json:0: (file): cannot read the house (")]
    public void A_missing_or_broken_shared_source_is_one_error_not_a_crash_and_nothing_is_written(string file, string? text, string expected)
    {
        string path = Path.Combine(root, file);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
        // Taken after the file is broken, so a spoiled house prefab belongs to the expected state
        // and only changes made by the run itself show up.
        var before = Snapshot();
        using var error = new StringWriter();
        Assert.Equal(1, LevelGenCommand.Run(root, [], TextWriter.Null, error));
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One error and the closing line: a shared source that cannot be read must not bring
        // further errors from the levels that use it.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(expected, lines[0], StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Maps each file under assets to its text, leaving out paths that contain "levels", the
    /// sources that the cases edit. The match is on case and on the full path:
    /// Level_Goal.prefab.json stays in, and so does the root's own name, which begins with
    /// "levelgen". Backslashes become slashes so that a key such as assets/scenes/Splash.scene.json
    /// is the same on Windows.
    /// </summary>
    Dictionary<string, string> Snapshot()
        => Directory.GetFiles(Path.Combine(root, "assets"), "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("levels", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);
}
