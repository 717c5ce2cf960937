using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The adults and traps in the real Gameplay scene: a level played from the objective screen on.</summary>
public sealed class EnemyGameplaySceneTests : EnemyFixture
{
    static string Assets => RepoPaths.Assets;

    /// <summary>An object by its path from a scene root, active or not.</summary>
    static GameObject Find(string path)
    {
        var parts = path.Trim('/').Split('/', 2);
        var root = SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == parts[0]);
        var t = root is null ? null : parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
        return t?.GameObject ?? throw new Xunit.Sdk.XunitException($"no {path} in the Gameplay scene");
    }

    /// <summary>Loads the Gameplay scene at a level (1 to 15) and confirms its objective: play starts.</summary>
    GameObject Play(int level)
    {
        EngineSetup.Initialize(Assets);
        GameSetup.Configure(new GameSettings());
        Assert.Empty(GameAssets.Initialize(Assets));
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        SceneManager.LoadScene(GameSetup.PrepareLevel(level - 1));
        host.StepFrames(3);
        var ok = GameObject.FindObjectOfType<GTObjectiveControl>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("no objective screen");
        Assert.True(host.AdvanceUntil(() => ok.GameObject.ActiveInHierarchy, 30f), "the objective screen never opened");
        ok.OKButtonClick();
        host.StepFrames(3);
        var adult = VELevelParameters.instance?._Enemy ?? throw new Xunit.Sdk.XunitException($"level {level} has no adult");
        Assert.True(adult.ActiveInHierarchy);
        return adult;
    }

    [Fact]
    public void Every_level_record_names_an_adult_with_two_patrol_points_of_its_own()
    {
        EngineSetup.Initialize(Assets);
        GameSetup.Configure(new GameSettings());
        Assert.Empty(GameAssets.Initialize(Assets));
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var records = GameObject.FindObjectsOfType<VELevelParameters>(includeInactive: true);
        Assert.Equal(15, records.Length);
        foreach (var r in records)
        {
            Assert.NotNull(r._Enemy);
            Assert.True(r._Enemy!.Transform.IsChildOf(r.Transform), $"{r.GameObject.Path}: its adult lives under the record");
            Assert.NotNull(r._Enemy.GetComponent<LineOfSight>()!._Player);
            Assert.Equal(2, r._grannyPoints.Length);
            // The adult turns 1 m before a point: closer points would leave it pacing on the spot.
            Assert.True(Vector3.Distance(r._grannyPoints[0].Position, r._grannyPoints[1].Position) >= 3f, $"{r.GameObject.Path}: patrol too short");
        }
    }

    [Fact]
    public void In_level_5_the_adult_patrols_a_laid_noise_toy_stuns_it_and_its_touch_ends_in_the_game_over_scene()
    {
        var adult = Play(5);
        var walk = adult.GetComponent<RandomWalk>()!;
        var agent = adult.GetComponent<NavMeshAgent>()!;
        host.Advance(0.5f);
        Assert.False(walk.DontStart);
        Assert.True(agent.IsOnNavMesh, "the adult stands on the house's navigation mesh");
        var start = adult.Transform.Position;
        host.Advance(1.5f);
        Assert.True(Vector3.Distance(start, adult.Transform.Position) > 0.5f, $"the adult walks its patrol: {start} -> {adult.Transform.Position}");

        // Lay the noise toy from the trap screen, right in the adult's way.
        Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 1);
        var child = VEPlayerTriggerHandler.instance!.GameObject;
        var ahead = adult.Transform.Position + adult.Transform.Forward * 0.3f;
        child.Transform.SetPositionAndRotation(ahead - 2f * adult.Transform.Forward, Quat.LookRotation(adult.Transform.Forward, Vector3.UnitY));
        GTGamePlayUIManager.instance!.TrapScreenBtnClicked();
        host.StepFrame();
        Find("/Canvas/TrapSelection/Card/Trap0").GetComponent<Button>()!.Click();
        var toy = Find("/Traps/Trap_Noise");
        Assert.True(toy.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
        Assert.Equal("0", Find("/Canvas/TrapSelection/Card/Trap0/Badge/Count").GetComponent<Text>()!.Value);
        Assert.False(Find("/Canvas/TrapSelection").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        child.Transform.Position = adult.Transform.Position - 6f * adult.Transform.Forward;   // out of the way
        Assert.True(host.AdvanceUntil(() => agent.Speed == 0f, 3f), "the adult springs the toy");
        Assert.Equal("stundbynoise", State(adult.GetComponent<Animator>()!));
        host.Advance(5.2f);
        Assert.False(toy.ActiveSelf);
        Assert.True(agent.Speed > 0f);

        // The child walks into the adult: caught.
        child.Transform.Position = adult.Transform.Position;
        Assert.True(host.AdvanceUntil(() => !adult.ActiveSelf, 2f), "the catch deactivates the adult");
        var flash = Find("/Canvas/AttackFlash");
        Assert.True(host.AdvanceUntil(() => flash.ActiveSelf, 2f), "the attack image flashes");
        var camera = Find("/Player/GameOverCutScene/CaughtCamera").GetComponent<Camera>()!;
        Assert.True(host.AdvanceUntil(() => camera.FieldOfView == 1f, 8f), "the view goes black");
        Assert.False(flash.ActiveSelf);
    }
}
