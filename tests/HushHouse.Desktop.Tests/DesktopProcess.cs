using System.Diagnostics;
using StbImageSharp;

namespace HushHouse.Desktop.Tests;

/// <summary>Starts the built executable (on a private Xvfb display for window runs) and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "HushHouse.dll");
    public static string TestAssets => Path.Combine(AppContext.BaseDirectory, "TestAssets");

    /// <summary>Runs HushHouse with <paramref name="args"/>; <paramref name="virtualDisplay"/> gives it a private Xvfb display.</summary>
    public static Result Run(IEnumerable<string> args, bool virtualDisplay = true, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180)
    {
        using var display = virtualDisplay ? new VirtualDisplay() : null;
        var psi = new ProcessStartInfo
        {
            FileName = "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = "4";
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"HushHouse did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the game in a window on a private Xvfb display and drives it with real X events: <paramref name="driver"/> is a bash
    /// script run beside the game with DISPLAY set (a screen of <paramref name="screen"/>), $LOG naming the game's output file and the helpers
    /// <c>wait_log TEXT SECONDS</c> and <c>wait_count TEXT N SECONDS</c> (until N lines hold TEXT); the first failing step (a wait that gives up) ends the drive and fails it with that step's message; the game is ended after it. Returns the game's output (with HUSHHOUSE_UI_TRACE on).
    /// </summary>
    public static string Drive(IEnumerable<string> args, string driver, int timeoutSeconds = 600, string screen = "1280x720x24")
    {
        var dir = Directory.CreateTempSubdirectory("hh-driven-");
        var log = Path.Combine(dir.FullName, "game.log");
        var gameArgs = string.Join(" ", new[] { "dotnet", Executable, "--data-dir", Path.Combine(dir.FullName, "data") }.Concat(args).Select(a => "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));
        var script = string.Join("\n",
            $"export LOG='{log}'",
            "wait_log() { for i in $(seq 1 $(( $2 * 10 ))); do grep -qF -- \"$1\" \"$LOG\" && return 0; sleep 0.1; done; echo \"gave up waiting for: $1\" >&2; return 1; }",
            "wait_count() { for i in $(seq 1 $(( $3 * 10 ))); do [ \"$(grep -cF -- \"$1\" \"$LOG\")\" -ge \"$2\" ] && return 0; sleep 0.1; done; echo \"gave up waiting for $2 of: $1\" >&2; return 1; }",
            $"{gameArgs} > \"$LOG\" 2>&1 &",
            "GAME=$!",
            // the first wait that gives up ends the drive: its message names what never came, and later steps
            // would only wait out their own limits against a game that is no longer where the script thinks
            "trap 'rc=$?; set +e; kill $GAME 2>/dev/null; wait $GAME 2>/dev/null; exit $rc' EXIT",
            "set -e",
            driver,
            "sleep 0.5");
        var scriptPath = Path.Combine(dir.FullName, "drive.sh");
        File.WriteAllText(scriptPath, script);
        using var display = new VirtualDisplay(screen);
        var psi = new ProcessStartInfo { FileName = "bash", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        psi.ArgumentList.Add(scriptPath);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LP_NUM_THREADS"] = "4";
        psi.Environment["HUSHHOUSE_UI_TRACE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the driven run did not finish in {timeoutSeconds} s");
        }
        string output = File.Exists(log) ? File.ReadAllText(log) : "";
        try { dir.Delete(true); } catch (IOException) { }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the drive stopped at a failing step (exit {p.ExitCode}): {stderr.Result.Trim()}\n{output}");
        return output + stderr.Result;
    }

    /// <summary>Runs a scene of the test assets for a few frames and returns the screenshot it saved.</summary>
    public static (Result Run, ImageResult? Image) Shot(string scene, int frames = 8, string assets = "", string? settingsJson = null, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("hh-desktop-");
        if (settingsJson != null)
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
            File.WriteAllText(Path.Combine(dir.FullName, "data", "desktop-settings.json"), settingsJson);
        }
        var png = Path.Combine(dir.FullName, "shot.png");
        var args = new List<string> { "--data-dir", Path.Combine(dir.FullName, "data"), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png };
        if (assets != null) { args.Add("--assets"); args.Add(assets.Length == 0 ? TestAssets : assets); }
        if (scene.Length > 0) { args.Add("--scene"); args.Add(scene); }
        args.AddRange(extra);
        var result = Run(args);
        ImageResult? image = File.Exists(png) ? ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue) : null;
        try { dir.Delete(true); } catch (IOException) { }
        return (result, image);
    }
}

/// <summary>What a screenshot shows, in numbers a test can check.</summary>
public static class Pixels
{
    public static (byte R, byte G, byte B) At(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>Distinct colours after dropping the low bits (so noise and gradients count a little, not a lot).</summary>
    public static int DistinctColours(ImageResult img, int shift = 4)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3)
            set.Add((img.Data[i] >> shift) << 16 | (img.Data[i + 1] >> shift) << 8 | (img.Data[i + 2] >> shift));
        return set.Count;
    }

    public static double MeanBrightness(ImageResult img)
    {
        long sum = 0;
        foreach (var b in img.Data) sum += b;
        return sum / (double)img.Data.Length;
    }

    public static int MaxChannel(ImageResult img) => img.Data.Max();
}
