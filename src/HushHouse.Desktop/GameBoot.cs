using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game;

namespace HushHouse.Desktop;

/// <summary>What every run does before its first frame: log, data folder, preferences, assets, the game's set-up.</summary>
public static class GameBoot
{
    public const string DefaultScene = "Splash";

    /// <summary>The autopilot of an --autopilot run, once started.</summary>
    public static Autopilot? Pilot { get; private set; }

    /// <summary>The exit code of an --autopilot run: 0 when every level it played is complete.</summary>
    public static int AutopilotExitCode(int otherwise)
    {
        if (Pilot is null) return otherwise;
        return Pilot.Results.Count > 0 && Pilot.Results.All(r => r.IsComplete) && Pilot.Finished ? 0 : 1;
    }

    /// <summary>The scene a run loads first (as <see cref="Start"/> chooses it), for its file to be read ahead.</summary>
    public static string FirstScene(CommandLine options)
        => options.Autopilot || options.Level is not null ? GTConstants.SceneNames.GAMEPLAY : options.Scene ?? DefaultScene;

    /// <summary>Prepares a run; returns the name of the first scene to load, or null when the assets are unusable.</summary>
    public static string? Start(CommandLine options, EngineRuntime runtime)
    {
        Application.Product = GameIdentity.Product;
        if (options.DataFolder is null) options = options.WithDataFolder();
        string dataFolder = options.DataFolder!;
        Log.AddSink(FileLogSink.InFolder(dataFolder, GameIdentity.Product.LogFileName));
        Log.Info($"HushHouse starting; data folder {dataFolder}");
        if (options.CrossPromoServer is null) Log.Info($"no cross-promotion server: set one with --crosspromo-url or {CommandLine.CrossPromoVariable}");
        Prefs.Store = new FilePreferencesStore(dataFolder);
        if (options.AppId is not null) Application.Identifier = options.AppId;
        if (options.Seed is not null) GameRandom.Seed(options.Seed.Value);
        // logs every click with the button's path, to follow a run driven from outside
        Button.Trace = options.UiTrace;

        string assets = options.AssetsDir ?? GameAssets.DefaultRoot;
        StartupTrace.Mark("log-and-preferences");
        EngineSetup.Initialize(assets);
        foreach (var e in GameAssets.Initialize(assets)) Log.Error(e.ToString());
        StartupTrace.Mark("engine-assets");
        GameSetup.Configure(new GameSettings
        {
            DataFolder = dataFolder,
            CrossPromoServer = CrossPromoServer(options),
        });
        StartupTrace.Mark("game-setup");

        if (options.Autopilot)
        {
            var levels = options.Level is int one ? new[] { one } : Enumerable.Range(1, GTConstants.TOTAL_LEVELS).ToArray();
            Pilot = Autopilot.Begin(new AutopilotOptions
            {
                Levels = levels,
                NoEnemy = options.NoEnemy,
                Trace = options.AutopilotTrace,
                // a picture taken in the window after its frames may be of what follows the level (the grab of a catch)
                QuitWhenDone = options.Headless || options.Screenshot is null || options.Frames is null,
            });
            Pilot.LevelFinished += r => Console.Out.WriteLine(r.ToJson());
            StartupTrace.Mark("scene-requested");
            return GTConstants.SceneNames.GAMEPLAY;
        }
        string scene = options.Scene ?? DefaultScene;
        if (options.Level is int level) scene = GameSetup.PrepareLevel(level - 1);
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error($"no scene \"{scene}\" in {assets}");
            return null;
        }
        SceneManager.LoadScene(scene);
        StartupTrace.Mark("scene-requested");
        return scene;
    }

    /// <summary>The cross-promotion server of a run: the option, else the environment, else none.</summary>
    public static string? CrossPromoServer(CommandLine options) => options.CrossPromoServer;

    /// <summary>The validate command: every error on its own line, exit code 1 when there is any.</summary>
    public static int Validate(CommandLine options)
    {
        using var runtime = new EngineRuntime();
        string assets = options.AssetsDir ?? GameAssets.DefaultRoot;
        EngineSetup.Initialize(assets);
        GameSetup.Configure(new GameSettings { DataFolder = null, CrossPromoServer = null });
        GameAssets.Initialize(assets);
        var errors = GameAssets.ValidateAll();
        foreach (var e in errors) Console.Out.WriteLine(e.ToString());
        foreach (var (file, by) in errors.Where(e => e.GeneratedBy is not null).Select(e => (e.File, e.GeneratedBy!)).Distinct())
            Console.Out.WriteLine($"{file} is generated {by}");
        Console.Out.WriteLine(errors.Count == 0 ? $"assets in {Path.GetFullPath(assets)}: no errors" : $"{errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }
}
