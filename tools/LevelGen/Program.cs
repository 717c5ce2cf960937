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
return LevelGenCommand.Run(root, args, Console.Out, Console.Error);
