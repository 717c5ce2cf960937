/*
 * Tests the small scene components that wait for an animator state to pass a point and then play a
 * sound, swap an object or start another state. Most tests load an empty scene, build an inactive
 * actor, attach the action and hold its state exactly at the threshold with time stopped. Nothing
 * may have happened by then; Resume lets a little game time pass and the effect must appear.
 * Time.TimeScale is global, so a held test stays frozen until Resume sets it back to 1.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class SceneActionTests : EnemyFixture
{
    /// <summary>
    /// Each state lasts one second, so a normalized time of 0.3 is also 0.3 s of play, and the
    /// numbers in these tests can be read either way.
    /// </summary>
    static readonly string[] States =
    {
        "GirlThrow", "Spell", "pointingdoorbell", "GrabCamera", "attack", "GrannyScream", "scream", "terrified", "spray", "slip",
        "talking", "dropItem", "paint", "crawling", "fridgeDoor", "fridgeDrawer", "first", "second",
    };

    GTSoundManager sound = null!;

    /// <summary>An actor whose animator knows every state the actions wait for (1 s each, not looping).</summary>
    GameObject Actor(string name = "Actor")
    {
        var go = At(name, Vector3.Zero);
        // Left inactive so that a test can add its action and set the fields before anything
        // wakes; HoldAt or the test itself activates it.
        go.SetActive(false);
        Animated(go, States);
        return go;
    }

    /// <summary>
    /// Without sound the field stays null, so such a test checks the log rather than calling
    /// Effect.
    /// </summary>
    void Empty(bool withSound = true) => Load(() => { if (withSound) sound = SoundManager(); });

    /// <summary>Activates the actor with <paramref name="state"/> held (time scale 0) at exactly <paramref name="threshold"/>.</summary>
    Animator HoldAt(GameObject actor, string state, float threshold)
    {
        // The actor is activated before Play so that its animator is running, and time stops
        // before any frame is stepped. The three frames therefore let the action check its state
        // while the position stays exactly on the threshold.
        actor.SetActive(true);
        var a = actor.GetComponent<Animator>()!;
        a.Play(state, 0, threshold);
        Time.TimeScale = 0f;
        host.StepFrames(3);
        return a;
    }

    /// <summary>
    /// The default 0.05 s moves a held state from 0.3 to about 0.35, enough to pass its threshold
    /// without reaching later events.
    /// </summary>
    void Resume(float seconds = 0.05f)
    {
        Time.TimeScale = 1f;
        host.Advance(seconds);
    }

    string? Effect() => LastEffect(sound);

    /// <summary>
    /// Each threshold is the last position at which the sound must stay silent. The shiver has 0,
    /// so even there the state has to have moved before it plays.
    /// </summary>
    [Theory]
    [InlineData(typeof(GrannyScream), "GrannyScream", 0.3f, "granny")]
    [InlineData(typeof(PlaySound), "scream", 0.1f, "granny")]
    [InlineData(typeof(PlayShiveringSound), "terrified", 0f, "shiver")]
    [InlineData(typeof(SpraySound), "spray", 0.2f, "spray")]
    [InlineData(typeof(GrandpaFallingSound), "slip", 0.1f, "fall")]
    public void A_sound_plays_once_only_when_its_state_is_strictly_past_its_threshold_and_waits_while_paused(Type action, string state, float threshold, string clip)
    {
        Empty();
        var actor = Actor();
        actor.AddComponent(action);
        HoldAt(actor, state, threshold);
        Assert.Null(Effect());
        Resume();
        Assert.Equal(clip, Effect());

        // Clearing the clip makes a second play visible. Replaying from 0 for half a second passes
        // every threshold listed above, the highest being 0.3, so a null clip shows that the
        // action fired only once.
        sound.audioSource_Sounds!.Clip = null;
        actor.GetComponent<Animator>()!.Play(state, 0, 0f);
        host.Advance(0.5f);
        Assert.Null(Effect());
    }

    [Theory]
    [InlineData(typeof(GrannyScream))]
    [InlineData(typeof(SpraySound))]
    [InlineData(typeof(GrandpaFallingSound))]
    [InlineData(typeof(PlayShiveringSound))]
    public void Sounds_marked_if_present_are_skipped_without_a_sound_manager(Type action)
    {
        Empty(withSound: false);
        var actor = Actor();
        actor.AddComponent(action);
        actor.SetActive(true);
        // All four states are played whichever action is under test, so its own state is among
        // them, and 0.5 is past each of these actions' thresholds.
        foreach (var s in new[] { "GrannyScream", "spray", "slip", "terrified" })
        {
            actor.GetComponent<Animator>()!.Play(s, 0, 0.5f);
            host.StepFrames(2);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_state_already_past_its_threshold_when_the_action_first_runs_fires_at_the_first_check()
    {
        Empty();
        var actor = Actor();
        var light = Obj("Light", null, active: false);
        actor.AddComponent<LightOn>().gameLight = light;
        actor.SetActive(true);
        // The state starts at 0.9, so the action never sees it cross 0.3. One frame is enough
        // because the check compares the position and does not look for a crossing.
        actor.GetComponent<Animator>()!.Play("pointingdoorbell", 0, 0.9f);
        host.StepFrame();
        Assert.True(light.ActiveSelf);
    }

    [Fact]
    public void Throw_spell_and_light_switch_their_objects_past_30_percent()
    {
        Empty();
        var thrower = Actor("Girl");
        var ball = Obj("Ball", thrower.Transform);
        thrower.AddComponent<ThrowAnimation>().itemInHand = ball;
        var caster = Actor("Witch");
        var granny = Obj("Granny");
        var bottle = Obj("Bottle", null, active: false);
        var spell = caster.AddComponent<SpellAnimation>();
        spell.standingGranny = granny;
        spell.grannyInBottle = bottle;
        var pointer = Actor("Father");
        var lamp = Obj("Lamp", null, active: false);
        pointer.AddComponent<LightOn>().gameLight = lamp;

        // The first hold stops time for the whole scene, so the three actors wait together at 0.3
        // and a single Resume releases them all.
        HoldAt(thrower, "GirlThrow", 0.3f);
        HoldAt(caster, "Spell", 0.3f);
        HoldAt(pointer, "pointingdoorbell", 0.3f);
        Assert.True(ball.ActiveSelf && granny.ActiveSelf && !bottle.ActiveSelf && !lamp.ActiveSelf);
        Resume();
        Assert.False(ball.ActiveSelf);
        Assert.False(granny.ActiveSelf);
        Assert.True(bottle.ActiveSelf);
        Assert.True(lamp.ActiveSelf);
    }

    [Fact]
    public void GrabCamera_does_nothing_at_100_percent_and_closes_the_view_past_110_percent()
    {
        Empty();
        var actor = Actor();
        var cam = At("Cam", Vector3.Zero).AddComponent<Camera>();
        actor.AddComponent<GrabCamera>()._camera = cam;
        // A state that does not loop keeps counting past 1 here. Resuming from 1 gives about 1.05,
        // still short of 1.1, so the view stays at 60; the second hold starts at 1.1 itself, and
        // only the time after it narrows the view to 1.
        HoldAt(actor, "GrabCamera", 1f);
        Resume(0.05f);
        Assert.Equal(60f, cam.FieldOfView);
        HoldAt(actor, "GrabCamera", 1.1f);
        Assert.Equal(60f, cam.FieldOfView);
        Resume(0.05f);
        Assert.Equal(1f, cam.FieldOfView);
    }

    [Theory]
    [InlineData(false, 0.45f)]
    [InlineData(true, 0.45f * GrannyAttack.ReducedFlashShare)]
    public void GrannyAttack_shows_its_image_at_once_faint_with_reduced_flashing_and_hides_it_past_80_percent(bool reduced, float alpha)
    {
        Empty();
        // The preference is stored before the actor is activated, so it is already there when the
        // action first shows the image.
        Prefs.SetInt(GTConstants.kKEYREDUCEDFLASH, reduced ? 1 : 0);
        var actor = Actor();
        var image = Obj("AttackImage", null, active: false);
        var picture = image.AddComponent<Image>();
        picture.Color = new Color(0.75f, 0f, 0.05f, 0.45f);
        actor.AddComponent<GrannyAttack>()._GrannyAttackImage = image;
        HoldAt(actor, "attack", 0.8f);
        // The image is already visible while the state is held at 0.8, so showing it does not wait
        // for the threshold; only hiding it does.
        Assert.True(image.ActiveSelf);
        Assert.Equal(alpha, picture.Color.A, 3);
        Resume();
        Assert.False(image.ActiveSelf);
    }

    [Theory]
    [InlineData("dropItem", "spray")]
    [InlineData("paint", null)]
    public void ChangeTexture_swaps_the_portrait_sets_off_crawling_after_its_target_and_sprays_only_for_dropItem(string state, string? clip)
    {
        Empty();
        var actor = Actor();
        var chase = actor.AddComponent<ChasePlayer>();
        // Starts disabled so that the later assert can only pass if ChangeTexture switched the
        // chase on.
        chase.Enabled = false;
        var portrait = At("Portrait", Vector3.Zero);
        var renderer = portrait.AddComponent<MeshRenderer>();
        var plain = renderer.Material;
        var painted = new Material { Color = Color.Red };
        var change = actor.AddComponent<ChangeTexture>();
        change.portrait = portrait;
        change.paintedImage = painted;
        change._AnimationName = state;
        // At exactly 0.4 the portrait must still have the material it began with. Passing that
        // point triggers the swap, the crawling state and the chase together.
        HoldAt(actor, state, 0.4f);
        Assert.Same(plain, renderer.Material);
        Resume();
        Assert.Same(painted, renderer.Materials[0]);
        Assert.Equal("crawling", State(actor.GetComponent<Animator>()!));
        Assert.True(chase.Enabled);
        // The swap happens for both states, but the spray sound depends on the name: for paint no
        // effect has been played at all.
        Assert.Equal(clip, Effect());
    }

    [Fact]
    public void PlayCutSceneSounds_plays_the_music_then_the_cry_and_2_s_of_game_time_later_the_running()
    {
        Empty();
        var actor = Actor();
        actor.AddComponent<PlayCutSceneSounds>();
        HoldAt(actor, "talking", 0.3f);
        Assert.Equal("cut", Effect());
        Resume();
        Assert.Equal("omg", Effect());
        // About 1.55 s of game time have now passed since the cry. The 3 s spent paused must not
        // count, or the running sound would already have replaced it; the last 0.6 s bring the
        // total to about 2.15 s, past the 2 s delay.
        host.Advance(1.5f);
        Time.TimeScale = 0f;
        host.Advance(3f);
        Assert.Equal("omg", Effect());
        Resume(0.6f);
        Assert.Equal("run", Effect());
    }

    [Fact]
    public void DoubleAnimationScript_shows_the_enemy_and_sets_the_character_walking_after_its_first_state()
    {
        Empty();
        var actor = Actor();
        var agent = actor.AddComponent<NavMeshAgent>();
        agent.Enabled = false;
        var chase = actor.AddComponent<ChasePlayer>();
        chase.Enabled = false;
        var enemy = Obj("Enemy", null, active: false);
        var d = actor.AddComponent<DoubleAnimationScript>();
        d._Enemy = enemy;
        d.time = 0.5f;
        d._FirstAnimationName = "first";
        d._SecondAnimationName = "second";
        // The hold uses the same 0.5 as the time field, so the enemy must still be hidden, and the
        // agent and chase are enabled only once that point is passed.
        HoldAt(actor, "first", 0.5f);
        Assert.False(enemy.ActiveSelf);
        Resume();
        Assert.True(enemy.ActiveSelf);
        Assert.True(agent.Enabled);
        Assert.True(chase.Enabled);
        Assert.Equal("second", State(actor.GetComponent<Animator>()!));
    }

    [Fact]
    public void The_fridge_opens_past_the_threshold_and_its_drawer_once_the_watched_state_has_played_through()
    {
        Empty();
        var actor = Actor();
        actor.SetActive(true);
        var door = Animated(At("Door", Vector3.Zero), "fridgeDoor");
        var drawer = Animated(At("Drawer", Vector3.Zero), "fridgeDrawer");
        var director = At("Director", Vector3.Zero);
        director.SetActive(false);
        var tasks = director.AddComponent<DifferentTasksInCutScenes>();
        tasks.anim = actor.GetComponent<Animator>();
        tasks.fridgeDoor = door;
        tasks.fridgeDrawer = drawer;
        tasks._AnimationName = "talking";
        director.SetActive(true);
        // The watched state runs from 0.2 to 0.25 with the door idle, then to 0.45, where the door
        // has opened. At 0.85 the drawer still waits, and only at 1.15, after the full second,
        // does it open.
        actor.GetComponent<Animator>()!.Play("talking", 0, 0.2f);
        host.Advance(0.05f);
        Assert.Equal("Idle", State(door));
        host.Advance(0.2f);
        Assert.Equal("fridgeDoor", State(door));
        host.Advance(0.4f);
        Assert.Equal("Idle", State(drawer));
        host.Advance(0.3f);
        Assert.Equal("fridgeDrawer", State(drawer));
    }

    [Fact]
    public void OnAnimation_moves_the_item_into_the_hand_and_skips_unset_objects()
    {
        Empty();
        var actor = Actor();
        actor.SetActive(true);
        var a = actor.GetComponent<Animator>()!;
        var down = Obj("Remote");
        var hand = Obj("RemoteInHand", null, active: false);
        var on = At("Watcher", Vector3.Zero);
        on.SetActive(false);
        var o = on.AddComponent<OnAnimation>();
        o.anim = a;
        o.downItem = down;
        o.itemInHand = hand;
        o._AnimationName = "second";
        o.time = 0.5f;
        // This second watcher follows the same state but has no items set. It must pass over the
        // missing objects without logging an error.
        var half = At("Half", Vector3.Zero);
        half.SetActive(false);
        var o2 = half.AddComponent<OnAnimation>();
        o2.anim = a;
        o2._AnimationName = "second";
        on.SetActive(true);
        half.SetActive(true);
        // One frame from 0.45 stays below the 0.5 limit, and the next 0.1 s goes past it.
        a.Play("second", 0, 0.45f);
        host.StepFrame();
        Assert.True(down.ActiveSelf);
        host.Advance(0.1f);
        Assert.False(down.ActiveSelf);
        Assert.True(hand.ActiveSelf);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_deactivated_action_stops_waiting_and_does_not_start_again_when_reactivated()
    {
        Empty();
        var actor = Actor();
        var light = Obj("Light", null, active: false);
        actor.AddComponent<LightOn>().gameLight = light;
        actor.SetActive(true);
        // This frame lets the action begin waiting. Deactivating the actor ends that wait, and
        // since the action starts only once, a state at 0.5, well past 0.3, no longer turns the
        // light on.
        host.StepFrame();
        actor.SetActive(false);
        actor.SetActive(true);
        actor.GetComponent<Animator>()!.Play("pointingdoorbell", 0, 0.5f);
        host.Advance(0.2f);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void ChangeAnimation_plays_its_state_when_it_first_runs()
    {
        Empty();
        var actor = Actor();
        actor.AddComponent<ChangeAnimation>()._Animation = "talking";
        actor.SetActive(true);
        host.StepFrame();
        Assert.Equal("talking", State(actor.GetComponent<Animator>()!));
    }

    [Fact]
    public void scaleEffect_pulses_x_and_y_to_1_1_and_back_each_second_and_never_touches_z()
    {
        Empty();
        var icon = At("Icon", Vector3.Zero);
        // Z differs from x and y so that a pulse writing one value to all three axes would be
        // noticed; it is compared exactly, while x and y allow for rounding.
        icon.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        icon.SetActive(false);
        icon.AddComponent<scaleEffect>();
        icon.SetActive(true);
        host.StepFrame();
        host.Advance(1f);
        Assert.Equal(1.1f, icon.Transform.LocalScale.X, 2);
        Assert.Equal(1.1f, icon.Transform.LocalScale.Y, 2);
        host.Advance(1f);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 2);
        Assert.Equal(0.5f, icon.Transform.LocalScale.Z);
    }
}
