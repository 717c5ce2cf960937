using HushHouse.Tools.LightBake;

// Bakes the house's static light into assets/lighting/House.bake.json.
// Usage: LightBake [--check]   (--check: exit 1 when the committed bake is not what the prefab and settings give)
return HouseLightBake.Run(FindRoot(), args.Contains("--check"), Console.Out);

static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "HushHouse.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
