using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// Small scenes for the adults, traps, pick-up and scene actions: floors with a baked navigation mesh, characters
/// with animators built from a state list, trigger volumes, and the single instances of those areas reset.
/// </summary>
public abstract class EnemyFixture : LevelFixture
{
    protected EnemyFixture(float frameTime = 1f / 60f) : base(frameTime)
    {
        ResetStatics();
        Log.AddSink(log);
        AudioSystem.Backend = new SilentAudioBackend();
        Layers.Define(PlayerLayer, "Player");
        Layers.Define(EnemyLayer, "Enemy");
        Layers.Define(EnvironmentLayer, "Environment");
        Layers.Define(GroundLayer, "Ground");
        Layers.Define(AirVentLayer, "AirVent");
    }

    // The project's layers (assets/project.json).
    protected const int PlayerLayer = 8, EnemyLayer = 9, EnvironmentLayer = 10, GroundLayer = 11, AirVentLayer = 12;

    /// <summary>Every line logged during the test.</summary>
    protected readonly MemoryLogSink log = new();

    public override void Dispose()
    {
        Log.RemoveSink(log);
        Time.TimeScale = 1f;
        base.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        TrapsHandler.instance = null;
        TrapsImplementation.instance = null;
        pickUpThingsController.instance = null;
        pickUpThingsController2.instance = null;
        LineOfSight.ClearSubscribers();
        Chasing.ClearSubscribers();
    }

    /// <summary>Builds a scene, loads it (baking its navigation mesh from the walkable colliders) and runs its first frame.</summary>
    protected void Load(Action build, string name = "EnemyTest")
    {
        SceneManager.Register(name, build);
        SceneManager.LoadScene(name);
        host.StepFrames(2);
    }

    /// <summary>A walkable floor 40 by 40 units with its top at <paramref name="height"/>.</summary>
    protected static GameObject Floor(float height = 0f, string name = "Floor")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, height - 0.1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.2f, 40f);
        box.Walkable = true;
        go.Layer = GroundLayer;
        return go;
    }

    protected static GameObject At(string name, Vector3 position, Transform? parent = null, string? tag = null)
    {
        var go = Obj(name, parent, true, tag);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A controller with one layer (plus an optional pick layer 7) of the given states, each 1 s long unless given.</summary>
    protected static AnimatorController Controller(string[] states, float length = 1f, bool pickLayers = false, bool loop = false)
    {
        string State(string n) => $"{{ \"name\": \"{n}\", \"length\": {length.ToString(CultureInfo.InvariantCulture)}, \"loop\": {(loop ? "true" : "false")} }}";
        var layers = new List<string> { $"{{ \"name\": \"Base Layer\", \"ikPass\": true, \"states\": [ {{ \"name\": \"Idle\", \"loop\": true }}, {string.Join(", ", states.Select(State))} ] }}" };
        if (pickLayers)
        {
            for (int i = 1; i < 7; i++) layers.Add($"{{ \"name\": \"L{i}\", \"states\": [ {{ \"name\": \"Empty\" }} ] }}");
            layers.Add("""
            { "name": "Pick", "weight": 0, "ikPass": true, "states": [ { "name": "Empty" }, { "name": "pick2", "length": 1 }, { "name": "carry", "loop": true }, { "name": "pick1", "length": 1 } ],
              "transitions": [
                { "from": "Empty", "to": "pick2", "conditions": [ { "parameter": "pickUp", "mode": "trigger" } ], "duration": 0 },
                { "from": "pick2", "to": "carry", "exitTime": 1, "duration": 0 },
                { "from": "carry", "to": "pick1", "conditions": [ { "parameter": "pickUp", "mode": "trigger" } ], "duration": 0 },
                { "from": "pick1", "to": "Empty", "exitTime": 1, "duration": 0 } ] }
            """);
        }
        string json = $"{{ \"format\": 1, \"parameters\": [ {{ \"name\": \"walk\", \"type\": \"bool\" }}, {{ \"name\": \"pickUp\", \"type\": \"trigger\" }} ], \"layers\": [ {string.Join(", ", layers)} ] }}";
        return AnimatorControllerLoader.Parse(json, "fixture.controller.json", "fixture", _ => null);
    }

    protected static Animator Animated(GameObject go, params string[] states)
    {
        var a = go.AddComponent<Animator>();
        a.Controller = Controller(states);
        return a;
    }

    protected static string State(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).Name;

    protected static BoxCollider Box(GameObject go, Vector3 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The child's body: a solid capsule tagged "Player" on the Player layer.</summary>
    protected static GameObject Child(Vector3 position, string name = "Child")
    {
        var go = At(name, position, tag: "Player");
        go.Layer = PlayerLayer;
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, 0.9f, 0f);
        c.Radius = 0.3f;
        c.Height = 1.8f;
        return go;
    }

    /// <summary>A sound manager whose effect source shows which effect was asked for last.</summary>
    protected static GTSoundManager SoundManager()
    {
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var music = Obj("Music", go.Transform);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        var m = go.AddComponent<GTSoundManager>();
        m._audioSource = musicSource;
        static AudioClip Clip(string n) => new(n, 1000, new short[3000]);
        m.SpraySFX = Clip("spray"); m.GrandpaFallingSFX = Clip("fall"); m.GrannyScreamSFX = Clip("granny"); m.ShiveringSFX = Clip("shiver");
        m.OhMyGodSFX = Clip("omg"); m.RunningSFX = Clip("run"); m.CutSceneMusicSFX = Clip("cut"); m.NoiseSoundSFX = Clip("noise");
        return m;
    }

    /// <summary>The effect clip last set on the sound manager's effect source, or null.</summary>
    protected static string? LastEffect(GTSoundManager m) => m.audioSource_Sounds?.Clip?.Name;
}
