/*
 * Drives the levels of the Gameplay scene through the test host and checks that the cut scenes'
 * timed actions, and the house characters' routines, have their visible effect. A test usually
 * calls Play to get past the opening, then hands the level record it returns to EndScene or
 * IntermediateScene, which put the child on the trigger and return the running scene. Under and
 * State then pick out objects and animator states while the host is stepped. Play must come first,
 * because the helpers rely on the loaded scene, on the child's handler instance and on the adult
 * being out of the way. The chosen level and the preferences are static state, so they are written
 * before the scene loads.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The timed scene actions and the house characters in the levels' own cut scenes: each fires in its scene, in order, and its effect shows.</summary>
public sealed class CutSceneActionsTests : GameplayAssets
{
    // cut scenes hide the child while their own figure plays it
    GameObject Child => VEPlayerTriggerHandler.instance!.GameObject;

    /// <summary>
    /// Takes the level counted from 1 and returns its record with play under way: the opening has
    /// run, the objective is confirmed and the adult is gone. It fails if the objective screen does
    /// not open within 20 seconds of game time.
    /// </summary>
    VELevelParameters Play(int level)
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        // With this key at 0 the first sight of the adult pauses the game and opens the trap
        // tutorial, which would stop the timed actions from advancing.
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        // The stored level counts from 0, so Play(7) stores 6.
        GTSessionManager._selectedLvl = level - 1;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var objective = GTGamePlayUIManager.instance!._ObjectiveScreen!;
        Assert.True(host.AdvanceUntil(() => objective.ActiveSelf, 20f));
        objective.GetComponent<GTObjectiveControl>()!.OKButtonClick();
        host.StepFrames(2);
        // The child is moved about by hand below, and an adult left active could see or catch it
        // and start the game over scene instead. It is switched off before the next line drops the
        // reference to it.
        VELevelParameters.instance!._Enemy?.SetActive(false);
        VELevelParameters.instance._Enemy = null;   // and stays out after a cut scene
        return VELevelParameters.instance!;
    }

    /// <summary>Reaches the level's goal (putting the carried thing down where there is one); its end cut scene starts.</summary>
    GameObject EndScene(VELevelParameters record)
    {
        var goal = record._destinationPoint!;
        // An inactive goal cannot notice the child, so it is switched on before the child is put
        // there.
        goal.SetActive(true);
        Child.Transform.Position = goal.Transform.Position + new Vector3(0, 0.05f, 0);
        // The position was written straight to the transform, so physics has to take it over
        // before the frames that are to detect the contact.
        Physics.SyncTransforms();
        host.StepFrames(3);
        // The child was set down at the goal without carrying anything there, so the delivery is
        // reported by a direct call. In a level with no CarryCourse this is skipped, and reaching
        // the goal must start the scene alone.
        if (record.GetComponentInChildren<CarryCourse>() is { } course) course.Delivered();
        Assert.True(record._cutScene!.ActiveSelf);
        return record._cutScene;
    }

    /// <summary>
    /// Throws with the path and the root's name, so a renamed object fails where it is looked up
    /// and not later as a null reference. It also finds objects that are still switched off, such
    /// as a glass not yet in the hand.
    /// </summary>
    static GameObject Under(GameObject root, string path) => root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no {path} under {root.Path}");

    /// <summary>
    /// Reads layer 0 only; the object must carry an Animator itself, not on a child.
    /// </summary>
    static string State(GameObject go) => go.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// Loads the scene itself instead of calling Play, because Play only returns once the opening
    /// watched here is over.
    /// </summary>
    [Fact]
    public void Level_1_opens_with_the_father_s_routine_baby_to_the_cot_light_off_then_the_camera_on_the_wall_clock()
    {
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        GTSessionManager._selectedLvl = 0;
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var scene = Find("/CutScenes/GameStartCutScene");
        var father = Under(scene, "Father");
        var routine = father.GetComponent<FatherScript>()!;
        var cot = Under(scene, "SleepingChild");
        var lamp = Find("/House/Lights").Transform.Find("Light_U1")!.GameObject;
        var clock = Find("/Props/U1_Clock").Transform;
        var view = Under(scene, "FatherCamera").GetComponent<CameraScript>()!;
        var order = new List<string>();
        // Runs for at most 13 seconds of game time and stops early once all three events are in.
        // An event is noted in the first frame it holds, and Contains keeps it from being noted
        // twice. Two events first seen in the same frame are listed in the order of the checks
        // below, so that case passes as well.
        for (float t = 0; t < 13f && order.Count < 3; t += host.FrameTime)
        {
            host.StepFrame();
            // Both halves are needed: the baby must have left the father's hand as well as
            // appeared in the cot, or it would show twice or not at all.
            if (!order.Contains("cot") && cot.ActiveSelf && !Under(father, "BabyInHand").ActiveSelf) order.Add("cot");
            if (!order.Contains("light") && !lamp.ActiveSelf) order.Add("light");
            if (!order.Contains("clock") && view.target == clock) order.Add("clock");
        }
        // Comparing the whole list catches a wrong order and a missing event alike: if the lamp
        // never went off, the list would be cot, clock.
        Assert.Equal(new[] { "cot", "light", "clock" }, order, StringComparer.Ordinal);
        Assert.Equal(FatherScript.type.dropping, routine.mode);
        Assert.True(host.AdvanceUntil(() => GTGamePlayUIManager.instance!._ObjectiveScreen!.ActiveSelf, 6f), "the opening never handed over to the objective");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Level_1_ends_with_the_child_switching_the_lamp_on_part_way_through_the_gesture()
    {
        var record = Play(1);
        var lamp = Find("/House/Lights").Transform.Find("Light_U1")!.GameObject;
        // Starts from a dark lamp, so that its coming on can be put down to the child's gesture.
        lamp.SetActive(false);
        var scene = EndScene(record);
        var kid = Under(scene, "Kid");
        // An early sample, 0.15 s in: the gesture is already playing but must not have worked the
        // switch yet.
        host.Advance(0.15f);
        Assert.Equal("pointingdoorbell", State(kid));
        Assert.False(lamp.ActiveSelf, "the lamp is on before the hand reaches the switch");
        Assert.True(host.AdvanceUntil(() => lamp.ActiveSelf, 2f), "the lamp never came on");
        // Normalized time is the share of the clip played, so the lamp may come on only after 30
        // percent of the gesture; in a clip of 2 s that is after 0.6 s.
        Assert.True(kid.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.3f);
    }

    /// <summary>Walks the child into the level's cut-scene checkpoint; its intermediate cut scene starts.</summary>
    GameObject IntermediateScene(VELevelParameters record, string point)
    {
        // The checkpoint is looked up from the level's own record, so the name must exist in that
        // level, as KitchenTap does in level 7.
        var at = record.Transform.Find(point)!.GameObject;
        at.SetActive(true);
        Child.Transform.Position = at.Transform.Position;
        Physics.SyncTransforms();
        host.StepFrames(3);
        Assert.True(record._intermediateCutScene!.ActiveSelf);
        return record._intermediateCutScene;
    }

    [Fact]
    public void At_level_7_s_kitchen_tap_the_spray_sounds_and_the_glass_is_taken_from_the_counter_into_the_hand()
    {
        // Play runs first, as the argument, so the scene objects looked up below belong to the
        // freshly loaded level.
        var scene = IntermediateScene(Play(7), "KitchenTap");
        var manager = GTSoundManager.instance_!;
        var onCounter = Under(scene, "GlassOnCounter");
        var inHand = Under(scene, "Kid/GlassInHand");
        var order = new List<string>();
        for (float t = 0; t < 3f && order.Count < 2; t += host.FrameTime)
        {
            host.StepFrame();
            if (!order.Contains("spray") && manager.audioSource_Sounds?.Clip == manager.SpraySFX) order.Add("spray");
            // The glass counts as taken only when one copy is shown and the other hidden; checking
            // the hand alone would let two glasses pass.
            if (!order.Contains("glass") && inHand.ActiveSelf && !onCounter.ActiveSelf) order.Add("glass");
        }
        Assert.Equal(new[] { "spray", "glass" }, order, StringComparer.Ordinal);
        var body = Child.Transform.Find("Body")!.GameObject;
        // Cut scenes hide the child's body, so its return together with the scene's end shows that
        // control went back to the player.
        Assert.True(host.AdvanceUntil(() => body.ActiveSelf && !scene.ActiveSelf, 4f), "the child is back in play after the tap");
        Assert.Empty(Errors);
    }

    [Fact]
    public void At_level_3_s_soda_the_fridge_door_opens_then_the_drawer_slides_out_and_the_soda_drops_where_the_child_picks_it_up()
    {
        var record = Play(3);
        // This is the soda the child will carry, a separate object from the one that the cut scene
        // animates.
        var thing = Find("/Levels/Level3/Carry/Thing");
        var scene = IntermediateScene(record, "Soda");
        var door = Under(scene, "FridgeFrame/FridgeDoor");
        var drawer = Under(scene, "DrawerFrame/FridgeDrawer");
        var soda = Under(scene, "DrawerFrame/FridgeDrawer/Soda");
        var kid = Under(scene, "Kid");
        var order = new List<string>();
        // Taken before the loop, since the drawer may already be moving by the time its state has
        // been noted.
        float drawerZ = drawer.Transform.Position.Z;
        for (float t = 0; t < 4f && order.Count < 3; t += host.FrameTime)
        {
            host.StepFrame();
            if (!order.Contains("reach") && State(kid) == "pickUp") order.Add("reach");
            if (!order.Contains("door") && State(door) == "fridgeDoor") order.Add("door");
            if (!order.Contains("drawer") && State(drawer) == "fridgeDrawer") order.Add("drawer");
        }
        Assert.Equal(new[] { "reach", "door", "drawer" }, order, StringComparer.Ordinal);
        Assert.False(thing.ActiveSelf, "the soda to carry waits in the fridge while the scene shows it");
        // the drawer slides out of the fridge, into the kitchen (south), and the soda drops to the floor
        Assert.True(host.AdvanceUntil(() => drawer.Transform.Position.Z < drawerZ - 0.3f, 2f), "the drawer stayed in the fridge");
        Assert.True(host.AdvanceUntil(() => soda.Transform.Position.Y < 0.1f, 2f), "the soda never left the drawer");
        // The animated soda must come to rest within 0.1 m of the one to carry, or the soda would
        // visibly jump when the scene hands over.
        Assert.InRange(Vector3.Distance(soda.Transform.Position, thing.Transform.Position), 0f, 0.1f);
        var body = Child.Transform.Find("Body")!.GameObject;
        Assert.True(host.AdvanceUntil(() => body.ActiveSelf && !scene.ActiveSelf, 3f), "the child is back in play after the fridge");
        // Checks the parents too: the soda could be switched on itself and still be out of sight
        // under an inactive one.
        Assert.True(thing.ActiveInHierarchy, "the soda waits on the floor to be picked up");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Plays four levels in a row, with Play loading the scene anew for each. Objects found in one
    /// level must therefore not be used after the next Play, and the variable for the scene is
    /// assigned again each time.
    /// </summary>
    [Fact]
    public void The_other_end_scenes_show_their_actions_the_thrown_watch_the_cracked_glass_the_bottle_the_visitor_walking_off()
    {
        var scene = EndScene(Play(4));
        var watch = Under(scene, "Kid/WatchInHand");
        Assert.True(host.AdvanceUntil(() => !watch.ActiveSelf, 2f), "the watch stays in the hand (ThrowAnimation)");
        Assert.NotNull(Under(scene, "Camera").GetComponent<lookAtTargetZ>()!.target);

        scene = EndScene(Play(8));
        var glass = Under(scene, "GlassTop").GetComponent<MeshRenderer>()!;
        // The colour before the crack is kept, so any change of it ends the wait and no particular
        // cracked colour is required.
        var clear = glass.Material.Color;
        var kid = Under(scene, "Kid");
        Assert.True(host.AdvanceUntil(() => glass.Material.Color != clear, 3f), "the glass top never cracked (ChangeTexture)");
        Assert.Equal("crawling", State(kid));
        Assert.True(kid.GetComponent<ChasePlayer>()!.Enabled, "the child crawls off");

        scene = EndScene(Play(13));
        var adult = Under(scene, "Adult");
        var bottle = Under(scene, "Bottle");
        Assert.True(host.AdvanceUntil(() => bottle.ActiveSelf && !adult.ActiveSelf, 3f), "the spell left the adult standing (SpellAnimation)");

        scene = EndScene(Play(15));
        var visitor = Under(scene, "Visitor");
        // The starting place is noted before the wait, so the distance checked later includes the
        // steps taken while waiting.
        var at = visitor.Transform.Position;
        Assert.True(host.AdvanceUntil(() => visitor.GetComponent<NavMeshAgent>()!.Enabled && State(visitor) == "walk", 3f), "the visitor never set off (DoubleAnimationScript)");
        host.Advance(1f);
        Assert.True(Vector3.Distance(at, visitor.Transform.Position) > 0.2f, "the visitor walks after the talk");
        var wheel = Under(scene, "Car/FL");
        var turned = wheel.Transform.LocalRotation;
        host.Advance(0.5f);
        Assert.NotEqual(turned, wheel.Transform.LocalRotation);   // VehicleWheelsRotation
        Assert.Empty(Errors);
    }

    [Fact]
    public void In_level_12_s_end_grandpa_takes_the_phone_to_his_ear_and_talks()
    {
        var scene = EndScene(Play(12));
        var phone = Under(scene, "Phone");
        var grandpa = Under(scene, "Grandpa");
        var head = grandpa.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head);
        Assert.NotNull(head);
        // Once its parent is the head bone, the phone follows the head without further code, which
        // is why the parent is compared and not just the distance.
        Assert.True(host.AdvanceUntil(() => phone.Transform.Parent == head, 3f), "the phone stayed on the table (pickUpThingsController2, pickObjectType phone)");
        Assert.Equal(PickUpHolding.PhonePosition, phone.Transform.LocalPosition);
        Assert.True(host.AdvanceUntil(() => State(grandpa) == "talking", 3f), "grandpa never talked into the phone");
        // the phone is at the ear while he talks: above the chest of a figure 1.8 m tall, beside the moving head
        Assert.InRange(phone.Transform.Position.Y - grandpa.Transform.Position.Y, 1.1f, 1.9f);
        // The lower bound keeps the phone from sitting at the head bone itself, the upper one from
        // floating away from the ear.
        Assert.InRange(Vector3.Distance(phone.Transform.Position, head!.Position), 0.05f, 0.2f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_garage_car_s_wheels_are_its_wheel_spinner_s_parked_still_and_rolling_about_the_axle_when_driven()
    {
        Play(9);
        var car = Find("/House/Furniture/G6_Car");
        var spinner = car.GetComponent<VehicleWheelsRotation>()!;
        var wheels = new[] { spinner.FL!, spinner.FR!, spinner.RL!, spinner.RR! };
        // Names are compared in field order, so two wheels swapped in the spinner would fail here.
        Assert.Equal(new[] { "FL", "FR", "RL", "RR" }, wheels.Select(w => w.Name), StringComparer.Ordinal);
        Assert.All(wheels, w => Assert.Same(car.Transform, w.Parent));
        // drawn live, so a turn shows (a baked part would stay where the house was built)
        Assert.All(wheels, w => Assert.False(w.GetComponentInChildren<MeshRenderer>()!.Static));
        // Level 9 is played without a cut scene here, and the spinner's speed is left as the scene
        // sets it, so the wheels must hold these rotations until the speed is changed below.
        var parked = wheels.Select(w => w.LocalRotation).ToArray();
        host.Advance(0.5f);
        Assert.Equal(parked, wheels.Select(w => w.LocalRotation));

        spinner.speed = 1f;
        var centres = wheels.Select(w => w.Position).ToArray();
        host.Advance(0.5f);
        for (int i = 0; i < wheels.Length; i++)
        {
            Assert.NotEqual(parked[i], wheels[i].LocalRotation);
            // Rolling must turn a wheel about its own origin; turning it about any other point
            // would shift its position. The check below it takes the absolute value, so the axis
            // may point either way, and 0.999 allows a tilt of about 2.5 degrees.
            Assert.True(Vector3.Distance(centres[i], wheels[i].Position) < 1e-4f, $"{wheels[i].Name} left its place");
            // the axle runs across the car: the tyre's axis stays along x while it rolls
            Assert.True(MathF.Abs(Vector3.Dot(wheels[i].Right, Vector3.UnitX)) > 0.999f, $"{wheels[i].Name} wobbles off its axle");
        }
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the sound is passed as a field name and the clip
    /// is fetched by reflection in the test. Using nameof makes a renamed field a build error.
    /// </summary>
    [Theory]
    [InlineData(5, "Mother", nameof(GTSoundManager.GrannyScreamSFX))]
    [InlineData(9, "Grandpa", nameof(GTSoundManager.OhMyGodSFX))]
    [InlineData(10, "Father", nameof(GTSoundManager.GrandpaFallingSFX))]
    [InlineData(14, "Girl", nameof(GTSoundManager.GrannyScreamSFX))]
    public void A_sound_action_plays_its_sound_when_its_character_s_state_comes(int level, string figure, string sound)
    {
        var scene = EndScene(Play(level));
        Assert.NotNull(Under(scene, figure));
        var manager = GTSoundManager.instance_!;
        var clip = (AudioClip)typeof(GTSoundManager).GetField(sound)!.GetValue(manager)!;
        Assert.True(host.AdvanceUntil(() => manager.audioSource_Sounds?.Clip == clip, 3f), $"{sound} never played in level {level}'s end scene");
    }

    [Fact]
    public void In_level_6_the_trike_s_wheel_turns_and_riding_past_the_desk_sets_the_girl_talking()
    {
        var scene = EndScene(Play(6));
        var wheel = Under(scene, "Trike/FrontWheel");
        var girl = Under(scene, "Girl");
        // Noted before the wait, so the wheel has the whole ride up to the girl's reaction in
        // which to turn.
        var start = wheel.Transform.LocalRotation;
        Assert.True(host.AdvanceUntil(() => State(girl) == "talking", 5f), "the girl never reacted to the trike (CutSceneEnemyTriggerHandler)");
        Assert.NotEqual(start, wheel.Transform.LocalRotation);   // TricycleScript
    }

    /// <summary>
    /// Needs no cut scene: both characters live under the level record and start their routines
    /// with play.
    /// </summary>
    [Fact]
    public void In_level_9_grandpa_stops_at_his_spot_and_the_mother_follows_him_there()
    {
        var record = Play(9);
        var grandpa = record.Transform.Find("HouseCharacters/Grandpa")!.GameObject;
        var mother = record.Transform.Find("HouseCharacters/Mother")!.GameObject;
        // An exact zero is meant: he has been halted, not merely slowed down.
        Assert.True(host.AdvanceUntil(() => grandpa.GetComponent<NavMeshAgent>()!.Speed == 0f, 20f), "grandpa never stopped");
        Assert.Equal("lookingdown", State(grandpa));
        // Gives the mother time to catch up, after which she must be both near him and standing
        // idle.
        host.Advance(4f);
        Assert.True(Vector3.Distance(grandpa.Transform.Position, mother.Transform.Position) <= 2.6f, "the mother did not follow grandpa");
        Assert.Equal("idle", State(mother));
    }

    [Fact]
    public void In_level_14_the_sister_runs_after_a_child_she_sees_and_her_touch_ends_nothing()
    {
        var record = Play(14);
        var girl = record.Transform.Find("HouseCharacters/Girl")!.GameObject;
        var chase = girl.GetComponent<ChasePlayer>()!;
        host.Advance(1f);
        // The control case: with the child elsewhere she must not be chasing, or the wait below
        // would prove nothing.
        Assert.False(chase.Enabled);
        // the child walks into her room, in her view
        Child.Transform.Position = girl.Transform.Position + new Vector3(0, 0, 2.5f);
        Physics.SyncTransforms();
        Assert.True(host.AdvanceUntil(() => chase.Enabled, 2f), "she never set off after the child (Chasing)");
        Assert.Equal("run", State(girl));
        // Puts the child right on top of her, which is the closest touch there can be, and the
        // level is then left running for 1.5 s.
        Child.Transform.Position = girl.Transform.Position;
        Physics.SyncTransforms();
        host.Advance(1.5f);
        Assert.False(GTGamePlayUIManager.instance!._LevelFailScreen!.ActiveSelf);
        // The same record must still be the current one and active, so the level was neither
        // switched off nor replaced by another.
        Assert.True(VELevelParameters.instance == record && record.GameObject.ActiveSelf, "the level goes on");
    }
}
