/*
 * Runs a deliberately incomplete scene to check that missing references are reported by validation
 * and do not break the game. The constructor writes a small project to a temporary folder, with a
 * scene whose components lack most of their required fields. The test validates it first, then
 * loads and plays it to a lost level while a log sink collects the messages.
 */
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class LevelBadSceneTests : LevelFixture
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so leftovers or parallel runs
    /// cannot collide.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hh-level-bad-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public LevelBadSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.Copy(Path.Combine(RepoPaths.Assets, "project.json"), Path.Combine(root, "project.json"));
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.scene.json"), """
            { "format": 1, "objects": [
              { "name": "Child", "tag": "Player", "components": [ { "type": "VEPlayerTriggerHandler" } ] },
              { "name": "Level1", "active": false, "components": [ { "type": "VELevelParameters" } ] },
              { "name": "GamePlayManager", "components": [ { "type": "GTGamePlayManager", "_levelsParms": ["/Level1"], "_TPPlayer": "/Child" } ] }
            ] }
            """);
        Log.AddSink(log);
    }

    public override void Dispose()
    {
        // The sink goes first and the base fixture is shut down before the folder is deleted. A
        // file still in use raises an IOException, which is swallowed so that cleanup does not
        // fail the test; other exceptions still surface.
        Log.RemoveSink(log);
        base.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Missing_required_references_fail_validation_by_path_and_field_and_only_log_at_run_time()
    {
        // Initialize has to succeed with no errors, since the project is well formed; the missing
        // references appear only in ValidateAll.
        Assert.Empty(GameAssets.Initialize(root));
        var errors = GameAssets.ValidateAll().Select(e => e.ToString()).ToArray();
        Assert.Contains(errors, e => e.Contains("/GamePlayManager", StringComparison.Ordinal) && e.Contains("_gpUIManager", StringComparison.Ordinal) && e.Contains("required reference is not set", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("/GamePlayManager", StringComparison.Ordinal) && e.Contains("_MainCamera", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("/Level1", StringComparison.Ordinal) && e.Contains("_playerPos", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("/Child", StringComparison.Ordinal) && e.Contains("_UIManager", StringComparison.Ordinal));

        // The scene lists a single level record, so index 3 lies beyond it and the run also meets
        // a level without a record.
        GTSessionManager._selectedLvl = 3;
        SceneManager.LoadScene("Broken");
        host.StepFrames(3);
        Assert.True(log.Contains("required reference is not set"));
        var manager = GameObject.FindObjectOfType<GTGamePlayManager>()!;
        LineOfSight.RaisePlayerDeath();
        // Longer than the 12.5 seconds between being caught and the failed level, so the whole
        // losing sequence runs with its references missing.
        host.Advance(13f);
        Assert.True(manager.LevelEnded);
        Assert.Equal(GTGamePlayManager.LevelFailedTimeScale, Time.TimeScale);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Exception", StringComparison.OrdinalIgnoreCase));
    }
}
