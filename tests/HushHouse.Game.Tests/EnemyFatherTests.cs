/*
 * Tests FatherScript on its own in a small made-up scene, in its picking and its dropping mode.
 * Scene builds the father, his three baby objects, two walking targets, the lights and, if wanted,
 * a camera. Spot then lays a trigger over him, and each tagged spot asks for the next step of his
 * routine. The tests advance the clock in short pieces and check flags, animator states and the
 * chase target between steps, so the order of the calls matters throughout.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class EnemyFatherTests : EnemyFixture
{
    GameObject father = null!, babyInHand = null!, babyDown = null!, babyInCot = null!, lights = null!, second = null!, third = null!, clock = null!;
    FatherScript script = null!;
    ChasePlayer chase = null!;
    /// <summary>
    /// Stays null when the scene is built without a camera.
    /// </summary>
    CameraScript? camera;
    Animator anim = null!;
    /// <summary>
    /// Counts the spots made so far, which gives each one its own name.
    /// </summary>
    int spots;

    void Scene(FatherScript.type mode, bool withCamera = true)
    {
        Load(() =>
        {
            father = At("Father", Vector3.Zero);
            // The script is given only bow, walkOn and point below. The state walk must exist as
            // well, because the later bows of the picking mode end in it.
            anim = Animated(father, "bow", "walkOn", "point", "walk");
            var body = father.AddComponent<CapsuleCollider>();
            body.IsTrigger = true;
            body.Center = new Vector3(0, 0.9f, 0);
            body.Height = 1.8f;
            chase = father.AddComponent<ChasePlayer>();
            // One baby is shown at a time: in his arms when he is to drop it, on the floor when he
            // is to pick it up. The cot copy starts hidden in both modes.
            babyInHand = Obj("BabyInHand", father.Transform, active: mode == FatherScript.type.dropping);
            babyDown = Obj("BabyDown", null, active: mode == FatherScript.type.picking);
            babyInCot = Obj("BabyInCot", null, active: false);
            lights = Obj("Lights");
            // Both targets start inactive, so a test can tell from them when the script has sent
            // him on.
            second = At("Second", new Vector3(10, 0, 0)); second.SetActive(false);
            third = At("Third", new Vector3(20, 0, 0)); third.SetActive(false);
            clock = At("WallClock", new Vector3(0, 2, 5));
            GameObject? cam = null;
            if (withCamera)
            {
                cam = At("CutSceneCamera", new Vector3(0, 2, -5));
                camera = cam.AddComponent<CameraScript>();
            }
            script = father.AddComponent<FatherScript>();
            script.firstAnimation = "bow";
            script.secondAnimation = "walkOn";
            script.thirdAnimation = "point";
            script.anim = anim;
            script.babyInHand = babyInHand;
            script.babyDown = babyDown;
            script.babyInCot = babyInCot;
            script.lights = lights;
            script.secondTarget = second;
            script.thirdTarget = third;
            script._camera = cam;
            script._wallClock = clock;
            script.mode = mode;
        });
    }

    /// <summary>A trigger spot laid over the father (it counts only when tagged "PlayAnimation").</summary>
    GameObject Spot(string tag = "PlayAnimation")
    {
        // The spot begins far away and is moved onto the father two frames later, so the overlap
        // begins as a fresh contact. It takes his position at that moment, wherever he has got to.
        var s = At("Spot" + spots++, new Vector3(30, 0, 30), tag: tag);
        Box(s, new Vector3(1, 1, 1), trigger: true);
        host.StepFrames(2);
        s.Transform.Position = father.Transform.Position;
        host.StepFrames(3);
        return s;
    }

    [Fact]
    public void Picking_first_bow_takes_the_baby_and_walks_on_then_every_later_bow_lays_it_in_the_cot_and_walks()
    {
        Scene(FatherScript.type.picking);
        host.StepFrame();
        Assert.True(script.bowDown);

        var first = Spot();
        Assert.False(first.ActiveSelf);
        Assert.Equal("bow", State(anim));
        Assert.False(script.bowDown);
        // The checks after 0.3 s and 0.5 s lie on either side of the moment in the bow when the
        // baby changes place.
        host.Advance(0.3f);
        Assert.True(babyDown.ActiveSelf);           // not before 40 % of the bow
        host.Advance(0.2f);
        Assert.False(babyDown.ActiveSelf);
        Assert.True(babyInHand.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Same(second, chase.target);
        Assert.Equal("walkOn", State(anim));
        Assert.True(script.bowDown && script.flag && script.flag2 && !script.walk);

        // Run twice to show that the third bow does the same as the second, and does not return to
        // the picking step or stop the routine.
        for (int bow = 0; bow < 2; bow++)
        {
            Spot();
            Assert.Equal("bow", State(anim));
            host.Advance(0.5f);
            Assert.False(babyInHand.ActiveSelf);
            Assert.True(babyInCot.ActiveSelf);
            Assert.Same(third, chase.target);
            Assert.Equal("walk", State(anim));
            Assert.True(script.bowDown);
        }
    }

    [Fact]
    public void A_body_without_the_tag_starts_nothing_and_stays()
    {
        Scene(FatherScript.type.picking);
        // Same overlap as a real spot with only the tag different, so the tag alone must decide.
        var stray = Spot("Door");
        host.Advance(1f);
        Assert.True(stray.ActiveSelf);
        Assert.True(script.bowDown);
        Assert.Equal("Idle", State(anim));
    }

    [Fact]
    public void Dropping_puts_the_baby_down_walks_on_then_points_switches_the_lights_off_and_turns_the_camera_to_the_clock()
    {
        Scene(FatherScript.type.dropping);
        Spot();
        Assert.Equal("bow", State(anim));
        host.Advance(0.5f);
        Assert.False(babyInHand.ActiveSelf);
        Assert.True(babyDown.ActiveSelf);
        // The baby is down, but the walk to the second target has to wait for the end of the bow.
        Assert.False(second.ActiveSelf);

        var early = Spot();                          // the bow routine still runs: hidden, starts nothing
        Assert.False(early.ActiveSelf);
        Assert.Equal("bow", State(anim));

        host.Advance(0.5f);
        Assert.True(second.ActiveSelf);
        Assert.Same(second, chase.target);
        Assert.Equal("walkOn", State(anim));
        Assert.True(script.pointing);
        Assert.False(script.bowDown);

        // With pointing set, the next spot leads to the gesture instead of another bow.
        Spot();
        Assert.Equal("point", State(anim));
        Assert.False(script.pointing);
        // Counted from here, the lights are off by 0.4 s, he walks on by 0.9 s, and the camera
        // turns between 2.2 s and 2.5 s.
        host.Advance(0.4f);
        Assert.False(lights.ActiveSelf);
        Assert.False(third.ActiveSelf);
        host.Advance(0.5f);
        Assert.Same(third, chase.target);
        Assert.Equal("walkOn", State(anim));
        host.Advance(1.3f);
        Assert.Null(camera!.target);
        host.Advance(0.3f);
        Assert.Same(clock.Transform, camera.target);

        // Once the routine is through, a further spot is still hidden but changes nothing else.
        var later = Spot();
        Assert.False(later.ActiveSelf);
        Assert.Equal("walkOn", State(anim));
    }

    [Fact]
    public void A_dropping_father_without_a_camera_reports_it_once_and_still_walks_on()
    {
        Scene(FatherScript.type.dropping, withCamera: false);
        Spot();
        // 1.2 s covers the whole bow, and the 3 s after the second spot cover the gesture and the
        // moment when the camera would have turned.
        host.Advance(1.2f);
        Spot();
        host.Advance(3f);
        Assert.Same(third, chase.target);
        // Exactly one error must name the field: none would hide the gap, and more would mean it
        // is reported repeatedly.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("_camera", StringComparison.Ordinal));
    }
}
