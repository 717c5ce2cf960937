/*
 * Builds a server folder with a unique name under the temp path, either from two given texts or
 * from the repository's sample, and deletes it on Dispose. The Icons path is named here but its
 * folder is not created.
 */
namespace CrossPromoServer.Tests;

/// <summary>A throw-away server folder (MoreApps.json, Icons/) and config file under the temp folder.</summary>
public sealed class ServerFolder : IDisposable
{
    public string Path { get; }
    public string Root => System.IO.Path.Combine(Path, "CrossPromotion");
    public string Config => System.IO.Path.Combine(Path, "config.json");
    public string Icons => System.IO.Path.Combine(Root, "Icons");

    public ServerFolder(string moreApps, string config)
    {
        // This class's own Path property hides System.IO.Path, hence the full names. The GUID
        // keeps tests that run at once apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crosspromo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(System.IO.Path.Combine(Root, "MoreApps.json"), moreApps);
        File.WriteAllText(Config, config);
    }

    /// <summary>A copy of the sample shipped with the server, found from the test's output folder.</summary>
    public static ServerFolder CopyOfSample()
    {
        // Climbs from the output folder until HushHouse.sln is found; GetDirectoryName gives null
        // above the root, which ends the search and fails the assertion.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir, "HushHouse.sln"))) dir = System.IO.Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string sample = System.IO.Path.Combine(dir, "tools", "CrossPromoServer", "sample");
        var folder = new ServerFolder(File.ReadAllText(System.IO.Path.Combine(sample, "CrossPromotion", "MoreApps.json")),
            File.ReadAllText(System.IO.Path.Combine(sample, "config.json")));
        return folder;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
