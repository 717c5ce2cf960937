/*
 * Picks a role from the leading arguments: a child that does one measurement, the room view, a
 * micro benchmark, the help text, or the full bench. The full bench parses its options, runs the
 * chosen groups one after another through Report, and gathers their figures in one list. That list
 * then gives the closing tally, the optional document update and the exit code. Bad options exit
 * with 2, so they can be told from figures that fell short.
 */
using System.Diagnostics;
using HushHouse.Bench;
using HushHouse.Bench.Render;

// Every performance figure of the game against its goal, one line each; exit code 1 when any is short.
//   dotnet run -c Release --project bench/HushHouse.Bench [-- --help]
if (args.Length >= 2 && args[0] == "--child") return Child(args[1], args.Skip(2).ToList());
if (args.Length >= 1 && args[0] == "--room") return RoomView.Run(args);
if (args.Length >= 2 && args[0] == "--micro") return Micro(args[1]);
if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(BenchOptions.Usage); return 0; }

var options = BenchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"bench: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
var clock = Stopwatch.StartNew();
var figures = new List<Figure>();
// Enumerating drives a lazy group, such as the headless one, so its figures are printed as they
// are yielded.
void Report(IEnumerable<Figure> group)
{
    foreach (var f in group)
    {
        figures.Add(f);
        Console.WriteLine(f);
    }
}
string loadBefore = LoadAverage();
Console.WriteLine($"HushHouse bench: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}; LP_NUM_THREADS=4 for the window runs; load average {loadBefore}");
string? displayProblem = null;
// A display is opened only when a group needs one, and stays open until the last group has
// finished. The out variable holds the reason when opening fails.
using (var display = options.Only.Overlaps(new[] { "window", "startup" }) ? XDisplay.Open(out displayProblem) : null)
{
    BenchProcess.Display = display?.Name;
    if (options.Only.Contains("headless")) Report(HeadlessFigures.Take(options));
    if (options.Only.Contains("scaling")) Report(ScalingFigures.Take(options));
    // One failed figure stands in for both window groups, so a missing display shows in the tally
    // instead of passing as a skipped group.
    if (options.Only.Overlaps(new[] { "window", "startup" }) && display is null)
    {
        Report(new[] { Figure.Failed("window figures", "", "a display", displayProblem ?? "no display") });
    }
    else
    {
        if (options.Only.Contains("startup")) Report(StartupFigures.Take(options));
        if (options.Only.Contains("window")) Report(WindowFigures.Take(options));
    }
}
int shortCount = figures.Count(f => !f.Met);
string loadAfter = LoadAverage();
Console.WriteLine($"{figures.Count - shortCount} met, {shortCount} short, in {clock.Elapsed.TotalMinutes:0.0} min; load average {loadAfter}");
if (options.UpdateDoc)
{
    string doc = Path.Combine(BenchProcess.RepoRoot ?? ".", "docs", "performance.md");
    string machine = $"{Environment.ProcessorCount} cores, load {loadBefore} to {loadAfter}";
    // The old text is read in full before the write opens the same file, so the document must
    // already exist.
    await File.WriteAllTextAsync(doc, FiguresDoc.Update(await File.ReadAllTextAsync(doc), figures, DateTime.UtcNow, machine));
    Console.WriteLine($"figures written into {doc}");
}
return shortCount == 0 ? 0 : 1;

// Flags known here are taken out, and everything else is passed on in order: "--level 3 --chase"
// sets chase and leaves "--level", "3" for the headless child.
static int Child(string mode, List<string> rest)
{
    int frames = 600, warmup = 300;
    double minutes = 0;
    string? capture = null;
    bool chase = false, serve = false;
    var windowMode = SceneBench.Mode.Still;
    var pass = new List<string>();
    for (int i = 0; i < rest.Count; i++)
    {
        switch (rest[i])
        {
            // The increment consumes the value, so it isn't seen as an argument of its own on the
            // next turn.
            case "--frames": frames = int.Parse(rest[++i], CultureInfo.InvariantCulture); break;
            case "--warmup": warmup = int.Parse(rest[++i], CultureInfo.InvariantCulture); break;
            case "--minutes": minutes = double.Parse(rest[++i], CultureInfo.InvariantCulture); break;
            case "--capture": capture = rest[++i]; break;
            case "--chase": chase = true; break;
            case "--play": windowMode = SceneBench.Mode.Play; break;
            // Sets both forms, since the window child reads the mode and the bare program reads
            // the flag.
            case "--serve": serve = true; windowMode = SceneBench.Mode.Serve; break;
            default: pass.Add(rest[i]); break;
        }
    }
    return mode switch
    {
        "window" => SceneBench.GameChild(windowMode, capture, frames, warmup, minutes, pass),
        "bare" => BareProgram.Run(pass[0], frames, warmup, serve),
        "headless" => HeadlessChild.Run(pass, frames, warmup, chase),
        "adults" => AdultsChild.Run(int.Parse(pass[0], CultureInfo.InvariantCulture)),
        _ => 2,
    };
}

static int Micro(string name)
{
    switch (name)
    {
        case "ui": UiBench.Run(); return 0;
        case "core": CoreBench.Run(); return 0;
        case "nav": NavBench.Run(); return 0;
        case "physics": PhysicsBench.Run(); return 0;
        case "audio": AudioAnimationBench.Run(AssetsFolder()); return 0;
        default: Console.Error.WriteLine("bench: --micro takes ui, core, nav, physics or audio"); return 2;
    }
}

// the one-minute load average, which says how far the timed figures of a shared machine can be trusted
static string LoadAverage()
{
    // "0.42 0.36 0.30 1/512 999" gives "0.42". A system without this path ends in an IOException,
    // hence "unknown".
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "unknown"; }
    catch (UnauthorizedAccessException) { return "unknown"; }
}

// Climbs from the program's folder until a parent holds assets/sounds, so the start folder doesn't
// matter. If none does, the relative path depends on the working directory.
static string AssetsFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "sounds"))) return Path.Combine(dir.FullName, "assets");
    return "assets";
}
