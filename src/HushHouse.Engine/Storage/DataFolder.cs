#pragma warning disable RS0030 // Storage: creates the data folder
namespace HushHouse.Engine;

/// <summary>Finds the folder that holds the player's preferences and the log file.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: the one the host chose (its options) when given, else the user's data folder by the
    /// convention of the OS with the product's subfolder (<see cref="ProductIdentity.DataFolderName"/>). The folder
    /// is created if missing; a failure to create it is logged and the path is still returned (the stores then log
    /// their own failures).
    /// </summary>
    /// <param name="folderName">the product's folder in the user's data folder</param>
    /// <param name="environment">the host's view of the environment, for the OS's own data folder variables</param>
    public static string Resolve(string? commandLineOverride, string folderName, Func<string, string?> environment)
    {
        string folder = Choose(commandLineOverride, folderName, environment, Application.Platform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Data folder '{folder}' cannot be created: {e.Message}");
        }
        return folder;
    }

    /// <summary>The choice itself, without touching the disk or the real environment.</summary>
    internal static string Choose(string? commandLineOverride, string folderName, Func<string, string?> environment,
        RuntimePlatform platform, string home, string windowsAppData)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);

        string root;
        switch (platform)
        {
            case RuntimePlatform.WindowsPlayer:
                string? appData = environment("APPDATA");
                root = !string.IsNullOrWhiteSpace(appData) ? appData : windowsAppData;
                break;
            case RuntimePlatform.OSXPlayer:
                root = Path.Combine(home, "Library", "Application Support");
                break;
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                break;
        }
        return Path.Combine(root, folderName);
    }
}
