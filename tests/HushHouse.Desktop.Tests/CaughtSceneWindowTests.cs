using System.Diagnostics;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// The game-over cut scene in the real window, driven by real X input: the player confirms level 2's objective with a
/// click and stands still; the adult (started beside the child in a copy of the game's assets) catches it. Every frame
/// of the grab until the view closes to black shows the scene, not a black screen.
/// </summary>
public class CaughtSceneWindowTests
{
    /// <summary>The game's assets with level 2's adult starting a step from the child, walking past it.</summary>
    static string AssetsWithTheAdultBesideTheChild()
    {
        var dir = Directory.CreateTempSubdirectory("hh-caught-assets-").FullName;
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var scenePath = Path.Combine(dir, "scenes", "Gameplay.scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
        var levels = scene["objects"]!.AsArray().First(o => (string?)o!["name"] == "Levels")!;
        var record = levels["children"]!.AsArray().First(o => (string?)o!["name"] == "Level2")!;
        var kids = record["children"]!.AsArray();
        var start = kids.First(o => (string?)o!["name"] == "StartPoint")!["position"]!.AsArray().Select(v => (double)v!).ToArray();
        foreach (var o in kids)
        {
            string? name = (string?)o!["name"];
            if (name is "Adult" or "PatrolA") o["position"] = new JsonArray(start[0] + 1.2, start[1], start[2]);
            if (name == "PatrolB") o["position"] = new JsonArray(start[0] - 0.6, start[1], start[2]);
        }
        File.WriteAllText(scenePath, scene.ToJsonString());
        return dir;
    }

    /// <summary>Mean luma of the whole frame and of its middle (under the banner, above the advert bar), distinct colours, banner shown.</summary>
    static (double Luma, double Middle, int Colours, bool Banner) Look(ImageResult img)
    {
        double mid = 0;
        int m = 0;
        for (int y = 200; y < 600; y += 4)
        {
            for (int x = 100; x < img.Width - 100; x += 4)
            {
                var (r, g, b) = Pixels.At(img, x, y);
                mid += (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
                m++;
            }
        }

        double sum = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y += 4)
        {
            for (int x = 0; x < img.Width; x += 4)
            {
                var (r, g, b) = Pixels.At(img, x, y);
                sum += (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
                n++;
            }
        }
        // the caught banner: a red band across the top of the screen
        var (br, bg, bb) = Pixels.At(img, 40, 60);
        return (sum / n, mid / m, Pixels.DistinctColours(img), br > 100 && bg < 80 && bb < 90);
    }

    [Fact]
    public void While_the_adult_grabs_the_child_the_scene_shows_until_the_view_closes_to_black()
    {
        Assert.True(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"), "xdotool is needed to drive the window (scripts/setup.sh installs it)");
        var assets = AssetsWithTheAdultBesideTheChild();
        var data = Directory.CreateTempSubdirectory("hh-caught-data-").FullName;
        // a returning player: tutorials and the first-sight hint already seen
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            "{\"CASH\":500,\"kKEYFIRSTPLAY\":1,\"kKEYPLAYERFIRSTSIGHT\":1,\"kKEYTRAPSCOUNTER\":1,\"kKEYTUTORIALFIRSTPLAY\":1}");
        using var xvfb = new VirtualDisplay();
        string display = xvfb.Name;
        Process? game = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true }
                .With(DesktopProcess.Executable, "--assets", assets, "--level", "2", "--data-dir", data);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LP_NUM_THREADS"] = "4";
            game = Process.Start(psi)!;
            var output = new System.Text.StringBuilder();
            game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            void X(params string[] a)
            {
                var x = new ProcessStartInfo("xdotool") { UseShellExecute = false }.With(a);
                x.Environment["DISPLAY"] = display;
                using var p = Process.Start(x)!;
                p.WaitForExit(5000);
            }
            var shots = Path.Combine(data, "screenshots");
            Assert.True(SpinWait.SpinUntil(() => { lock (output) return output.ToString().Contains("scene \"Gameplay\" loaded", StringComparison.Ordinal); }, 120_000), "the level did not load: " + output);
            Thread.Sleep(5000);
            // LET'S GO on the objective card, a held click as a player gives it (again a little later, should the
            // first come while the level still loads: over the play view it only turns the view)
            void ClickGo()
            {
                X("mousemove", "640", "510", "mousedown", "1");
                Thread.Sleep(250);
                X("mouseup", "1");
            }
            ClickGo();
            var frames = new List<(double Luma, double Middle, int Colours, bool Banner)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // a wall-clock budget rather than a count of shots: on a loaded machine the game runs slower and the grab
            // takes longer in real time, though not in game time
            var until = Stopwatch.StartNew();
            for (int i = 0; until.Elapsed < TimeSpan.FromSeconds(150); i++)
            {
                Thread.Sleep(600);
                if (i == 4 && !frames.Any(f => f.Banner)) ClickGo();
                X("key", "F12");
                Thread.Sleep(150);
                foreach (var f in (Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png") : []).OrderBy(File.GetLastWriteTimeUtc))
                {
                    if (seen.Add(f))
                    {
                        try { frames.Add(Look(ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue))); }
                        catch (Exception) { seen.Remove(f); }   // still being written
                    }
                }
                // the grab has ended in black: enough seen
                if (frames.SkipWhile(f => !f.Banner).Any(f => f.Banner && f.Middle < 0.01)) break;
            }
            var caught = frames.SkipWhile(f => !f.Banner).TakeWhile(f => f.Banner).ToList();
            Assert.True(caught.Count >= 8, $"the caught banner never showed ({frames.Count} screenshots)");
            // the grab plays in view; only its end closes the view: black under the banner
            int black = caught.FindIndex(f => f.Middle < 0.01);
            Assert.True(black != 0, "the screen is black from the moment of the catch");
            Assert.True(black > 0, "the grab never closed the view to black: " + string.Join(" ", caught));
            var grab = black < 0 ? caught : caught.Take(black).ToList();
            Assert.True(grab.Count >= 4, $"the grab showed for only {grab.Count} screenshots: " + string.Join(" ", frames));
            Assert.All(grab, f =>
            {
                Assert.True(f.Luma > 0.03, $"a frame of the grab has mean luma {f.Luma:0.000}");
                Assert.True(f.Colours > 40, $"a frame of the grab has only {f.Colours} colours");
            });
        }
        finally
        {
            if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
            try { Directory.Delete(assets, true); Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

static class ProcessStartInfoArgs
{
    public static ProcessStartInfo With(this ProcessStartInfo psi, params string[] args)
    {
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
