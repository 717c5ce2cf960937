using HushHouse.Game.Tests.Support;
using HushHouse.Tools.LevelGen;
using HushHouse.Tools.LevelGen.Output;

namespace HushHouse.Game.Tests;

/// <summary>The generated scenes and prefabs are what tools/LevelGen makes of the level sources.</summary>
public sealed class LevelGenTests
{
    [Fact]
    public void Every_generated_file_on_disk_is_what_the_sources_give()
    {
        var result = LevelGenerator.Generate(RepoPaths.Root);
        Assert.Empty(result.Errors);
        var stale = GeneratedCheck.Compare(RepoPaths.Root, result.Files);
        Assert.True(stale.Count == 0, "stale generated files (run `dotnet run --project tools/LevelGen`):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Generating_twice_gives_the_same_bytes_and_every_file_says_it_is_generated()
    {
        var first = LevelGenerator.Generate(RepoPaths.Root).Files;
        var second = LevelGenerator.Generate(RepoPaths.Root).Files;
        Assert.Equal(first.Select(f => f.Path), second.Select(f => f.Path));
        Assert.Equal(first.Select(f => f.Text), second.Select(f => f.Text));
        Assert.All(first, f => Assert.StartsWith("{\n \"generated\": \"by tools/LevelGen", f.Text));
    }

    [Fact]
    public void The_check_names_a_hand_edited_file_and_its_first_changed_line_and_a_missing_one()
    {
        var files = LevelGenerator.Generate(RepoPaths.Root).Files;
        string root = Path.Combine(Path.GetTempPath(), "levelgen-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            GeneratedCheck.Write(root, files);
            Assert.Empty(GeneratedCheck.Compare(root, files));

            var splash = files.Single(f => f.Path == "assets/scenes/Splash.scene.json");
            var lines = splash.Text.Split('\n');
            int edited = Array.FindIndex(lines, l => l.Contains("\"HUSH HOUSE\""));
            lines[edited] = lines[edited].Replace("HUSH HOUSE", "HUSH MOUSE");
            File.WriteAllText(Path.Combine(root, splash.Path), string.Join('\n', lines));
            File.Delete(Path.Combine(root, "assets/prefabs/Level_Goal.prefab.json"));

            var stale = GeneratedCheck.Compare(root, files);
            Assert.Equal(2, stale.Count);
            Assert.StartsWith($"assets/scenes/Splash.scene.json:{edited + 1}: stale: the sources give \"\"Value\": \"HUSH HOUSE\",\", the file has \"\"Value\": \"HUSH MOUSE\",\"", stale[0]);
            Assert.Equal("assets/prefabs/Level_Goal.prefab.json: missing", stale[1]);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
