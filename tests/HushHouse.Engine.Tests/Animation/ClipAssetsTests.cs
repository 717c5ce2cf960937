/*
 * Checks the clips and controllers in the repository's assets folder by loading them, stepping
 * playback and measuring sampled joint positions. RepoAssets locates the folder, and
 * ClipAssetsTests loads it at most once with success, through its Clip and Controller helpers.
 * ClipStartupTests instead empties the registries and runs the engine's own start-up calls, then
 * validates both the real folder and a deliberately broken one. The registries are static, so what
 * ClipStartupTests clears and refills is also what ClipAssetsTests reads if it runs later, because
 * its loaded flag stays set.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.Anim;

/// <summary>Finds the repository's assets folder from the test's output folder.</summary>
internal static class RepoAssets
{
    /// <summary>
    /// Evaluated once, when the type is first used. If the search fails, callers see the
    /// DirectoryNotFoundException wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    static string Find()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            // The sound table must be there too, so a different folder that happens to be called
            // assets is passed over and the climb goes on.
            if (File.Exists(Path.Combine(candidate, "sounds", "sounds.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }
}

/// <summary>The project's own clips and controllers: they load, carry the names the game plays, and pose bodies plausibly.</summary>
public sealed class ClipAssetsTests
{
    /// <summary>
    /// Guards the loaded flag and the load itself, so two callers cannot load at once.
    /// </summary>
    static readonly Lock gate = new();
    static bool loaded;

    static void Load()
    {
        lock (gate)
        {
            if (loaded) return;
            var errors = AnimationAssets.LoadAll(RepoAssets.Root);
            // Compares the messages rather than the error objects, so a failing run prints what is
            // wrong with the data.
            Assert.Empty(errors.Select(e => e.Message));
            // Set only after the assertion has passed: with broken assets every test that needs
            // them tries again and fails with the messages, not just the first one.
            loaded = true;
        }
    }

    /// <summary>
    /// A failed look-up ends the test with the clip's name instead of a null reference further on.
    /// </summary>
    static AnimationClip Clip(string name) { Load(); return AnimationAssets.Clip(name) ?? throw new Xunit.Sdk.XunitException($"no clip {name}"); }
    static AnimatorController Controller(string name) { Load(); return AnimationAssets.Controller(name) ?? throw new Xunit.Sdk.XunitException($"no controller {name}"); }

    /// <summary>
    /// States that each of the four humanoid controllers must have in its base layer, on top of the
    /// ones listed for it in the test below.
    /// </summary>
    static readonly string[] CutSceneStates =
        { "GirlThrow", "Spell", "pointingdoorbell", "GrabCamera", "attack", "GrannyScream", "scream", "terrified", "spray", "slip", "talking", "crawling", "dropItem", "walk", "idle" };

    [Theory]
    [InlineData("child", "idle walk run crawlIdle crawl jump")]
    [InlineData("enemy", "stundbynoise slip pick walk idle injuredwalk run bow carryWalk layBabyDown switchLight")]
    [InlineData("house", "walk_fwd lookingdown talking idle lookingAround")]
    [InlineData("houseStill", "walk_fwd lookingdown talking idle lookingAround")]
    public void Humanoid_controllers_have_the_states_the_game_plays_and_the_pick_layer_at_index_seven(string name, string states)
    {
        var c = Controller(name);
        // Ordinal comparison makes the names case-sensitive: "GrabCamera" in the data would not
        // satisfy a look-up of "grabCamera".
        var baseStates = c.Layers[0].States.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var s in states.Split(' ').Concat(CutSceneStates)) Assert.Contains(s, baseStates);
        Assert.True(c.Layers[0].IkPass);
        Assert.Equal(8, c.Layers.Count);
        // The position is checked as well as the name because layers are addressed by number, as
        // the child test below does with SetLayerWeight(7, 1).
        Assert.Equal("Pick", c.Layers[7].Name);
        Assert.NotNull(c.Layers[7].FindState("pick1"));
        Assert.NotNull(c.Layers[7].FindState("pick2"));
        // The test raises this parameter with SetTrigger elsewhere, so a bool or float of the same
        // name would not do.
        Assert.Equal(AnimatorControllerParameterType.Trigger, c.Parameters[c.ParameterIndex("pickUp")].Type);
        Assert.All(c.Layers[0].States, s => Assert.NotNull(s.Clip));
    }

    [Fact]
    public void The_child_walks_runs_and_crawls_from_speed_and_stand()
    {
        // One playback is driven through the whole sequence, so each check starts from the state
        // the previous one reached and the order of the blocks matters.
        var p = new AnimatorPlayback(Controller("child"));
        // Plays in fixed steps of 0.02 s, 50 to the second: Run(0.5f) takes 25 steps. Each wait
        // has to outlast the transition, or the old state may still be the current one.
        void Run(float seconds) { for (int i = 0; i < seconds * 50; i++) p.Step(0.02f); }
        // The controller's own default: nothing has set Stand yet, and the walk and run checks
        // below rely on it being true.
        Assert.True(p.GetBool("Stand"));
        p.SetFloat("Speed", 1);
        Run(0.5f);
        Assert.True(p.GetCurrentState(0).IsName("walk"));
        // Speed 1 gives a walk and 1.99 a run, so the change-over must lie between the two.
        p.SetFloat("Speed", 1.99f);
        Run(0.5f);
        Assert.True(p.GetCurrentState(0).IsName("run"));
        p.SetBool("Stand", false);
        Run(1f);
        Assert.True(p.GetCurrentState(0).IsName("crawl"));
        p.SetFloat("Speed", 0);
        Run(0.5f);
        Assert.True(p.GetCurrentState(0).IsName("crawlIdle"));
        p.SetBool("Stand", true);
        Run(0.5f);
        Assert.True(p.GetCurrentState(0).IsName("idle"));

        // the pick layer alternates between picking up and putting down on the same trigger
        p.SetLayerWeight(7, 1);
        // Raised once per action. From the layer's starting state it leads to pick2, and later,
        // from carry, the same trigger leads to pick1.
        p.SetTrigger("pickUp");
        Run(0.1f);
        // After 5 steps the fade is still running, so pick2 is found as the next state; 5 steps
        // later it has become the current one.
        Assert.True(p.GetNextState(7).IsName("pick2"));    // fading in
        Run(0.1f);
        Assert.True(p.GetCurrentState(7).IsName("pick2"));
        // No trigger is raised here: pick2 has to run out and pass to carry by itself within these
        // 2.5 s.
        Run(2.5f);
        Assert.True(p.GetCurrentState(7).IsName("carry"));
        p.SetTrigger("pickUp");
        Run(0.2f);
        Assert.True(p.GetCurrentState(7).IsName("pick1"));
    }

    [Fact]
    public void The_enemy_starts_its_patrol_walk_from_the_walk_flag_and_holds_a_played_idle()
    {
        var p = new AnimatorPlayback(Controller("enemy"));
        p.SetBool("walk", true);
        for (int i = 0; i < 30; i++) p.Step(0.02f);
        Assert.True(p.GetCurrentState(0).IsName("walk"));
        // The walk flag stays true, so for the next 100 steps (2 s) the transition that started
        // the patrol could pull the body back into walk. The checks fail if it does.
        p.Play("idle", -1, float.NegativeInfinity);
        for (int i = 0; i < 100; i++) p.Step(0.02f);
        Assert.True(p.GetCurrentState(0).IsName("idle"));
        // Shows that idle is really playing on and not frozen at its first frame.
        Assert.True(p.GetCurrentState(0).NormalizedTime > 0.6f);
    }

    /// <summary>
    /// Poses the default skeleton with the clip at the given time and returns the joint positions,
    /// indexed by HumanBodyBones. The root is the identity matrix, so Y is the height above the
    /// floor at 0 and Z runs forward.
    /// </summary>
    static Vector3[] Joints(string clip, float time)
    {
        var pose = new HumanoidPose();
        Clip(clip).SampleHumanoid(time, pose);
        return pose.ComputeWorldPositions(HumanoidRig.DefaultSkeleton, System.Numerics.Matrix4x4.Identity);
    }

    static float Y(Vector3[] j, HumanBodyBones b) => j[(int)b].Y;

    [Theory]
    [InlineData("idle")]
    [InlineData("walk")]
    [InlineData("run")]
    [InlineData("injuredWalk")]
    [InlineData("carryWalk")]
    [InlineData("talk")]
    [InlineData("stunned")]
    [InlineData("bow")]
    [InlineData("switchLight")]
    [InlineData("scream")]
    [InlineData("terrified")]
    [InlineData("spray")]
    [InlineData("attack")]
    [InlineData("grab")]
    [InlineData("throw")]
    [InlineData("spell")]
    [InlineData("lookAround")]
    [InlineData("lookDown")]
    [InlineData("pickUp")]
    [InlineData("putDown")]
    [InlineData("layBabyDown")]
    [InlineData("crouchIdle")]
    [InlineData("crawl")]
    [InlineData("sit")]
    public void Bodies_stay_on_the_floor_neither_sinking_nor_floating(string clip)
    {
        var c = Clip(clip);
        // A run has moments with both feet off the ground, so it is spared the floating check but
        // must still not sink.
        bool airborne = clip == "run";
        // Takes 41 samples with both ends included: a clip of 2 s is looked at every 0.05 s, and i
        // = 40 lands exactly on its length.
        for (int i = 0; i <= 40; i++)
        {
            var j = Joints(clip, c.Length * i / 40);
            // The lowest of all joints, not just the feet, so that crawling on hands and knees or
            // sitting passes as touching the floor.
            float lowest = j.Min(p => p.Y);
            Assert.True(lowest > -0.05f, $"{clip} at {c.Length * i / 40:0.00}s sinks to {lowest:0.00}");
            if (!airborne) Assert.True(lowest < 0.1f, $"{clip} at {c.Length * i / 40:0.00}s floats at {lowest:0.00}");
        }
    }

    [Fact]
    public void Walking_and_running_swing_the_legs_in_turn_and_crawling_stays_low()
    {
        foreach (var clip in new[] { "walk", "run", "crawl" })
        {
            var c = Clip(clip);
            // How far the left foot is ahead of the right at 20 moments of the clip. A gait that
            // takes turns makes this swing from clearly positive to clearly negative; two feet
            // sliding together would keep it near zero.
            var lead = Enumerable.Range(0, 20).Select(i => Joints(clip, c.Length * i / 20))
                .Select(j => j[(int)HumanBodyBones.LeftFoot].Z - j[(int)HumanBodyBones.RightFoot].Z).ToArray();
            Assert.True(lead.Max() > 0.15f && lead.Min() < -0.15f, $"{clip}: the feet do not take turns ({lead.Min():0.00}..{lead.Max():0.00})");
        }
        foreach (var clip in new[] { "crouchIdle", "crawl" })
        {
            for (int i = 0; i < 10; i++)
            {
                var j = Joints(clip, Clip(clip).Length * i / 10);
                // Between a head sunk to the floor and one held at standing height.
                Assert.InRange(Y(j, HumanBodyBones.Head), 0.45f, 0.9f);
                Assert.InRange(Y(j, HumanBodyBones.LeftHand), -0.02f, 0.2f);   // hands on the floor
            }
        }
    }

    [Theory]
    [InlineData("sleep", 1f)]
    [InlineData("slip", 2f)]
    public void Sleeping_and_a_fall_lie_on_the_floor(string clip, float time)
    {
        var j = Joints(clip, time);
        Assert.True(j.Max(p => p.Y) < 0.45f, $"{clip}: the body reaches {j.Max(p => p.Y):0.00}");
        // Low joints alone could also be a curled-up body, so the head must lie at least 0.4 m
        // from the hips along the floor.
        Assert.True(MathF.Abs(j[(int)HumanBodyBones.Head].Z - j[(int)HumanBodyBones.Hips].Z) > 0.4f);
    }

    [Fact]
    public void Picking_up_reaches_down_and_ends_holding_in_front()
    {
        var low = Joints("pickUp", 0.7f);
        Assert.True(Y(low, HumanBodyBones.LeftHand) < 0.45f && Y(low, HumanBodyBones.RightHand) < 0.45f);
        var held = Joints("pickUp", 1.6f);
        // By 1.6 s the hand has come back up, in front of the body and above 0.8 m.
        Assert.True(held[(int)HumanBodyBones.RightHand].Z > 0.2f && Y(held, HumanBodyBones.RightHand) > 0.8f);
        var start = Joints("putDown", 0);
        // Putting down has to begin within 5 cm of where picking up left the hand, or the arm
        // would jump between the two clips.
        Assert.True(Vector3.Distance(start[(int)HumanBodyBones.RightHand], held[(int)HumanBodyBones.RightHand]) < 0.05f);
    }

    [Fact]
    public void Props_and_the_icon_move_by_transform_curves()
    {
        // The last argument is the number of decimals compared, so the door's Y must be -100 to
        // one decimal and the drawer's Z 0.35 to two.
        Assert.Equal(-100f, Clip("fridgeDoor").TransformCurves[0].Curve.Sample(1.2f).Y, 1);
        Assert.Equal(0.35f, Clip("fridgeDrawer").TransformCurves[0].Curve.Sample(0.8f).Z, 2);
        Assert.Equal(ClipProperty.LocalScale, Clip("IconAnim").TransformCurves[0].Property);
        Assert.NotNull(Controller("fridgeDoor").Layers[0].FindState("fridgeDoor"));
        Assert.NotNull(Controller("fridgeDrawer").Layers[0].FindState("fridgeDrawer"));
    }
}

public sealed class ClipStartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the files read on a worker, still being read as the engine sets up: found at the first look-up
    public void Start_up_registers_every_clip_controller_and_sound_by_name(bool readOnAWorker)
    {
        // nothing registered by an earlier test may stand in for what this start registers
        AssetDatabase.Clear();
        // Needed besides the line above: AnimationAssets keeps its own clips and controllers,
        // apart from what AssetDatabase holds.
        AnimationAssets.Clear();
        if (readOnAWorker) AnimationAssets.BeginReading(RepoAssets.Root);
        AnimationAssets.Initialize(RepoAssets.Root);
        SoundLibrary.Initialize(RepoAssets.Root);
        Assert.NotNull(AssetDatabase.Get<AnimatorController>("child"));
        Assert.NotNull(AssetDatabase.Get<AnimationClip>("IconAnim"));
        Assert.Null(AssetDatabase.Get<AnimatorController>("no such controller"));
        // Both ways of asking must lead to the same clip, whether by the sound library or by the
        // general asset look-up.
        Assert.Equal(SoundLibrary.Get("DoorSoundSFX"), AssetDatabase.Get<AudioClip>("DoorSoundSFX"));
        Assert.Empty(AnimationAssets.Validate(RepoAssets.Root));
        Assert.Empty(SoundLibrary.Validate(RepoAssets.Root));
    }

    [Fact]
    public void The_validate_check_reports_each_broken_file_with_its_folder_and_field()
    {
        // A fresh GUID keeps runs from meeting each other's files.
        string root = Path.Combine(Path.GetTempPath(), "hh-anim-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "clips"));
            Directory.CreateDirectory(Path.Combine(root, "animators"));
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            File.WriteAllText(Path.Combine(root, "clips", "wave.clip.json"), """{ "length": 1, "keys": [ { "t": 0, "joints": { "Head": [0, 0, 0] } } ] }""");
            File.WriteAllText(Path.Combine(root, "clips", "bad.clip.json"), """{ "length": -2 }""");
            // State a refers to a sound clip and state b to the one that fails to load, so the
            // single bad length also causes an error in the controller that uses it.
            File.WriteAllText(Path.Combine(root, "animators", "kid.controller.json"), """{ "layers": [ { "name": "Base", "states": [ { "name": "a", "clip": "wave" }, { "name": "b", "clip": "bad" } ] } ] }""");
            File.WriteAllText(Path.Combine(root, "sounds", "sounds.json"), """{ "sounds": { "x": { "length": 1, "voices": [ { "wave": "sine", "gain": "loud" } ] } } }""");

            var errors = AnimationAssets.Validate(root).Concat(SoundLibrary.Validate(root)).Select(e => e.ToString()).ToArray();
            // Compared in order: clips, then controllers, then sounds. Each file is a single line
            // of JSON, which is why the line number is 1 in all three.
            Assert.Equal(new[]
            {
                "clips/bad.clip.json:1: $.length: 'length' must be greater than 0, found -2",
                "animators/kid.controller.json:1: $.layers[0].states[1].clip: unknown clip 'bad' (no assets/clips/bad.clip.json)",
                "sounds/sounds.json:1: $.sounds.x.voices[0].gain: expected a number, found the text \"loud\"",
            }, errors);
        }
        finally { Directory.Delete(root, true); }
    }
}
