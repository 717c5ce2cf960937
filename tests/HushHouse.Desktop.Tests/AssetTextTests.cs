/*
 * Checks how the desktop executable treats one data file that holds a byte sequence invalid in
 * UTF-8. For each case MakeAssets writes a small assets folder with one bad file, then Run starts
 * the executable twice on it: first to validate, which must report the place and exit with 1, then
 * headless, which must still finish its frames and exit with 0.
 */
using System.Diagnostics;
using System.Text;

namespace HushHouse.Desktop.Tests;

/// <summary>Data files whose text is not valid UTF-8: an error with file and place, the rest of the assets still load.</summary>
public sealed class AssetTextTests
{
    const string Project = "{ \"format\": 1,\n  \"tags\": [\"A\"] }\n";
    const string Scene = "{ \"format\": 1,\n  \"objects\": [ { \"name\": \"only\" } ] }\n";
    const string Prefab = "{ \"format\": 1,\n  \"root\": { \"name\": \"P\" } }\n";

    // file, its text with "ü" written as the lone byte 0xFC, the line reported, the byte offset reported
    public static TheoryData<string, string, string> Cases => new()
    {
        { "project.json", "{ \"format\": 1,\n  \"tags\": [\"Gr\u00fcn\"] }\n", "project.json:2: invalid UTF-8 at byte offset 29 (column 15); save the file as UTF-8" },
        { "scenes/Splash.scene.json", "{ \"format\": 1,\n  \"objects\": [ { \"name\": \"T\u00fcr\" } ] }\n", "scenes/Splash.scene.json:2: invalid UTF-8 at byte offset 42 (column 28); save the file as UTF-8" },
        { "prefabs/P.prefab.json", "{ \"format\": 1,\n  \"root\": { \"name\": \"M\u00fcll\" } }\n", "prefabs/P.prefab.json:2: invalid UTF-8 at byte offset 37 (column 23); save the file as UTF-8" },
    };

    /// <summary>
    /// Writes a complete valid set first and then overwrites badFile, so badFile must be one of
    /// these paths for the folder to hold exactly one fault. The caller deletes the folder.
    /// </summary>
    static string MakeAssets(string badFile, string badText)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hh-asset-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "prefabs"));
        File.WriteAllText(Path.Combine(dir, "project.json"), Project);
        File.WriteAllText(Path.Combine(dir, "scenes", "Splash.scene.json"), Scene);
        File.WriteAllText(Path.Combine(dir, "scenes", "Other.scene.json"), Scene);
        File.WriteAllText(Path.Combine(dir, "prefabs", "P.prefab.json"), Prefab);
        // Latin-1 writes the "ü" as one byte, which no UTF-8 text may hold alone.
        File.WriteAllBytes(Path.Combine(dir, badFile), Encoding.Latin1.GetBytes(badText));
        return dir;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Invalid_utf8_in_a_data_file_is_an_error_with_its_place_and_the_game_goes_on(string file, string text, string message)
    {
        string assets = MakeAssets(file, text);
        // The data folder lies inside the assets folder, so one delete at the end removes both.
        string data = Path.Combine(assets, "data");
        try
        {
            var validate = Run("--validate", "--assets", assets);
            Assert.True(validate.Code == 1, validate.Out + validate.Err);
            Assert.Contains(message, validate.Out, StringComparison.Ordinal);
            Assert.Contains("1 error(s)", validate.Out, StringComparison.Ordinal);

            var run = Run("--headless", "--frames", "3", "--frame-time", "0.02", "--assets", assets, "--data-dir", data);
            Assert.True(run.Code == 0, run.Err);
            string log = File.ReadAllText(Path.Combine(data, "hushhouse.log"));
            Assert.Contains("headless run ended after 3 frames", log, StringComparison.Ordinal);
            // A bad Splash scene shows up in the log as it fails to load; with a bad project or
            // prefab file the scene itself must still load.
            if (file.StartsWith("scenes/", StringComparison.Ordinal)) Assert.Contains(message, log, StringComparison.Ordinal);
            else Assert.Contains("scene \"Splash\" loaded", log, StringComparison.Ordinal);
        }
        finally { Directory.Delete(assets, true); }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProcess.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; reading one after the other could block the
        // child on a full pipe and stall the wait below.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the executable did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
