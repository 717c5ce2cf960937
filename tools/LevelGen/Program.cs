using HushHouse.Tools.LevelGen;

// Writes every scene and the level prefabs from assets/levels and the tool's definitions.
// Usage: dotnet run --project tools/LevelGen              (regenerate in place)
//        dotnet run --project tools/LevelGen -- --check   (exit 1 naming each file that is not what the sources give)
string? root = RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? RepositoryRoot.Find(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("LevelGen: run it inside the repository (no HushHouse.sln above this folder)");
    return 2;
}
bool check = args.Contains("--check");
var unknown = args.Where(a => a != "--check").ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"LevelGen: unknown argument {unknown[0]} (use no argument to regenerate, --check to compare)");
    return 2;
}

var result = LevelGenerator.Generate(root);
if (result.Errors.Count > 0)
{
    foreach (var e in result.Errors) Console.Error.WriteLine(e);
    Console.Error.WriteLine($"LevelGen: {result.Errors.Count} error(s); nothing written");
    return 1;
}
if (check)
{
    var stale = GeneratedCheck.Compare(root, result.Files);
    foreach (var s in stale) Console.Error.WriteLine(s);
    Console.WriteLine(stale.Count == 0 ? $"LevelGen: all {result.Files.Count} generated files are up to date" : $"LevelGen: {stale.Count} stale file(s): run `dotnet run --project tools/LevelGen`");
    return stale.Count == 0 ? 0 : 1;
}
int written = GeneratedCheck.Write(root, result.Files);
Console.WriteLine($"LevelGen: {written} file(s) written, {result.Files.Count - written} already up to date");
return 0;
