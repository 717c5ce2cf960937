namespace HushHouse.Tools.LevelGen;

/// <summary>
/// The tool's command line: with no argument regenerates every file in place, with --check compares. When any level
/// source has an error nothing is written, so no half-made level ever reaches the disk.
/// </summary>
public static class LevelGenCommand
{
    public static int Run(string root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool check = args.Contains("--check", StringComparer.Ordinal);
        var unknown = args.Where(a => a != "--check").ToArray();
        if (unknown.Length > 0)
        {
            error.WriteLine($"LevelGen: unknown argument {unknown[0]} (use no argument to regenerate, --check to compare)");
            return 2;
        }

        var result = LevelGenerator.Generate(root);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e);
            error.WriteLine($"LevelGen: {result.Errors.Count} error(s); nothing written");
            return 1;
        }
        if (check)
        {
            var stale = GeneratedCheck.Compare(root, result.Files);
            stale.AddRange(GeneratedCheck.Orphans(root, result.Files).Select(o => $"{o}: no longer generated (regenerating deletes it)"));
            foreach (var s in stale) error.WriteLine(s);
            output.WriteLine(stale.Count == 0
                ? $"LevelGen: all {result.Files.Count} generated files are up to date"
                : $"LevelGen: {stale.Count} stale file(s): run `dotnet run --project tools/LevelGen`");
            return stale.Count == 0 ? 0 : 1;
        }
        int written = GeneratedCheck.Write(root, result.Files);
        output.WriteLine($"LevelGen: {written} file(s) written, {result.Files.Count - written} already up to date");
        return 0;
    }
}
