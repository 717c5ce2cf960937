/*
 * Checks which folder DataFolder picks for saved data, and that the folder can then be used.
 * Choose gets its variables through a delegate, and its platform, home and app-data paths as
 * arguments, so the rules of each system can be tested on one machine. Resolve works on a real
 * temporary folder, in which the preferences store and the log sink are then opened.
 */
namespace HushHouse.Engine.Tests.Storage;

public class PrefsDataFolderTests
{
    const string Home = "/home/kid";
    const string AppData = "/c/Users/kid/AppData/Roaming";

    [Theory]
    // the host's choice, XDG_DATA_HOME, APPDATA, platform, expected
    [InlineData("/opt/saves", "/xdg", null, RuntimePlatform.LinuxPlayer, "/opt/saves")]
    [InlineData("  ", "/xdg", null, RuntimePlatform.OSXPlayer, Home + "/Library/Application Support/HushHouse")]
    [InlineData(null, "/xdg", null, RuntimePlatform.LinuxPlayer, "/xdg/HushHouse")]
    [InlineData(null, "", null, RuntimePlatform.LinuxPlayer, Home + "/.local/share/HushHouse")]
    [InlineData(null, "relative/xdg", null, RuntimePlatform.LinuxPlayer, Home + "/.local/share/HushHouse")]
    [InlineData(null, "/xdg", null, RuntimePlatform.OSXPlayer, Home + "/Library/Application Support/HushHouse")]
    [InlineData(null, null, "/appdata/env", RuntimePlatform.WindowsPlayer, "/appdata/env/HushHouse")]
    [InlineData(null, null, null, RuntimePlatform.WindowsPlayer, AppData + "/HushHouse")]
    public void The_hosts_choice_wins_then_the_convention_of_the_os(
        string? option, string? xdg, string? appData, RuntimePlatform platform, string expected)
    {
        // A null entry plays an unset variable: the lookup returns null for it just as for a name
        // that is missing.
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        string chosen = DataFolder.Choose(option, "HushHouse", name => env.GetValueOrDefault(name), platform, Home, AppData);
        // GetFullPath gives the expected path the separators and root of the machine running the
        // test, so the rows can be written in one style.
        Assert.Equal(Path.GetFullPath(expected), chosen);
    }

    [Fact]
    public void Resolve_creates_the_chosen_folder_and_the_store_and_log_live_in_it()
    {
        using var temp = new PrefsTempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");

        string folder = DataFolder.Resolve(wanted, "HushHouse", _ => null);
        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(folder));

        // A relative choice must come back absolute, resolved against the current directory.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(temp.Path, "rel"));
        Assert.Equal(Path.Combine(temp.Path, "rel"), DataFolder.Resolve(relative, "HushHouse", _ => null));

        var store = new FilePreferencesStore(folder);
        Assert.Equal(Path.Combine(folder, "preferences.json"), store.FilePath);
        using var sink = FileLogSink.InFolder(folder, "hushhouse.log");
        Assert.Equal(Path.Combine(folder, "hushhouse.log"), sink.FilePath);
    }
}
