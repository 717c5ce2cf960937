/*
 * Runs tests on the project's own assets. LevelFixture's constructor has already reset the statics
 * and built the host when this one registers the assets, so a derived test can load a scene by
 * name at once.
 */
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Game.Tests.Support;

/// <summary>Loads the project's real assets (scenes, prefabs, clips, sounds, sprites) into the fixture's engine.</summary>
public abstract class GameplayAssets : LevelFixture
{
    protected readonly MemoryLogSink log = new();
    protected readonly RecordingAnalyticsService Analytics = new();

    protected GameplayAssets() : base(1f / 50f)
    {
        Log.AddSink(log);
        EngineSetup.Initialize(RepoPaths.Assets);
        GameSetup.Configure(new GameSettings());
        // A non-empty result throws in the constructor, so the test fails before its body runs.
        Assert.Empty(GameAssets.Initialize(RepoPaths.Assets));
        AudioSystem.Backend = new SilentAudioBackend();
        ZentAnalyticsManager.Service = Analytics;
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    protected static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("no object " + path);

    protected IEnumerable<string> Errors => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
}
