namespace HushHouse.Desktop.Tests;

/// <summary>The repository root: the folder above the test binaries that holds HushHouse.sln.</summary>
public static class RepoPaths
{
    public static string Root { get; } = Find();

    static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "HushHouse.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("HushHouse.sln not found above " + AppContext.BaseDirectory);
    }
}
