/*
 * Turns the program's arguments into a checked set of run settings. Parse runs Read, which walks
 * the arguments and hands each option to SetFlag or SetValue, whose helpers check the text.
 * CheckCombinations then looks at the options together, and after that the environment fills gaps.
 * A problem on the line travels as a UsageException from where it is found up to Parse, which
 * turns it into a null result and a message. A parsed object has no data folder yet: the caller
 * calls WithDataFolder and must keep the new object it returns.
 */
using HushHouse.Desktop.Options;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Desktop;

/// <summary>
/// The executable's options, in one object that does not change once read: the command line first, then the
/// environment for what the line leaves open, then (<see cref="WithDataFolder()"/>) the data folder and its
/// desktop-settings.json. The host reads every setting here and hands the engine and the game what they need;
/// neither reads the environment. Unknown options and bad values are usage errors (exit code 2).
/// </summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, here and in the other nullable settings.
    /// CheckCombinations relies on that to tell an absent option from one given its default value,
    /// so do not put a default in these properties.
    /// </summary>
    public int? Frames { get; private set; }
    public float? FrameTime { get; private set; }
    /// <summary>
    /// The folder as asked for, by option or by variable, and still null when neither names one.
    /// DataFolder holds the resolved result.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? AssetsDir { get; private set; }
    public bool Validate { get; private set; }
    /// <summary>
    /// Set only on an otherwise empty object, so when it is true the other settings say nothing
    /// about what the line held.
    /// </summary>
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Zero and negative numbers are seeds like the rest; only null stands for no seed given.
    /// </summary>
    public int? Seed { get; private set; }
    public string? CrossPromoServer { get; private set; }
    public string? AppId { get; private set; }
    /// <summary>
    /// Also true when --levels-doc is given without --autopilot, because SetValue turns it on for
    /// that option.
    /// </summary>
    public bool Autopilot { get; private set; }
    public bool NoEnemy { get; private set; }
    /// <summary>Minutes of game time a soak plays; null when this is no soak.</summary>
    public double? Soak { get; private set; }
    public string? LevelsDoc { get; private set; }
    /// <summary>How the desktop advert stand-in behaves (see DesktopAdSdk.FromSettings); from the environment.</summary>
    public string? Ads { get; private set; }
    /// <summary>Shows the debug overlay from the first frame (F1 still toggles it).</summary>
    public bool DebugOverlay { get; private set; }
    /// <summary>Raylib logs everything instead of errors only.</summary>
    public bool RaylibLog { get; private set; }
    /// <summary>Every button click is logged with the button's path.</summary>
    public bool UiTrace { get; private set; }
    /// <summary>The autopilot logs where it is and where it heads.</summary>
    public bool AutopilotTrace { get; private set; }
    /// <summary>The start-up phases are written to standard error.</summary>
    public bool StartupTrace { get; private set; }

    /// <summary>The data folder in use (made when missing); null until <see cref="WithDataFolder()"/>.</summary>
    public string? DataFolder { get; private set; }
    /// <summary>
    /// Filled by WithDataFolder on the copy it returns. This instance is not handed out: Settings
    /// clones it, so a caller's change to its copy does not reach the next reader.
    /// </summary>
    DesktopSettings? settings;

    /// <summary>
    /// The desktop player's settings read from the data folder's desktop-settings.json (defaults until
    /// <see cref="WithDataFolder()"/>); a copy each time, for the window to change and save as the player asks.
    /// </summary>
    public DesktopSettings Settings => settings?.Clone() ?? new DesktopSettings();

    // environment variables the host reads; an option on the command line wins over its variable
    public const string DataDirVariable = "HUSHHOUSE_DATA_DIR";
    public const string CrossPromoVariable = "HUSHHOUSE_CROSSPROMO_URL";
    public const string StartupTraceVariable = "HUSHHOUSE_STARTUP_TRACE";
    public const string AdsVariable = "HUSHHOUSE_ADS";
    public const string DebugOverlayVariable = "HUSHHOUSE_DEBUG_OVERLAY";
    public const string RaylibLogVariable = "HUSHHOUSE_RAYLIB_LOG";
    public const string UiTraceVariable = "HUSHHOUSE_UI_TRACE";
    public const string AutopilotTraceVariable = "HUSHHOUSE_AUTOPILOT_TRACE";
    /// <summary>Read first thing, before the command line: the start-up profile must begin before the code it speeds.</summary>
    public const string JitProfileVariable = "HUSHHOUSE_JIT_PROFILE";
    /// <summary>Set in the published builds' runtime configuration: the program is compiled ahead (ReadyToRun).</summary>
    public const string CompiledAheadSwitch = "HushHouse.CompiledAhead";

    /// <summary>
    /// Written by hand, so it must be kept in step with the code: the variable names repeat the
    /// constants above, and the level range of 1 to 15 repeats the limits in SetValue. The indent
    /// of the closing quotes is cut from each line when the text is compiled.
    /// </summary>
    public const string Usage = """
        Usage: HushHouse [options]

        Each option, where it has one, names its environment variable; a value on the command line wins over
        the variable, and the variable over the default. The window's own settings (display, frame rate, volumes,
        controls) are kept in desktop-settings.json in the data folder and changed in the options panel (F10).

          --headless            run without a window (the engine steps the scenes itself)
                                environment: none; default: the window
          --frames N            quit after N frames
                                environment: none; default: play until the player quits
          --frame-time S        step a fixed S seconds per frame as fast as possible (headless)
                                environment: none; default: real time, 60 frames a second
          --data-dir DIR        keep preferences, settings and the log in DIR (made when missing)
                                environment: HUSHHOUSE_DATA_DIR; default: the user's data folder
                                ($XDG_DATA_HOME or ~/.local/share, %APPDATA%, ~/Library/Application Support)/HushHouse
          --assets DIR          read scenes and data from DIR
                                environment: none; default: the assets beside the executable
          --validate            check every scene, prefab and data file, list all errors, exit 1 if any
                                environment: none; default: off
          --scene NAME          start in scene NAME
                                environment: none; default: Splash
          --level N             start level N (1 to 15) directly
                                environment: none; default: none (the game starts at its splash)
          --screenshot PATH     save a PNG of the last frame before quitting (window only)
                                environment: none; default: none
          --seed N              seed the game's random numbers
                                environment: none; default: a new seed every run
          --crosspromo-url URL  base address of the cross-promotion server
                                environment: HUSHHOUSE_CROSSPROMO_URL; default: none (cross-promotion is off)
          --app-id ID           the application identifier
                                environment: none; default: com.hushhouse.game
          --autopilot           play the level of --level (default: every level in turn) through the game's
                                own input; print one JSON line per level; exit 0 when every one is complete
                                (frames are a fixed 0.02 s, in the window too; headless, --frame-time may say otherwise)
                                environment: none; default: off
          --no-enemy            with --autopilot: leave the level's adult out, so only the route is tried
                                environment: none; default: off
          --soak MINUTES        a seeded monkey plays MINUTES of game time through the game's input (menus, shop,
                                settings, levels, traps, pause, cut scenes, focus lost, the cross-promotion server
                                up, down and as given), then prints one JSON line of what it measured; exit 0 when
                                no exception was caught, memory stayed flat and no frame took 100 ms (with --seed N)
                                environment: none; default: no soak
          --levels-doc PATH     play every level with the autopilot, without and with the adult, each from the
                                first-run stock, and bring the figures of the level table in PATH
                                (docs/levels.md) up to date
                                environment: none; default: none
          --help                show this help
                                environment: none

        Set only in the environment:
          HUSHHOUSE_ADS             the desktop advert stand-in: "interruptions", "offline", "nofill", "novideo",
                                    "load=S,close=S,video=S" (default: no advert interrupts the game)
          HUSHHOUSE_DEBUG_OVERLAY   1: show the debug overlay from the start (default: hidden, F1 shows it)
          HUSHHOUSE_RAYLIB_LOG      set: raylib logs everything (default: errors only)
          HUSHHOUSE_UI_TRACE        1: log every button click with the button's path (default: off)
          HUSHHOUSE_AUTOPILOT_TRACE 1: the autopilot logs where it is and where it heads (default: off)
          HUSHHOUSE_STARTUP_TRACE   1: write the start-up phases to standard error (default: off)
          HUSHHOUSE_JIT_PROFILE     0: compile start-up's code as it runs, keeping no profile beside the program
                                    (default: compiled ahead on workers from startup.jitprofile there;
                                    a published build, compiled ahead already, keeps none)
        """;

    /// <summary>Parses the arguments; on a usage error returns null and the message to print (what is wrong, what is accepted).</summary>
    /// <remarks>Nothing is started or written here: a bad line ends before the data folder is touched.</remarks>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error) => Parse(args, Environment.GetEnvironmentVariable, out error);

    /// <summary>Parses the arguments, then fills what they leave open from <paramref name="environment"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        // Stays null both for help and for a good line, so a caller tells failure by the null
        // result or by a message being there.
        error = null;
        // --help answers whatever else the line holds
        if (args.Any(a => a is "--help" or "-h")) return new CommandLine { Help = true };
        var cl = new CommandLine();
        try
        {
            // Stops at the first problem, so one run reports one mistake. Only UsageException is
            // caught below; another kind of exception passes through to the caller.
            cl.Read(args);
            // Needs the whole line read first: options may come in any order, and a rule such as
            // --no-enemy with --autopilot must hold whichever is written first.
            cl.CheckCombinations();
        }
        catch (UsageException e)
        {
            error = e.Message;
            // The half-filled object is dropped, so no caller sees settings from a line that was
            // refused.
            return null;
        }
        // Fills the value only where the line left null. With --data-dir a on the line and
        // HUSHHOUSE_DATA_DIR=b in the environment, DataDir stays a.
        cl.DataDir ??= Set(environment(DataDirVariable));
        cl.CrossPromoServer ??= Set(environment(CrossPromoVariable));
        // A plain assignment, as no command line option can have set this one.
        cl.Ads = Set(environment(AdsVariable));
        // Only the exact text 1 turns this on; true or yes leaves it off. The UI, autopilot and
        // start-up traces below follow the same rule.
        cl.DebugOverlay = environment(DebugOverlayVariable) == "1";
        // Tests for presence and not for a value, unlike its neighbours: HUSHHOUSE_RAYLIB_LOG=0
        // turns the full log on too.
        cl.RaylibLog = environment(RaylibLogVariable) is not null;
        cl.UiTrace = environment(UiTraceVariable) == "1";
        cl.AutopilotTrace = environment(AutopilotTraceVariable) == "1";
        cl.StartupTrace = environment(StartupTraceVariable) == "1";
        return cl;
    }

    /// <summary>
    /// The options completed from the data folder a run keeps its files in: the folder (the option, else the
    /// user's data folder; made when missing) and the desktop settings read from it.
    /// </summary>
    public CommandLine WithDataFolder(Func<string, string?> environment)
    {
        // Works on a shallow copy, so the object this is called on keeps a null DataFolder and
        // default Settings. The private setters can be used on the copy because it is the same
        // class.
        var done = (CommandLine)MemberwiseClone();
        // The full name is needed because DataFolder alone means this class's property here;
        // StartupTrace below is spelled out for the same reason.
        done.DataFolder = HushHouse.Engine.DataFolder.Resolve(DataDir, HushHouse.Game.GameIdentity.Product.DataFolderName, environment);
        HushHouse.Engine.StartupTrace.Mark("data-folder");
        // Must come after the folder is resolved, since the settings file is looked for in that
        // folder and not in DataDir, which may be null.
        done.settings = DesktopSettings.Load(done.DataFolder);
        HushHouse.Engine.StartupTrace.Mark("settings-file");
        return done;
    }

    /// <inheritdoc cref="WithDataFolder(Func{string, string?})"/>
    public CommandLine WithDataFolder() => WithDataFolder(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Makes a blank variable count as one that is not set, so HUSHHOUSE_DATA_DIR holding only
    /// spaces still leads to the default folder.
    /// </summary>
    static string? Set(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// Private, and thrown only under the try in Parse, so it does not leave this class. Its
    /// message is shown to the user as it stands and should say what is accepted.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Options that stand alone. Read uses this list to decide whether the next argument may be a
    /// value, so a new flag must be added here, to Options and to SetFlag; left out here, it would
    /// be sent to SetValue and end up as the scene name.
    /// </summary>
    static readonly string[] ValueFree = ["--headless", "--validate", "--autopilot", "--no-enemy"];

    void Read(IReadOnlyList<string> args)
    {
        // Holds option names without their values, so --level=1 --level 2 is refused as a repeat.
        // Names are compared exactly, capitals included.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? previous = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values are taken together with their option further down, so an argument seen here
            // must be an option itself; anything else is a stray.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                // Gives the clearer message for --headless 5, where the user took a flag for an
                // option with a value. After --level 3 4 the stray 4 gets the general message
                // instead, as --level had its value.
                if (previous is not null && ValueFree.Contains(previous))
                    throw new UsageException($"unexpected \"{arg}\" after {previous}, which takes no value");
                // A single dash with letters, such as -x, is called an unknown option; a lone dash
                // or a plain word is called unexpected.
                throw new UsageException(arg.StartsWith('-') && arg.Length > 1
                    ? $"unknown option {arg} (options start with --; see HushHouse --help)"
                    : $"unexpected \"{arg}\": every option starts with -- (see HushHouse --help)");
            }
            string name = arg;
            string? inline = null;
            // Splits at the first equals sign only, so --data-dir=a=b gives the value a=b. With
            // --level= the value is empty but not null, so the next argument is not taken in its
            // place and Present reports an empty value.
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            // Checked before the name is used, as SetFlag and SetValue treat a name they do not
            // list as --no-enemy and --scene.
            if (!Options.Contains(name)) throw new UsageException($"unknown option {name} (see HushHouse --help)");
            if (!seen.Add(name)) throw new UsageException($"{name} is given twice");
            previous = name;
            if (ValueFree.Contains(name))
            {
                if (inline is not null) throw new UsageException($"{name} takes no value, not \"{inline}\"");
                SetFlag(name);
                continue;
            }
            string? value = inline;
            // The next argument is the value unless it starts with two dashes. So --seed -5 reads
            // minus five, while --level --headless leaves the level without a value. A value that
            // does start with two dashes has to be joined with an equals sign. The index moves on
            // here so that the loop does not meet the value again.
            if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            // A missing value goes in as null; the check for that option then says what it needs.
            SetValue(name, value);
        }
    }

    /// <summary>
    /// The names Read accepts. --help is absent because Parse answers it before Read runs.
    /// </summary>
    static readonly string[] Options =
    [
        "--headless", "--frames", "--frame-time", "--data-dir", "--assets", "--validate", "--scene", "--level", "--screenshot",
        "--seed", "--crosspromo-url", "--app-id", "--autopilot", "--no-enemy", "--soak", "--levels-doc",
    ];

    void SetFlag(string name)
    {
        switch (name)
        {
            case "--headless": Headless = true; break;
            case "--validate": Validate = true; break;
            case "--autopilot": Autopilot = true; break;
            // Stands for --no-enemy. A further flag needs its own case above, or it would switch
            // the enemy off.
            default: NoEnemy = true; break;
        }
    }

    void SetValue(string name, string? value)
    {
        switch (name)
        {
            // The limits are given twice, as numbers for the check and as words for the message;
            // change both together.
            case "--frames": Frames = Whole(name, value, 1, int.MaxValue, "a whole number of frames from 1 to 2147483647"); break;
            case "--level": Level = Whole(name, value, 1, 15, "a level number from 1 to 15"); break;
            case "--seed": Seed = Whole(name, value, int.MinValue, int.MaxValue, "a whole number from -2147483648 to 2147483647"); break;
            case "--frame-time": FrameTime = (float)Real(name, value, 1, "seconds per frame, more than 0 and at most 1, e.g. 0.0166"); break;
            case "--soak": Soak = Real(name, value, 24 * 60, "minutes of game time, more than 0 and at most 1440, e.g. 30"); break;
            case "--data-dir": DataDir = DataFolderPath(name, value); break;
            case "--assets": AssetsDir = ExistingFolder(name, value); break;
            case "--screenshot": Screenshot = NewFilePath(name, value, "a file path such as shot.png"); break;
            // Turns the autopilot on as well, so the rules in CheckCombinations that refuse
            // --autopilot with --scene, --soak or --validate refuse this option too, without
            // naming it.
            case "--levels-doc":
                LevelsDoc = NewFilePath(name, value, "the path of the level table (docs/levels.md)");
                Autopilot = true;
                break;
            case "--crosspromo-url": CrossPromoServer = ServerAddress(name, value); break;
            case "--app-id": AppId = Identifier(name, value, "an application identifier of letters, digits, '.', '_' and '-', e.g. com.hushhouse.game"); break;
            // Stands for --scene. Only the form of the name is checked here; whether the scene
            // exists waits for CheckCombinations, because --assets may come later on the line.
            default: Scene = Identifier(name, value, "a scene name such as Menus"); break;
        }
    }

    /// <summary>
    /// The tail of a message that quotes the refused value, or nothing when there was none to
    /// quote.
    /// </summary>
    static string Given(string? value) => value is null ? "" : $", not \"{value}\"";

    /// <summary>
    /// Refuses a missing or blank value before the helpers look at its content. The message adds
    /// "not an empty value" only when something blank was given, so --level at the end of a line
    /// and --level= read differently.
    /// </summary>
    static string Present(string name, string? value, string accepted) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{name} needs {accepted}{(value is null ? "" : ", not an empty value")}") : value;

    static int Whole(string name, string? value, int min, int max, string accepted)
    {
        Present(name, value, accepted);
        // Takes digits with an optional sign, without spaces or separators, whatever the system's
        // language. A number too big for an int fails to parse and gets the same message as one
        // out of range: --level 16 parses, is above 15, and ends as: --level needs a level number
        // from 1 to 15, not "16".
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException($"{name} needs {accepted}{Given(value)}");
        return n;
    }

    static double Real(string name, string? value, double max, string accepted)
    {
        Present(name, value, accepted);
        // The range test is written as a negated "inside" so that NaN, which fails each
        // comparison, is refused. Zero is out and max is in. The point is the decimal sign in
        // every language, and exponents such as 1e-3 are not accepted.
        if (!double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double x) || !(x > 0 && x <= max))
            throw new UsageException($"{name} needs {accepted}{Given(value)}");
        return x;
    }

    static string Identifier(string name, string? value, string accepted)
    {
        Present(name, value, accepted);
        // CheckCombinations joins a scene name to a folder path, so path separators, a leading dot
        // and two dots in a row are kept out: com.hushhouse.game passes, ../Menus does not.
        if (value!.Length > 200 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') || value.StartsWith('.') || value.Contains("..", StringComparison.Ordinal))
            throw new UsageException($"{name} needs {accepted}{Given(value)}");
        return value;
    }

    /// <summary>A folder for the save: made when missing, so it may not be a file, nor lie under one.</summary>
    static string DataFolderPath(string name, string? value)
    {
        Present(name, value, "a folder (made when missing)");
        if (File.Exists(value)) throw new UsageException($"{name} needs a folder (made when missing), not the file \"{value}\"");
        // Climbs from the parent to the nearest folder that exists, as everything below it would
        // have to be made. For /a/f/x/y with f a file, /a/f/x is not there, then /a/f is found to
        // be a file and the path is refused. The climb ends at the root, where there is no parent.
        for (string? up = Path.GetDirectoryName(Path.GetFullPath(value!)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) throw new UsageException($"{name} \"{value}\" cannot be made: \"{up}\" is a file, not a folder");
            if (Directory.Exists(up)) break;
        }
        return value!;
    }

    static string ExistingFolder(string name, string? value)
    {
        Present(name, value, "an existing folder");
        if (File.Exists(value)) throw new UsageException($"{name} needs a folder, not the file \"{value}\"");
        if (!Directory.Exists(value)) throw new UsageException($"{name} needs an existing folder; there is no \"{value}\"");
        return value!;
    }

    /// <summary>A file to write: not a folder, and in a folder that exists.</summary>
    static string NewFilePath(string name, string? value, string accepted)
    {
        Present(name, value, accepted);
        if (Directory.Exists(value)) throw new UsageException($"{name} needs {accepted}, not the folder \"{value}\"");
        // Made absolute first, so a bare shot.png is checked against the current folder. A file
        // already at the path is accepted.
        string folder = Path.GetDirectoryName(Path.GetFullPath(value!)) ?? "";
        if (!Directory.Exists(folder)) throw new UsageException($"{name} \"{value}\" cannot be saved: there is no folder \"{folder}\"");
        return value!;
    }

    /// <summary>The server's base address: http or https, a host, and nothing the client would splice into its request paths.</summary>
    static string ServerAddress(string name, string? value)
    {
        const string accepted = "an http or https address such as http://127.0.0.1:8080/";
        Present(name, value, accepted);
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            throw new UsageException($"{name} needs {accepted}{Given(value)}");
        // The text is searched as well as the parsed query, so a question mark with nothing after
        // it is refused too; the fragment check below does the same for #.
        if (uri.Query.Length > 0 || value!.Contains('?', StringComparison.Ordinal))
            throw new UsageException($"{name} needs the server's base address without a query (?...), not \"{value}\"");
        if (uri.Fragment.Length > 0 || value.Contains('#', StringComparison.Ordinal))
            throw new UsageException($"{name} needs the server's base address without a fragment (#...), not \"{value}\"");
        if (uri.UserInfo.Length > 0)
            throw new UsageException($"{name} needs the server's base address without a user name or password, not \"{value}\"");
        // Returned as typed and not in the parsed form, so a closing slash is neither added nor
        // removed.
        return value;
    }

    void CheckCombinations()
    {
        if (Scene is not null && Level is not null) throw new UsageException("--scene and --level cannot be used together");
        // Needed beside the next rule: --levels-doc has already turned Autopilot on, so --no-enemy
        // would pass there.
        if (LevelsDoc is not null && (Level is not null || NoEnemy)) throw new UsageException("--levels-doc plays every level both ways: leave out --level and --no-enemy");
        if (NoEnemy && !Autopilot) throw new UsageException("--no-enemy only works with --autopilot");
        if (Autopilot && Scene is not null) throw new UsageException("--autopilot plays levels: use --level, not --scene");
        // --levels-doc is covered through Autopilot, and --no-enemy by the rule above. --headless,
        // --frame-time and --seed remain open to a soak.
        if (Soak is not null && (Scene is not null || Level is not null || Frames is not null || Screenshot is not null || Validate || Autopilot))
            throw new UsageException("--soak plays from the start for its minutes: leave out --scene, --level, --frames, --screenshot, --validate and --autopilot");
        if (FrameTime is not null && !Headless) throw new UsageException("--frame-time only works with --headless");
        if (Screenshot is not null && Headless) throw new UsageException("--screenshot needs the window (leave out --headless)");
        if (Validate && (Frames is not null || Scene is not null || Level is not null || Screenshot is not null || Autopilot))
            throw new UsageException("--validate only checks the assets: leave out --frames, --scene, --level, --screenshot and --autopilot");
        if (Scene is not null)
        {
            // Looks in the folder the run will name with --assets, or in the default one, so the
            // check and its message speak of the same set of scenes.
            string root = AssetsDir ?? GameAssets.DefaultRoot;
            string dir = Path.Combine(root, "scenes");
            if (!File.Exists(Path.Combine(dir, Scene + GameAssets.SceneExtension)))
            {
                // Builds the list for the message only once the scene is known to be missing. A
                // folder without scenes gives an empty list and not an exception, and the names
                // are sorted because the file system promises no order.
                IEnumerable<string> names = Directory.Exists(dir)
                    ? Directory.GetFiles(dir, "*" + GameAssets.SceneExtension).Select(f => Path.GetFileName(f)[..^GameAssets.SceneExtension.Length]).Order(StringComparer.Ordinal)
                    : Enumerable.Empty<string>();
                throw new UsageException($"--scene needs a scene of {root}: one of {string.Join(", ", names)}; there is no \"{Scene}\"");
            }
        }
    }
}
