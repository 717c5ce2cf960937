/*
 * Checks how the game's command line is read, on two levels. Some tests call CommandLine.Parse and
 * WithDataFolder inside the test process and hand them a lookup function in place of the real
 * environment; others go through RunExe, which starts HushHouse.dll as a child process and returns
 * its exit code and both output streams. The exit codes expected are 0 for success, 1 for a run
 * that did its work but found errors or did not complete, and 2 for a bad line. The remaining
 * tests compare the help text with the options and variables, and search the sources under src/
 * for names that do not belong there. Tests share no state: those that need files make their own
 * under the temp folder and remove them.
 */
using System.Diagnostics;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// The first table pins the full wording of the messages, so rewording one in the parser means
/// changing its row here. A row must trip just the rule it is about: the bad --frame-time values
/// come with --headless, since without it the option is refused for that reason first, as the row
/// with the valid 0.02 shows.
/// </summary>
public sealed class CommandLineTests
{
    // {file} is an existing file, {dir} an existing folder, {missing} a path that does not exist, {assets} the test assets
    [Theory]
    [InlineData("--bogus", "unknown option --bogus (see HushHouse --help)")]
    [InlineData("-x", "unknown option -x (options start with --; see HushHouse --help)")]
    [InlineData("stray", "unexpected \"stray\": every option starts with -- (see HushHouse --help)")]
    [InlineData("--headless 5", "unexpected \"5\" after --headless, which takes no value")]
    [InlineData("--headless=yes", "--headless takes no value, not \"yes\"")]
    [InlineData("--frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--frames", "--frames needs a whole number of frames from 1 to 2147483647")]
    [InlineData("--frames --headless", "--frames needs a whole number of frames from 1 to 2147483647")]
    [InlineData("--frames=", "--frames needs a whole number of frames from 1 to 2147483647, not an empty value")]
    [InlineData("--frames 0", "--frames needs a whole number of frames from 1 to 2147483647, not \"0\"")]
    [InlineData("--frames -3", "--frames needs a whole number of frames from 1 to 2147483647, not \"-3\"")]
    [InlineData("--frames ten", "--frames needs a whole number of frames from 1 to 2147483647, not \"ten\"")]
    [InlineData("--frames 1.5", "--frames needs a whole number of frames from 1 to 2147483647, not \"1.5\"")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames from 1 to 2147483647, not \"99999999999\"")]
    [InlineData("--level 16", "--level needs a level number from 1 to 15, not \"16\"")]
    [InlineData("--level 0", "--level needs a level number from 1 to 15, not \"0\"")]
    [InlineData("--seed 1e3", "--seed needs a whole number from -2147483648 to 2147483647, not \"1e3\"")]
    [InlineData("--headless --frame-time 0", "--frame-time needs seconds per frame, more than 0 and at most 1, e.g. 0.0166, not \"0\"")]
    [InlineData("--headless --frame-time NaN", "--frame-time needs seconds per frame, more than 0 and at most 1, e.g. 0.0166, not \"NaN\"")]
    [InlineData("--headless --frame-time 2", "--frame-time needs seconds per frame, more than 0 and at most 1, e.g. 0.0166, not \"2\"")]
    [InlineData("--soak 0", "--soak needs minutes of game time, more than 0 and at most 1440, e.g. 30, not \"0\"")]
    [InlineData("--soak 1441", "--soak needs minutes of game time, more than 0 and at most 1440, e.g. 30, not \"1441\"")]
    [InlineData("--soak Infinity", "--soak needs minutes of game time, more than 0 and at most 1440, e.g. 30, not \"Infinity\"")]
    [InlineData("--data-dir", "--data-dir needs a folder (made when missing)")]
    [InlineData("--data-dir {file}", "--data-dir needs a folder (made when missing), not the file \"{file}\"")]
    [InlineData("--data-dir {file}/save", "--data-dir \"{file}/save\" cannot be made: \"{file}\" is a file, not a folder")]
    [InlineData("--assets {file}", "--assets needs a folder, not the file \"{file}\"")]
    [InlineData("--assets {missing}", "--assets needs an existing folder; there is no \"{missing}\"")]
    [InlineData("--screenshot {dir}", "--screenshot needs a file path such as shot.png, not the folder \"{dir}\"")]
    [InlineData("--screenshot {missing}/shot.png", "--screenshot \"{missing}/shot.png\" cannot be saved: there is no folder \"{missing}\"")]
    [InlineData("--crosspromo-url", "--crosspromo-url needs an http or https address such as http://127.0.0.1:8080/")]
    [InlineData("--crosspromo-url file:///etc", "--crosspromo-url needs an http or https address such as http://127.0.0.1:8080/, not \"file:///etc\"")]
    [InlineData("--crosspromo-url 127.0.0.1:8080", "--crosspromo-url needs an http or https address such as http://127.0.0.1:8080/, not \"127.0.0.1:8080\"")]
    [InlineData("--crosspromo-url http://127.0.0.1:8080/?q=1", "--crosspromo-url needs the server's base address without a query (?...), not \"http://127.0.0.1:8080/?q=1\"")]
    [InlineData("--crosspromo-url http://127.0.0.1:8080/#frag", "--crosspromo-url needs the server's base address without a fragment (#...), not \"http://127.0.0.1:8080/#frag\"")]
    [InlineData("--crosspromo-url http://me:pw@127.0.0.1/", "--crosspromo-url needs the server's base address without a user name or password, not \"http://me:pw@127.0.0.1/\"")]
    [InlineData("--app-id com/evil", "--app-id needs an application identifier of letters, digits, '.', '_' and '-', e.g. com.hushhouse.game, not \"com/evil\"")]
    [InlineData("--scene ../Menus", "--scene needs a scene name such as Menus, not \"../Menus\"")]
    [InlineData("--assets {assets} --scene Nope", "--scene needs a scene of {assets}: one of Covered, Room, RoomLampOff, Ui; there is no \"Nope\"")]
    [InlineData("--frame-time 0.02", "--frame-time only works with --headless")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window (leave out --headless)")]
    [InlineData("--scene Menus --level 2", "--scene and --level cannot be used together")]
    [InlineData("--soak 3 --level 2", "--soak plays from the start for its minutes: leave out --scene, --level, --frames, --screenshot, --validate and --autopilot")]
    [InlineData("--validate --level 2", "--validate only checks the assets: leave out --frames, --scene, --level, --screenshot and --autopilot")]
    [InlineData("--no-enemy", "--no-enemy only works with --autopilot")]
    [InlineData("--autopilot --scene Menus", "--autopilot plays levels: use --level, not --scene")]
    [InlineData("--levels-doc", "--levels-doc needs the path of the level table (docs/levels.md)")]
    [InlineData("--levels-doc d.md --level 3", "--levels-doc plays every level both ways: leave out --level and --no-enemy")]
    public void Bad_arguments_are_usage_errors_that_say_what_is_wrong_and_what_is_accepted(string args, string message)
    {
        // The paths must exist on disk before parsing, because several rules ask whether a path is
        // a file, a folder or nothing at all.
        using var paths = new Paths();
        // A plain split at spaces knows no quoting, so no value in the table may hold a space.
        // "--frames 0" becomes two arguments, while "--frames=" stays one and tests the empty
        // value. A refused line gives null together with the error text.
        Assert.Null(CommandLine.Parse(paths.Fill(args).Split(' '), out var error));
        // The message goes through the same Fill as the arguments, so both hold the same random
        // folder name and can be compared exactly.
        Assert.Equal(paths.Fill(message), error);
    }

    /// <summary>A file, a folder and a missing path for the table above, removed afterwards.</summary>
    sealed class Paths : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the folder is there when the
        /// constructor writes into it.
        /// </summary>
        readonly string root = Directory.CreateTempSubdirectory("hh-args-").FullName;
        /// <summary>
        /// Text without placeholders comes back unchanged. "{file}/save" turns into a path below
        /// file.txt, which can never be a folder, and "{missing}" names an entry of the fresh
        /// folder that nothing creates. "{assets}" lies outside the folder, so Dispose leaves it
        /// alone.
        /// </summary>
        public string Fill(string text) => text
            .Replace("{file}", Path.Combine(root, "file.txt"), StringComparison.Ordinal)
            .Replace("{dir}", root, StringComparison.Ordinal)
            .Replace("{missing}", Path.Combine(root, "missing"), StringComparison.Ordinal)
            .Replace("{assets}", DesktopProcess.TestAssets, StringComparison.Ordinal);
        public Paths() => File.WriteAllText(Path.Combine(root, "file.txt"), "x");
        /// <summary>
        /// The delete has to be recursive: the folder holds file.txt, and a plain delete throws on
        /// a folder that is not empty.
        /// </summary>
        public void Dispose() => Directory.Delete(root, true);
    }

    /// <summary>
    /// Covers both spellings, "--name value" and "--name=value", and one value of nearly every type
    /// the options take.
    /// </summary>
    [Fact]
    public void Good_arguments_are_read()
    {
        // The -4 shows that a value may begin with a single dash when a number is expected,
        // although "-x" standing alone is an unknown option.
        var cl = CommandLine.Parse("--headless --frames 30 --frame-time 0.02 --data-dir /tmp/x --level 3 --seed -4".Split(' '), out var error)!;
        Assert.Null(error);
        Assert.True(cl.Headless);
        // Comparing one tuple shows all five values when any of them is wrong. An option that was
        // not read is null, and its .Value throws here.
        Assert.Equal((30, 0.02f, "/tmp/x", 3, -4), (cl.Frames!.Value, cl.FrameTime!.Value, cl.DataDir!, cl.Level!.Value, cl.Seed!.Value));

        // Joined and separate values are mixed on one line, so the parser must step by one
        // argument for "--seed=12" and by two for "--soak 0.5".
        var joined = CommandLine.Parse(["--seed=12", "--crosspromo-url=http://127.0.0.1:8080/CrossPromotion/", "--soak", "0.5", "--app-id", "com.example.game"], out error)!;
        Assert.Null(error);
        Assert.Equal((12, "http://127.0.0.1:8080/CrossPromotion/", 0.5, "com.example.game"), (joined.Seed!.Value, joined.CrossPromoServer!, joined.Soak!.Value, joined.AppId!));
        // --help answers whatever else is on the line
        Assert.True(CommandLine.Parse(["--bogus", "--help"], out error)!.Help);
    }

    /// <summary>
    /// Runs the built program from the tests' own output folder, waits for it and returns what it
    /// left behind. The arguments are split at spaces and empty pieces dropped, so paths passed in
    /// must not contain spaces. The child inherits the environment of the test process.
    /// </summary>
    static (int Code, string Out, string Err) RunExe(string args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "HushHouse.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs with, and using it
        // keeps parent and child on the same one; otherwise the dotnet on the PATH is taken.
        // Redirecting the streams requires UseShellExecute to be off.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills the pipe of an unread stream blocks
        // on its next write, and the wait would then run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the executable did not finish");
        // Result waits until the stream has reached its end, so the text is complete even if the
        // process ended a moment before its last output was read.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_autopilot_prints_one_json_line_for_its_level_and_exits_0_when_it_completes()
    {
        // Just a name is made up here. The folder does not exist yet, so the first run begins with
        // no saved data.
        string data = Path.Combine(Path.GetTempPath(), "hh-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var done = RunExe($"--headless --autopilot --no-enemy --level 1 --data-dir {data}");
            Assert.Equal(0, done.Code);
            // Single fails on a second non-empty line, so anything else printed to standard
            // output, such as a log line, breaks this test.
            var line = Assert.Single(done.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("{\"result\":\"complete\",\"level\":1,", line, StringComparison.Ordinal);
            // stopped after a few frames, the level is reported as not finished and the exit code says so
            var cut = RunExe($"--headless --autopilot --no-enemy --level 2 --frames 20 --data-dir {data}");
            // 1 tells a level that was not completed from a bad command line, which gives 2. The
            // line itself was valid, so a result is still printed.
            Assert.Equal(1, cut.Code);
            Assert.StartsWith("{\"result\":\"timeout\",\"level\":2,", cut.Out.Trim(), StringComparison.Ordinal);
            // with the adult, a fresh folder's first frames go to the shop before the level: stopped there, it still says so
            string fresh = data + "-shop";
            // The shop folder is a sibling of the data folder, not inside it, so it needs a
            // clean-up of its own. Deleting a folder that was never made throws
            // DirectoryNotFoundException, which is an IOException, so the clean-up does not hide
            // the failure that came before it.
            try
            {
                var shopping = RunExe($"--headless --autopilot --level 2 --frames 20 --data-dir {fresh}");
                Assert.Equal(1, shopping.Code);
                Assert.StartsWith("{\"result\":\"timeout\",\"level\":2,", Assert.Single(shopping.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            }
            finally { try { Directory.Delete(fresh, true); } catch (IOException) { } }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The expected lines are the parser's messages with "HushHouse: " in front; the rows are a
    /// sample of the larger table, run through the real process.
    /// </summary>
    [Theory]
    [InlineData("--nope", "HushHouse: unknown option --nope (see HushHouse --help)")]
    [InlineData("--headless --frames 0", "HushHouse: --frames needs a whole number of frames from 1 to 2147483647, not \"0\"")]
    [InlineData("--crosspromo-url http://127.0.0.1:8080/?q=1", "HushHouse: --crosspromo-url needs the server's base address without a query (?...), not \"http://127.0.0.1:8080/?q=1\"")]
    [InlineData("--headless --soak 2 stray", "HushHouse: unexpected \"stray\": every option starts with -- (see HushHouse --help)")]
    public void The_executable_ends_a_bad_line_with_exit_2_and_one_line_and_starts_nothing(string args, string line)
    {
        // The folder is deliberately not created, as its absence at the end is what shows that
        // nothing was started.
        string data = Path.Combine(Path.GetTempPath(), "hh-args-" + Guid.NewGuid().ToString("N"));
        // The valid --data-dir comes before the bad part, so the program has already met a usable
        // folder when it finds the error. Creating it while still reading the line would be caught
        // below.
        var bad = RunExe($"--data-dir {data} {args}");
        Assert.Equal(2, bad.Code);
        // Trimming takes off the final line end only, so a second line or a stack trace would make
        // the comparison fail.
        Assert.Equal(line, bad.Err.TrimEnd('\n', '\r'));
        Assert.Equal("", bad.Out);
        Assert.False(Directory.Exists(data), "the data folder was made");
    }

    [Fact]
    public void A_data_dir_that_is_a_file_ends_at_once_and_help_exits_0()
    {
        // GetTempFileName also creates the file, empty. That gives the option a real file to
        // refuse and a known length of 0 to compare with afterwards.
        string file = Path.GetTempFileName();
        try
        {
            var bad = RunExe($"--headless --frames 5 --data-dir {file}");
            Assert.Equal(2, bad.Code);
            Assert.Equal($"HushHouse: --data-dir needs a folder (made when missing), not the file \"{file}\"", bad.Err.TrimEnd('\n', '\r'));
            Assert.Equal(0, new FileInfo(file).Length); // left as it was
        }
        finally { File.Delete(file); }
        var help = RunExe("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--validate", help.Out, StringComparison.Ordinal);
        // The word after the option is checked too, so the help must show that --soak takes a
        // value and in what unit.
        Assert.Contains("--soak MINUTES", help.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_lists_errors_of_a_broken_assets_folder_and_exits_1()
    {
        // The project file is acceptable and the scene has a single fault, the component type
        // "Nope", so the report can be traced to it.
        string dir = Path.Combine(Path.GetTempPath(), "hh-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), """{ "format": 1, "tags": [] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "X.scene.json"), """{ "format": 1, "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }""");
        try
        {
            var r = RunExe($"--validate --assets {dir}");
            Assert.Equal(1, r.Code);
            // The report gives the path relative to the assets folder with forward slashes, the
            // line, the object's path and the component. The scene is written on one line, hence
            // 1, and its object "a" is at the root, hence /a.
            Assert.Contains("scenes/X.scene.json:1: /a: Nope: unknown component type \"Nope\"", r.Out, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_ends_cleanly_and_keeps_its_data_in_the_data_dir()
    {
        // The assets are put inside the data folder, so one recursive delete removes both.
        string data = Path.Combine(Path.GetTempPath(), "hh-data-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "project.json"), """{ "format": 1, "tags": [] }""");
        // With neither --scene nor --level the run begins with the scene named Splash, so the file
        // must have that name. One object without components is enough to load.
        File.WriteAllText(Path.Combine(assets, "scenes", "Splash.scene.json"), """{ "format": 1, "objects": [ { "name": "only" } ] }""");
        try
        {
            var r = RunExe($"--headless --frames 5 --frame-time 0.02 --data-dir {data} --assets {assets}");
            // Passing the error stream as the message makes a failed run explain itself, which a
            // plain comparison of exit codes would not.
            Assert.True(r.Code == 0, r.Err);
            // Reading throws when the log is absent, so this line also checks that the log was
            // written to the folder given by --data-dir.
            string log = File.ReadAllText(Path.Combine(data, "hushhouse.log"));
            Assert.Contains("scene \"Splash\" loaded", log, StringComparison.Ordinal);
            Assert.Contains("headless run ended after 5 frames", log, StringComparison.Ordinal);
        }
        finally { try { Directory.Delete(data, true); } catch { } }
    }

    /// <summary>
    /// The third row shows that a blank or empty variable counts as not set: both come out as null,
    /// just as in the last row, where they are missing.
    /// </summary>
    [Theory]
    // command line, HUSHHOUSE_DATA_DIR, HUSHHOUSE_CROSSPROMO_URL, expected folder, expected server
    [InlineData("--data-dir /opt/saves --crosspromo-url http://a/", "/env/dir", "http://env/", "/opt/saves", "http://a/")]
    [InlineData("", "/env/dir", "http://env/", "/env/dir", "http://env/")]
    [InlineData("", "  ", "", null, null)]
    [InlineData("", null, null, null, null)]
    public void The_command_line_wins_over_the_environment(string args, string? dataDir, string? server, string? expectedDir, string? expectedServer)
    {
        // The variables are given through a dictionary instead of being set on the process, so the
        // result does not depend on the machine and cannot disturb tests running alongside. A name
        // that is not in it yields null, like an unset variable.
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
    public void The_advert_setting_comes_from_the_environment()
    {
        // The lookup answers for one name only, so the value cannot have come from another
        // variable.
        Assert.Equal("interruptions", CommandLine.Parse([], name => name == CommandLine.AdsVariable ? "interruptions" : null, out _)!.Ads);
        // Here every variable is a single space, and the advert setting must stay null as if it
        // were not set.
        Assert.Null(CommandLine.Parse([], _ => " ", out _)!.Ads);
    }

    /// <summary>
    /// The values are not judged alike: an empty value turns RaylibLog on, while the other switches
    /// are turned on with "1", and "yes" or "0" leaves the ones tried off.
    /// </summary>
    [Theory]
    // variable, its value, the option it sets (every other switch stays off)
    [InlineData(CommandLine.DebugOverlayVariable, "1", "DebugOverlay")]
    [InlineData(CommandLine.RaylibLogVariable, "", "RaylibLog")]
    [InlineData(CommandLine.UiTraceVariable, "1", "UiTrace")]
    [InlineData(CommandLine.AutopilotTraceVariable, "1", "AutopilotTrace")]
    [InlineData(CommandLine.StartupTraceVariable, "1", "StartupTrace")]
    [InlineData(CommandLine.UiTraceVariable, "yes", null)]
    [InlineData(CommandLine.DebugOverlayVariable, "0", null)]
    public void The_hosts_switches_are_read_into_the_options_with_the_rest(string variable, string value, string? expected)
    {
        var cl = CommandLine.Parse(["--headless"], name => name == variable ? value : null, out var error)!;
        Assert.Null(error);
        // A new switch should be added to this dictionary as well, otherwise the check below
        // cannot notice it being turned on by the wrong variable.
        var on = new Dictionary<string, bool>(StringComparer.Ordinal)
        {
            ["DebugOverlay"] = cl.DebugOverlay,
            ["RaylibLog"] = cl.RaylibLog,
            ["UiTrace"] = cl.UiTrace,
            ["AutopilotTrace"] = cl.AutopilotTrace,
            ["StartupTrace"] = cl.StartupTrace,
        };
        // Compares the whole list of switches that are on with one name or none, so a variable
        // that also turned on a second switch would fail.
        Assert.Equal(expected is null ? [] : new[] { expected }, on.Where(kv => kv.Value).Select(kv => kv.Key).ToArray());
    }

    /// <summary>
    /// Follows the two steps of building the options: Parse notes which folder was asked for, then
    /// WithDataFolder settles it and makes the settings in it available.
    /// </summary>
    [Fact]
    public void The_settings_file_is_read_from_the_data_folder_the_line_or_else_the_environment_chose_and_handed_out_as_copies()
    {
        // The two folders get different frame rate caps, 30 and 144, so the number read tells
        // which file it came from.
        var lineDir = Directory.CreateTempSubdirectory("hh-opt-line-").FullName;
        var envDir = Directory.CreateTempSubdirectory("hh-opt-env-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(lineDir, "desktop-settings.json"), """{ "FrameRateCap": 30 }""");
            File.WriteAllText(Path.Combine(envDir, "desktop-settings.json"), """{ "FrameRateCap": 144 }""");
            string? Env(string name) => name == CommandLine.DataDirVariable ? envDir : null;

            // Env offers the other folder at the same time, so 30 proves that the line wins. The
            // lookup given to WithDataFolder answers nothing, so the folder can only come from
            // what Parse kept.
            var fromLine = CommandLine.Parse(["--data-dir", lineDir], Env, out _)!.WithDataFolder(_ => null);
            Assert.Equal(lineDir, fromLine.DataFolder);
            Assert.Equal(30, fromLine.Settings.FrameRateCap);

            var parsed = CommandLine.Parse([], Env, out _)!;
            // Until WithDataFolder has run there is no DataFolder, even though the variable was
            // already found; code that needs the folder must use the completed object.
            Assert.Null(parsed.DataFolder);
            var fromEnv = parsed.WithDataFolder(_ => null);
            Assert.Equal(envDir, fromEnv.DataFolder);
            Assert.Equal(144, fromEnv.Settings.FrameRateCap);
            Assert.Null(parsed.DataFolder); // completing gives a new object; the parsed one stays as it was

            // the window changes its own copy; the options keep what was read
            var copy = fromEnv.Settings;
            copy.FrameRateCap = 60;
            // Settings is fetched again: if the property handed out one shared object, 60 would
            // appear here instead of 144.
            Assert.Equal(144, fromEnv.Settings.FrameRateCap);
        }
        finally
        {
            Directory.Delete(lineDir, true);
            Directory.Delete(envDir, true);
        }
    }

    /// <summary>
    /// Reads the help text as entries: a line that starts with the option, followed by its
    /// description up to the next line that starts with "--". An option added to the program needs
    /// adding to this list too.
    /// </summary>
    [Fact]
    public void Help_gives_every_option_its_environment_variable_and_default()
    {
        var lines = CommandLine.Usage.Split('\n');
        foreach (var option in new[] { "--headless", "--frames", "--frame-time", "--data-dir", "--assets", "--validate", "--scene", "--level",
            "--screenshot", "--seed", "--crosspromo-url", "--app-id", "--autopilot", "--no-enemy", "--soak", "--levels-doc" })
        {
            // The space after the name keeps "--level" from matching the line of "--levels-doc".
            // FindIndex gives -1 when nothing matches, which the next assertion reports with the
            // option's name.
            int at = Array.FindIndex(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            Assert.True(at >= 0, option + " is not listed");
            var rest = lines.Skip(at + 1).TakeWhile(l => !l.TrimStart().StartsWith("--", StringComparison.Ordinal));
            // Both labels must stand on the same line, and below the option's own line, because
            // the search starts after it.
            Assert.Contains(rest, l => l.Contains("environment: ", StringComparison.Ordinal) && l.Contains("default: ", StringComparison.Ordinal));
        }
        Assert.Contains("environment: HUSHHOUSE_DATA_DIR;", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("environment: HUSHHOUSE_CROSSPROMO_URL;", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>The C# sources of the given projects under src/ that contain any of <paramref name="texts"/>.</summary>
    static IEnumerable<string> SourcesNaming(string[] projects, params string[] texts)
    {
        // The search ignores case and covers the whole text, comments included. Files under obj
        // are skipped, since the build writes generated sources there. A project folder that does
        // not exist throws, so renaming a project cannot make these checks pass by finding
        // nothing. The file paths are returned, so a failing Assert.Empty shows where to look.
        string root = RepoPaths.Root;
        return projects
            .SelectMany(p => Directory.EnumerateFiles(Path.Combine(root, "src", p), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => texts.Any(t => File.ReadAllText(f).Contains(t, StringComparison.OrdinalIgnoreCase)))
            .ToList();
    }

    /// <summary>
    /// Settings from the environment have to reach the engine and the game as values handed over by
    /// the host; even a comment that spells out such a variable fails here.
    /// </summary>
    [Fact]
    public void Only_the_host_names_an_environment_variable_of_the_game()
        => Assert.Empty(SourcesNaming(["HushHouse.Engine", "HushHouse.Game"], "HUSHHOUSE_"));

    /// <summary>
    /// The product's and characters' names are searched with their quotation marks, so string
    /// literals are caught while namespaces such as HushHouse.Engine and ordinary uses of the word
    /// child are allowed.
    /// </summary>
    [Fact]
    public void The_engine_names_neither_the_product_nor_the_games_cast()
        => Assert.Empty(SourcesNaming(["HushHouse.Engine"], "com.hushhouse", "hushhouse.log", "\"HushHouse\"", "\"granny\"", "\"father\"", "\"child\""));

    [Fact]
    public void The_default_data_folder_is_the_games_folder_in_the_users_data_folder()
    {
        var xdg = Directory.CreateTempSubdirectory("hh-opt-xdg-").FullName;
        try
        {
            // Nothing is chosen by the line or by the variables, so the default must apply. The
            // second lookup supplies just XDG_DATA_HOME, which keeps the user's real data folder
            // out of the test.
            var cl = CommandLine.Parse([], _ => null, out _)!.WithDataFolder(name => name == "XDG_DATA_HOME" ? xdg : null);
            // The exact place is fixed for Linux, where XDG_DATA_HOME decides it. On other systems
            // the place is left open and the last part of the path is what gets checked.
            string expected = OperatingSystem.IsLinux() ? Path.Combine(xdg, "HushHouse") : cl.DataFolder!;
            Assert.Equal(expected, cl.DataFolder);
            Assert.EndsWith("HushHouse", cl.DataFolder!, StringComparison.Ordinal);
        }
        finally { Directory.Delete(xdg, true); }
    }

    [Fact]
    public void Help_names_each_environment_variable_the_host_reads()
    {
        // The names written out as text pin the spelling a user has to type; a constant would
        // follow a rename without the test noticing.
        foreach (var name in new[] { CommandLine.DataDirVariable, CommandLine.CrossPromoVariable, CommandLine.StartupTraceVariable, "HUSHHOUSE_ADS",
            "HUSHHOUSE_DEBUG_OVERLAY", "HUSHHOUSE_RAYLIB_LOG", "HUSHHOUSE_UI_TRACE", "HUSHHOUSE_AUTOPILOT_TRACE" })
        {
            Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }
}
