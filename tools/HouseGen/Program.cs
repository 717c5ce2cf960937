using HushHouse.Tools.HouseGen;
using HushHouse.Tools.LightBake;

// Turns the designer's house layout into the House prefab the scenes place.
// Usage: HouseGen [layout.json] [out.prefab.json]   (defaults: assets/house/house-layout.json -> assets/prefabs/House.prefab.json)
//        HouseGen --check  (exit 1 when the prefab is not what the layout gives, or its light bake is stale)
// With the default paths the house's light is baked again after the prefab (tools/LightBake).
string root = FindRoot();
bool check = args.Contains("--check");
var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
string layoutPath = paths.Length > 0 ? paths[0] : Path.Combine(root, "assets", "house", "house-layout.json");
string outPath = paths.Length > 1 ? paths[1] : Path.Combine(root, "assets", "prefabs", "House.prefab.json");
try
{
    string text = HouseGenerator.Generate(await File.ReadAllTextAsync(layoutPath));
    if (check)
    {
        bool same = File.Exists(outPath) && await File.ReadAllTextAsync(outPath) == text;
        Console.WriteLine(same ? "House prefab is up to date" : $"{outPath} is stale: run HouseGen");
        if (!same) return 1;
        return paths.Length > 1 ? 0 : HouseLightBake.Run(root, check: true, Console.Out);
    }

    await File.WriteAllTextAsync(outPath, text);
    Console.WriteLine($"wrote {outPath}");
    return paths.Length > 1 ? 0 : HouseLightBake.Run(root, check: false, Console.Out);
}
catch (LayoutException e)
{
    await Console.Error.WriteLineAsync($"{layoutPath}: {e.Message}");
    return 1;
}

static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "HushHouse.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
