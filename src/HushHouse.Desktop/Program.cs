using HushHouse.Desktop;
using HushHouse.Engine;

// what start-up compiles is compiled ahead on workers, from the profile an earlier start left beside the program
// (HUSHHOUSE_JIT_PROFILE=0 turns it off; a folder the player cannot write to keeps no profile and changes nothing).
// A published build, compiled ahead already, keeps none: recording and writing it cost more than it saved there.
bool compiledAhead = AppContext.TryGetSwitch(CommandLine.CompiledAheadSwitch, out bool ahead) && ahead;
if (Environment.GetEnvironmentVariable(CommandLine.JitProfileVariable) != "0" && !compiledAhead)
{
    System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
    System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
}

// the engine names no product: it runs the game's
Application.Product = HushHouse.Game.GameIdentity.Product;
// every setting is read here, once: the command line, then the environment (then the data folder's settings file)
var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    // one line: what is wrong and what is accepted; nothing has started
    Console.Error.WriteLine($"HushHouse: {error}");
    return 2;
}
StartupTrace.Enabled = options.StartupTrace;
StartupTrace.Mark("main");
if (options.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}
// the UI sprites are drawn, the animation files read and the first scene file parsed on workers while the window
// opens, started from a thread of their own so that the settings and the window wait for none of it (whatever
// takes their results before they are ready makes its own)
string assetsRoot = options.AssetsDir ?? HushHouse.Engine.SceneFiles.GameAssets.DefaultRoot, firstScene = GameBoot.FirstScene(options);
new Thread(() =>
{
    EngineSetup.BeginLoading(assetsRoot, firstScene);
    HushHouse.Game.GameSetup.BeginLoading();
    // the input's key tables (scans of the key enums), which the first frame's input reading would make
    System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(HushHouse.Desktop.Input.RaylibInput).TypeHandle);
    StartupTrace.Mark("workers-started");
})
{ IsBackground = true, Name = "start-up loading" }.Start();
Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Validate ? LogLevel.Error : LogLevel.Info });
// the advert stand-in is chosen before the window reads it
if (options.Ads is not null) HushHouse.Game.ZentAdsManager.Sdk = HushHouse.Game.DesktopAdSdk.FromSettings(options.Ads);
if (options.Validate) return GameBoot.Validate(options);
if (options.LevelsDoc is not null) return LevelsDocWriter.Run(options);
if (options.Headless) return HeadlessRunner.Run(options.WithDataFolder());
return WindowRunner.Run(options.WithDataFolder());
