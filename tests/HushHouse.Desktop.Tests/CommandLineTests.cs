using System.Diagnostics;

namespace HushHouse.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 0", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames ten", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--level 16", "--level needs a level number from 1 to 15")]
    [InlineData("--level 0", "--level needs a level number from 1 to 15")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--frame-time 0.02", "--frame-time only works with --headless")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window (leave out --headless)")]
    [InlineData("--scene Menus --level 2", "--scene and --level cannot be used together")]
    [InlineData("--crosspromo-url file:///etc", "--crosspromo-url needs an absolute http or https address")]
    [InlineData("--no-enemy", "--no-enemy only works with --autopilot")]
    [InlineData("--autopilot --scene Menus", "--autopilot plays levels: use --level, not --scene")]
    [InlineData("--levels-doc", "--levels-doc needs the path of the level table (docs/levels.md)")]
    [InlineData("--levels-doc d.md --level 3", "--levels-doc plays every level both ways: leave out --level and --no-enemy")]
    public void Bad_arguments_are_usage_errors_with_a_clear_message(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var cl = CommandLine.Parse("--headless --frames 30 --frame-time 0.02 --data-dir /tmp/x --level 3 --seed -4".Split(' '), out var error)!;
        Assert.Null(error);
        Assert.True(cl.Headless);
        Assert.Equal((30, 0.02f, "/tmp/x", 3, -4), (cl.Frames!.Value, cl.FrameTime!.Value, cl.DataDir!, cl.Level!.Value, cl.Seed!.Value));
    }

    static (int Code, string Out, string Err) RunExe(string args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "HushHouse.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the executable did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_autopilot_prints_one_json_line_for_its_level_and_exits_0_when_it_completes()
    {
        string data = Path.Combine(Path.GetTempPath(), "hh-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var done = RunExe($"--headless --autopilot --no-enemy --level 1 --data-dir {data}");
            Assert.Equal(0, done.Code);
            var line = Assert.Single(done.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("{\"result\":\"complete\",\"level\":1,", line, StringComparison.Ordinal);
            // stopped after a few frames, the level is reported as not finished and the exit code says so
            var cut = RunExe($"--headless --autopilot --no-enemy --level 2 --frames 20 --data-dir {data}");
            Assert.Equal(1, cut.Code);
            Assert.StartsWith("{\"result\":\"timeout\",\"level\":2,", cut.Out.Trim(), StringComparison.Ordinal);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_executable_exits_2_on_a_usage_error_and_0_for_help()
    {
        var bad = RunExe("--nope");
        Assert.Equal(2, bad.Code);
        Assert.Contains("HushHouse: unknown option --nope", bad.Err, StringComparison.Ordinal);
        var help = RunExe("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--validate", help.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_lists_errors_of_a_broken_assets_folder_and_exits_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hh-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), """{ "format": 1, "tags": [] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "X.scene.json"), """{ "format": 1, "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }""");
        try
        {
            var r = RunExe($"--validate --assets {dir}");
            Assert.Equal(1, r.Code);
            Assert.Contains("scenes/X.scene.json:1: /a: Nope: unknown component type \"Nope\"", r.Out, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_ends_cleanly_and_keeps_its_data_in_the_data_dir()
    {
        string data = Path.Combine(Path.GetTempPath(), "hh-data-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "project.json"), """{ "format": 1, "tags": [] }""");
        File.WriteAllText(Path.Combine(assets, "scenes", "Splash.scene.json"), """{ "format": 1, "objects": [ { "name": "only" } ] }""");
        try
        {
            var r = RunExe($"--headless --frames 5 --frame-time 0.02 --data-dir {data} --assets {assets}");
            Assert.True(r.Code == 0, r.Err);
            string log = File.ReadAllText(Path.Combine(data, "hushhouse.log"));
            Assert.Contains("scene \"Splash\" loaded", log, StringComparison.Ordinal);
            Assert.Contains("headless run ended after 5 frames", log, StringComparison.Ordinal);
        }
        finally { try { Directory.Delete(data, true); } catch { } }
    }

    [Theory]
    // command line, HUSHHOUSE_DATA_DIR, HUSHHOUSE_CROSSPROMO_URL, expected folder, expected server
    [InlineData("--data-dir /opt/saves --crosspromo-url http://a/", "/env/dir", "http://env/", "/opt/saves", "http://a/")]
    [InlineData("", "/env/dir", "http://env/", "/env/dir", "http://env/")]
    [InlineData("", "  ", "", null, null)]
    [InlineData("", null, null, null, null)]
    public void The_command_line_wins_over_the_environment(string args, string? dataDir, string? server, string? expectedDir, string? expectedServer)
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            [CommandLine.DataDirVariable] = dataDir,
            [CommandLine.CrossPromoVariable] = server,
        };
        var cl = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => env.GetValueOrDefault(name), out var error);
        Assert.Null(error);
        Assert.Equal(expectedDir, cl!.DataDir);
        Assert.Equal(expectedServer, cl.CrossPromoServer);
    }

    [Fact]
    public void Help_names_each_environment_variable_the_host_reads()
    {
        foreach (var name in new[] { CommandLine.DataDirVariable, CommandLine.CrossPromoVariable, CommandLine.StartupTraceVariable, "HUSHHOUSE_ADS",
            "HUSHHOUSE_DEBUG_OVERLAY", "HUSHHOUSE_RAYLIB_LOG", "HUSHHOUSE_UI_TRACE", "HUSHHOUSE_AUTOPILOT_TRACE" })
        {
            Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }
}
