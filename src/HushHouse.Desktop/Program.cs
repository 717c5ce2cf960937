using HushHouse.Desktop;
using HushHouse.Engine;

// HUSHHOUSE_STARTUP_TRACE=1 writes the start-up phases to standard error for the bench
StartupTrace.Enabled = Environment.GetEnvironmentVariable(CommandLine.StartupTraceVariable) == "1";
StartupTrace.Mark("main");
var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    // one line: what is wrong and what is accepted; nothing has started
    Console.Error.WriteLine($"HushHouse: {error}");
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}
Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Validate ? LogLevel.Error : LogLevel.Info });
// the advert stand-in is chosen before the window reads it
if (options.Ads is not null) HushHouse.Game.ZentAdsManager.Sdk = HushHouse.Game.DesktopAdSdk.FromSettings(options.Ads);
if (options.Validate) return GameBoot.Validate(options);
if (options.LevelsDoc is not null) return LevelsDocWriter.Run(options);
if (options.Headless) return HeadlessRunner.Run(options);
return WindowRunner.Run(options);
