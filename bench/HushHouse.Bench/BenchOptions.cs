/*
 * Turns the bench's argument array into one settings object, which starts out holding the
 * defaults, so an empty array gives a full run. Parse walks the arguments once from left to right,
 * and an option that takes a value consumes the argument after it. Numeric options go through one
 * shared check for whole numbers of at least 1, while group and level lists are checked entry by
 * entry. The first bad argument ends the walk with a message and no object, so a caller never gets
 * half-read settings.
 */
namespace HushHouse.Bench;

/// <summary>The bench's command line: which figures to take and how long to sample.</summary>
public sealed class BenchOptions
{
    /// <summary>
    /// The names --only accepts, compared exactly, so "Window" is rejected. They are also the
    /// default selection and are listed in the error message.
    /// </summary>
    public static readonly string[] Groups = { "headless", "window", "startup", "scaling" };

    public HashSet<string> Only { get; } = new(Groups, StringComparer.Ordinal);
    public List<int> Levels { get; } = Enumerable.Range(1, 15).ToList();
    public int Rounds { get; private set; } = 4;
    public int RoundFrames { get; private set; } = 50;
    public int Frames { get; private set; } = 600;
    /// <summary>Runs side by side for the figures that time nothing (allocation, draws): about one per three cores.</summary>
    public int Jobs { get; private set; } = Math.Clamp(Environment.ProcessorCount / 3, 1, 5);
    public int StartupPairs { get; private set; } = 7;
    public bool Long { get; private set; }
    public bool Verbose { get; private set; }
    public bool UpdateDoc { get; private set; }

    public const string Usage = """
        Usage: dotnet run -c Release --project bench/HushHouse.Bench [-- options]

        With no options every figure is measured and printed as "FIGURE: VALUE UNIT (goal GOAL): met|short";
        the exit code is 1 when any figure is short.
          --only G[,G]     take only these groups: headless, window, startup, scaling
          --levels N[,N]   levels for the window and headless figures (default 1 to 15)
          --rounds N       alternating game / bare timed rounds per level (default 4)
          --round-frames N frames per timed round (default 50)
          --frames N       frames per allocation sample after the warm-up (default 600)
          --jobs N         runs side by side for allocation and draws, which time nothing (default: cores / 3, at most 5);
                           timed figures always run alone
          --pairs N        alternating start-up pairs (default 7)
          --long           add 10 minutes of play in the window, which must pass without a gen0 collection
          --verbose        print each run's raw figures too
          --update-doc     write the figures taken into docs/performance.md (its figures table, row by row)
          --micro NAME     the micro-benchmarks instead: ui, core, nav, physics, audio
          --room ...       the renderer's test room in a window (see Render/README.md)
        Window figures need an X display: without DISPLAY the bench starts Xvfb itself. They are taken on the
        default quality preset; HUSHHOUSE_BENCH_QUALITY=Low|Medium|High takes another (High: the characters' shadows);
        HUSHHOUSE_BENCH_CAPTIONS=1 plays with the sound captions on. HUSHHOUSE_BENCH_ALLOC_FRAMES=1 lists every sampled
        frame that allocated.
        """;

    /// <summary>
    /// Exactly one of the result and the error is null on return. When a numeric option is
    /// repeated, the last value wins.
    /// </summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var o = new BenchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the loop's i++ then steps past the value. At the
            // end of the array it returns null and leaves the index alone; each caller turns that
            // null into its own error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--only":
                    var groups = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (groups.Length == 0 || groups.Any(g => !Groups.Contains(g))) { error = "--only takes groups from: " + string.Join(", ", Groups); return null; }
                    // Drops the default of all groups first, so the option selects rather than
                    // adds, and a second --only replaces the first.
                    o.Only.Clear();
                    o.Only.UnionWith(groups);
                    break;
                case "--levels":
                    var levels = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
                    o.Levels.Clear();
                    foreach (var l in levels)
                    {
                        // The integer style allows spaces around a number, so "1, 2" in one
                        // argument parses although this split does not trim.
                        if (!int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 15) { error = "--levels takes numbers from 1 to 15"; return null; }
                        // Order and repeats are kept: "3,1,3" gives three entries.
                        o.Levels.Add(n);
                    }
                    // Reached with an empty list when the value is missing or only commas, since
                    // empty entries are removed.
                    if (o.Levels.Count == 0) { error = "--levels needs at least one level"; return null; }
                    break;
                case "--rounds": if (!Positive(Next(), out int r)) { error = "--rounds needs a whole number, 1 or more"; return null; } o.Rounds = r; break;
                case "--frames": if (!Positive(Next(), out int f)) { error = "--frames needs a whole number, 1 or more"; return null; } o.Frames = f; break;
                case "--round-frames": if (!Positive(Next(), out int rf)) { error = "--round-frames needs a whole number, 1 or more"; return null; } o.RoundFrames = rf; break;
                case "--jobs": if (!Positive(Next(), out int j)) { error = "--jobs needs a whole number, 1 or more"; return null; } o.Jobs = j; break;
                case "--pairs": if (!Positive(Next(), out int p)) { error = "--pairs needs a whole number, 1 or more"; return null; } o.StartupPairs = p; break;
                case "--long": o.Long = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--update-doc": o.UpdateDoc = true; break;
                default: error = $"unknown option {args[i]}"; return null;
            }
        }
        return o;
    }

    /// <summary>
    /// A null, non-numeric or overflowing value fails the parse, and 0 or a negative number fails
    /// the comparison.
    /// </summary>
    static bool Positive(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 1;
}
