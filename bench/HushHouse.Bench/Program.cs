if (args.Length > 0 && args[0] == "ui") { HushHouse.Bench.UiBench.Run(); return; }
if (args.Length > 0 && args[0] == "core") { HushHouse.Bench.CoreBench.Run(); return; }
if (args.Length > 0 && args[0] == "nav") { HushHouse.Bench.NavBench.Run(); return; }
if (args.Length > 0 && args[0] == "physics") { HushHouse.Bench.PhysicsBench.Run(); return; }
Console.WriteLine("bench");

AudioAnimationBench.Run(FindAssets());

static string FindAssets()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "sounds"))) return Path.Combine(dir.FullName, "assets");
    return "assets";
}
