namespace HushHouse.Desktop;

/// <summary>The executable's options. Unknown options and bad values are usage errors (exit code 2).</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public float? FrameTime { get; private set; }
    public string? DataDir { get; private set; }
    public string? AssetsDir { get; private set; }
    public bool Validate { get; private set; }
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Seed { get; private set; }
    public string? CrossPromoServer { get; private set; }
    public string? AppId { get; private set; }
    public bool Autopilot { get; private set; }
    public bool NoEnemy { get; private set; }
    /// <summary>Minutes of game time a soak plays; null when this is no soak.</summary>
    public double? Soak { get; private set; }
    public string? LevelsDoc { get; private set; }

    // environment variables the host reads; an option on the command line wins over its variable
    public const string DataDirVariable = "HUSHHOUSE_DATA_DIR";
    public const string CrossPromoVariable = "HUSHHOUSE_CROSSPROMO_URL";
    public const string StartupTraceVariable = "HUSHHOUSE_STARTUP_TRACE";

    public const string Usage = """
        Usage: HushHouse [options]

          --headless            run without a window (the engine steps the scenes itself)
          --frames N            quit after N frames
          --frame-time S        step a fixed S seconds per frame as fast as possible (headless)
          --data-dir DIR        keep preferences, settings and the log in DIR
                                (default: $HUSHHOUSE_DATA_DIR, else the user's data folder)
          --assets DIR          read scenes and data from DIR (default: the assets beside the executable)
          --validate            check every scene, prefab and data file, list all errors, exit 1 if any
          --scene NAME          start in scene NAME (default: Splash)
          --level N             start level N (1 to 15) directly
          --screenshot PATH     save a PNG of the last frame before quitting (window only)
          --seed N              seed the game's random numbers
          --crosspromo-url URL  base address of the cross-promotion server
                                (default: $HUSHHOUSE_CROSSPROMO_URL; none: cross-promotion is off)
          --app-id ID           the application identifier (default: com.hushhouse.game)
          --autopilot           play the level of --level (default: every level in turn) through the game's
                                own input; print one JSON line per level; exit 0 when every one is complete
                                (headless, frames are a fixed 0.02 s unless --frame-time says otherwise)
          --no-enemy            with --autopilot: leave the level's adult out, so only the route is tried
          --soak MINUTES        a seeded monkey plays MINUTES of game time through the game's input (menus, shop,
                                settings, levels, traps, pause, cut scenes, focus lost, the cross-promotion server
                                up, down and as given), then prints one JSON line of what it measured; exit 0 when
                                no exception was caught, memory stayed flat and no frame took 100 ms (with --seed N)
          --levels-doc PATH     play every level with the autopilot, without and with the adult, each from the
                                first-run stock, and bring the figures of the level table in PATH
                                (docs/levels.md) up to date
          --help                show this help

        Environment (an option given on the command line wins):
          HUSHHOUSE_DATA_DIR        the data folder when --data-dir is not given
          HUSHHOUSE_CROSSPROMO_URL  the cross-promotion server when --crosspromo-url is not given (default: none)
          HUSHHOUSE_ADS             the desktop advert stand-in: "interruptions", "offline", "nofill", "novideo",
                                    "load=S,close=S,video=S" (default: no advert interrupts the game)
          HUSHHOUSE_DEBUG_OVERLAY   1: show the debug overlay from the start (default: hidden, F3 shows it)
          HUSHHOUSE_RAYLIB_LOG      set: raylib logs everything (default: errors only)
          HUSHHOUSE_UI_TRACE        1: log every button click with the button's path (default: off)
          HUSHHOUSE_AUTOPILOT_TRACE 1: the autopilot logs where it is and where it heads (default: off)
          HUSHHOUSE_STARTUP_TRACE   1: write the start-up phases to standard error (default: off)
        """;

    /// <summary>Parses the arguments; on a usage error returns null and the message to print.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error) => Parse(args, Environment.GetEnvironmentVariable, out error);

    /// <summary>Parses the arguments, then fills what they leave open from <paramref name="environment"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--validate": cl.Validate = true; break;
                case "--help" or "-h": cl.Help = true; break;
                case "--autopilot": cl.Autopilot = true; break;
                case "--no-enemy": cl.NoEnemy = true; break;
                case "--levels-doc":
                    cl.LevelsDoc = Next(); if (string.IsNullOrWhiteSpace(cl.LevelsDoc)) { error = "--levels-doc needs the path of the level table (docs/levels.md)"; return null; }
                    cl.Autopilot = true; break;
                case "--frames":
                    if (!TryInt(Next(), 1, int.MaxValue, out var f)) { error = "--frames needs a whole number of frames, 1 or more"; return null; }
                    cl.Frames = f; break;
                case "--frame-time":
                    var ft = Next();
                    if (ft is null || !float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f && s <= 1f))
                    { error = "--frame-time needs seconds between 0 and 1, e.g. 0.0166"; return null; }
                    cl.FrameTime = s; break;
                case "--data-dir":
                    cl.DataDir = Next(); if (string.IsNullOrWhiteSpace(cl.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--assets":
                    cl.AssetsDir = Next(); if (string.IsNullOrWhiteSpace(cl.AssetsDir)) { error = "--assets needs a folder"; return null; }
                    if (!Directory.Exists(cl.AssetsDir)) { error = $"--assets: no folder {cl.AssetsDir}"; return null; }
                    break;
                case "--scene":
                    cl.Scene = Next(); if (string.IsNullOrWhiteSpace(cl.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--level":
                    if (!TryInt(Next(), 1, 15, out var lv)) { error = "--level needs a level number from 1 to 15"; return null; }
                    cl.Level = lv; break;
                case "--screenshot":
                    cl.Screenshot = Next(); if (string.IsNullOrWhiteSpace(cl.Screenshot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--seed":
                    if (!TryInt(Next(), int.MinValue, int.MaxValue, out var seed)) { error = "--seed needs a whole number"; return null; }
                    cl.Seed = seed; break;
                case "--crosspromo-url":
                    cl.CrossPromoServer = Next();
                    if (cl.CrossPromoServer is null || !Uri.TryCreate(cl.CrossPromoServer, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
                    { error = "--crosspromo-url needs an absolute http or https address"; return null; }
                    break;
                case "--soak":
                    var soak = Next();
                    if (soak is null || !double.TryParse(soak, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0 && minutes <= 24 * 60))
                    { error = "--soak needs minutes of game time, more than 0 and at most 1440, e.g. 30"; return null; }
                    cl.Soak = minutes; break;
                case "--app-id":
                    cl.AppId = Next(); if (string.IsNullOrWhiteSpace(cl.AppId)) { error = "--app-id needs an identifier"; return null; }
                    break;
                default:
                    error = $"unknown option {a}";
                    return null;
            }
        }
        if (cl.Scene is not null && cl.Level is not null) { error = "--scene and --level cannot be used together"; return null; }
        if (cl.LevelsDoc is not null && (cl.Level is not null || cl.NoEnemy)) { error = "--levels-doc plays every level both ways: leave out --level and --no-enemy"; return null; }
        if (cl.NoEnemy && !cl.Autopilot) { error = "--no-enemy only works with --autopilot"; return null; }
        if (cl.Autopilot && cl.Scene is not null) { error = "--autopilot plays levels: use --level, not --scene"; return null; }
        if (cl.Soak is not null && (cl.Scene is not null || cl.Level is not null || cl.Frames is not null || cl.Screenshot is not null || cl.Validate || cl.Autopilot))
        { error = "--soak plays from the start for its minutes: leave out --scene, --level, --frames, --screenshot, --validate and --autopilot"; return null; }
        if (cl.FrameTime is not null && !cl.Headless) { error = "--frame-time only works with --headless"; return null; }
        if (cl.Screenshot is not null && cl.Headless) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        cl.DataDir ??= Set(environment(DataDirVariable));
        cl.CrossPromoServer ??= Set(environment(CrossPromoVariable));
        return cl;
    }

    static bool TryInt(string? text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static string? Set(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
