/*
 * Runs the Animator and Animation components on game objects in a headless host and checks what
 * reaches the scene: state times, IK calls, bones and prop transforms. A test builds its objects,
 * parses controllers and clips from inline JSON, moves time on through the host and then reads the
 * objects back. Components advance as the host runs frames, so a change such as Play or a new time
 * scale shows after the next step. The time scale is static state shared beyond one test, which is
 * why Dispose restores it.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.Anim;

public sealed class AnimatorComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so a test starts with its own host. At
    /// 0.02 s a frame, advancing by 0.5 s means 25 frames.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose()
    {
        // One test leaves the static scale at 0.5; without this line, tests that run later would
        // see game time at half speed.
        Time.TimeScale = 1;
        host.Dispose();
    }

    /// <summary>
    /// Layers 0 and 2 ask for the IK pass and layer 1 does not, so the expected calls are 0 and 2.
    /// The gap shows that the index passed on is the layer's own, not a running count of IK layers.
    /// </summary>
    const string IkJson = """
    { "layers": [
        { "name": "Base Layer", "ikPass": true, "states": [ { "name": "idle", "length": 1, "loop": true } ] },
        { "name": "Middle", "weight": 1, "states": [ { "name": "Empty" } ] },
        { "name": "Hands", "weight": 1, "ikPass": true, "states": [ { "name": "Empty" } ] } ] }
    """;

    /// <summary>
    /// Notes the layer of each IK call and, on frames that SetGoal accepts, aims the right hand and
    /// the gaze at Target with full weight.
    /// </summary>
    sealed class IkProbe : Behaviour
    {
        public readonly List<int> Layers = new();
        public Func<int, bool> SetGoal = _ => true;
        public Vector3 Target;

        protected override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            // The layer is recorded before this check, so calls without a goal are still counted.
            // Goals come from layer 0 alone; the later call for layer 2 must leave them in place.
            if (layerIndex != 0 || !SetGoal(Time.FrameCount)) return;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1);
            a.SetLookAtPosition(Target);
            a.SetLookAtWeight(1);
        }
    }

    /// <summary>
    /// The clip lookup returns null, so the JSON given here must not name a clip: the loader
    /// rejects unknown ones. States then run on the length in the JSON.
    /// </summary>
    Animator Character(string json, string name = "child")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorControllerLoader.Parse(json, "t.controller.json", "t", _ => null);
        return animator;
    }

    /// <summary>
    /// "fall" lasts 1 s and has no transition out, so normalised time equals animated seconds. It
    /// reaches 0.5, stays there at scale 0, gains 1 in unscaled time (1.5), then gains 1 s * 0.5
    /// scale * 2 speed = 1 again (2.5).
    /// </summary>
    [Fact]
    public void The_animator_advances_in_game_time_so_a_zero_time_scale_holds_it()
    {
        var animator = Character(AnimatorStateMachineTests.Json);
        animator.Play("fall", 0, 0);
        host.Advance(0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Time.TimeScale = 0;
        host.Advance(1f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        host.Advance(1f);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.UpdateMode = AnimatorUpdateMode.Normal;
        Time.TimeScale = 0.5f;
        animator.Speed = 2;
        host.Advance(1f);
        Assert.Equal(2.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void The_ik_pass_calls_only_the_ik_layers_and_keeps_the_goals_of_this_frame()
    {
        var animator = Character(IkJson);
        HumanoidRigBuilder.CreateBones(animator.Transform);
        var probe = animator.GameObject.AddComponent<IkProbe>();
        var target = new Vector3(0.4f, 1.2f, 0.35f);
        probe.Target = target;
        // The first frame sets the goals and the second does not, so the second step shows what
        // remains without a fresh call.
        probe.SetGoal = frame => frame == 1;
        host.StepFrame();
        Assert.Equal(new[] { 0, 2 }, probe.Layers);
        Assert.Equal(target, animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));

        // the hand bone reached the target and the head turned to it
        var hand = animator.GetBoneTransform(HumanBodyBones.RightHand)!;
        Assert.True(Vector3.Distance(hand.Position, target) < 0.01f, $"hand at {hand.Position}");
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(target - head.Position)) > 0.9f);

        // goals hold for one frame: without a new call the weights are back to 0 and the arm hangs again
        probe.Layers.Clear();
        host.StepFrame();
        Assert.Equal(new[] { 0, 2 }, probe.Layers);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.True(Vector3.Distance(hand.Position, new Vector3(0.19f, 0.92f, 0)) < 0.001f, $"hand at {hand.Position}");
    }

    [Fact]
    public void A_disabled_behaviour_or_a_controller_without_ik_layers_gets_no_ik_call()
    {
        // Base Layer is the one layer of the shared JSON with the flag, so this replacement leaves
        // a controller with no IK layer while states and transitions stay the same.
        var animator = Character(AnimatorStateMachineTests.Json.Replace("\"ikPass\": true", "\"ikPass\": false", StringComparison.Ordinal));
        var probe = animator.GameObject.AddComponent<IkProbe>();
        host.StepFrames(3);
        Assert.Empty(probe.Layers);

        var other = Character(IkJson, "other");
        var off = other.GameObject.AddComponent<IkProbe>();
        // This controller does have IK layers, so the disabled behaviour is the sole reason for
        // the empty list.
        off.Enabled = false;
        host.StepFrames(2);
        Assert.Empty(off.Layers);
    }

    [Fact]
    public void Bones_follow_the_pose_and_a_carried_object_moves_with_the_head()
    {
        // A single key at 0 gives the same pose at any time, so one frame is enough to check it.
        var clip = AnimationClipLoader.Parse("""{ "length": 1, "keys": [ { "t": 0, "hipsHeight": -0.3, "joints": { "Neck": [0, 90, 0] } } ] }""", "look.clip.json", "look");
        var go = new GameObject("father");
        var animator = go.AddComponent<Animator>();
        HumanoidRigBuilder.CreateBones(go.Transform);
        animator.Controller = AnimatorControllerLoader.Parse("""{ "layers": [ { "name": "Base Layer", "states": [ { "name": "look", "clip": "look" } ] } ] }""", "f.controller.json", "f", n => n == "look" ? clip : null);
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.Equal("Head", head.GameObject.Name);
        var phone = new GameObject("phone");
        phone.Transform.SetParent(head, worldPositionStays: false);
        // The phone sits 0.1 along the head's own Z axis. Turning the neck by 90 degrees about Y
        // carries that offset over to world X, hence X 0.1 and Z 0 below.
        phone.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        host.StepFrame();
        // The key's hipsHeight is an offset from the rest height: 0.98 - 0.3 = 0.68.
        Assert.Equal(0.98f - 0.3f, animator.GetBoneTransform(HumanBodyBones.Hips)!.Position.Y, 3);
        Assert.Equal(0.1f, phone.Transform.Position.X, 3);   // the head looks along +X now
        Assert.Equal(0f, phone.Transform.Position.Z, 3);
    }

    [Fact]
    public void Transform_curves_move_a_prop_relative_to_where_it_stands()
    {
        // The path "door" is looked up below the object that holds the Animator, here the fridge's
        // child.
        var clip = AnimationClipLoader.Parse("""{ "length": 1, "interpolation": "linear", "transforms": [ { "path": "door", "property": "localEulerAngles", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 1, "v": [0, -100, 0] } ] } ] }""", "fridgeDoor.clip.json", "fridgeDoor");
        var fridge = new GameObject("fridge");
        var door = new GameObject("door");
        door.Transform.SetParent(fridge.Transform, false);
        door.Transform.LocalPosition = new Vector3(0.3f, 1, 0);
        var animator = fridge.AddComponent<Animator>();
        animator.Controller = AnimatorControllerLoader.Parse("""{ "layers": [ { "name": "Base Layer", "states": [ { "name": "closed" }, { "name": "fridgeDoor", "clip": "fridgeDoor" } ] } ] }""", "fridge.controller.json", "fridge", _ => clip);
        // The first state, "closed", has no clip, so this frame must leave the door's rotation
        // alone.
        host.StepFrame();
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        animator.Play("fridgeDoor");
        host.Advance(0.5f);
        // Halfway through the linear curve the door is at -50 degrees, which reads back as 360 -
        // 50 = 310.
        Assert.Equal(310f, door.Transform.LocalEulerAngles.Y, 0);
        // The clip has a rotation curve and no position curve, so the offset from the fridge
        // stays.
        Assert.Equal(new Vector3(0.3f, 1, 0), door.Transform.LocalPosition);
    }

    [Fact]
    public void The_legacy_animation_plays_a_named_clip_once_or_in_a_loop()
    {
        // Without a path the curve drives the object that carries the component. Its values
        // multiply the scale the icon had at the start: after 0.26 s the curve is at 1 + 0.26 /
        // 0.5 = 1.52, and 1.52 * 0.5 = 0.76.
        var pulse = AnimationClipLoader.Parse("""{ "length": 0.5, "interpolation": "linear", "transforms": [ { "property": "localScale", "keys": [ { "t": 0, "v": [1, 1, 1] }, { "t": 0.5, "v": [2, 2, 1] } ] } ] }""", "IconAnim.clip.json", "IconAnim");
        var icon = new GameObject("icon");
        icon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var animation = icon.AddComponent<Animation>();
        animation.AddClip(pulse);
        Assert.False(animation.IsPlaying);
        Assert.False(animation.Play("other"));
        Assert.True(animation.Play("IconAnim"));
        Assert.True(animation.IsPlaying);
        host.Advance(0.26f);
        Assert.True(animation.IsPlaying);
        Assert.InRange(icon.Transform.LocalScale.X, 0.75f, 0.77f);
        // That makes 0.56 s, past the clip's 0.5 s. Playing ends and the last key's value stays
        // applied: 2 * 0.5 = 1.
        host.Advance(0.3f);
        Assert.False(animation.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 1), icon.Transform.LocalScale);

        animation.WrapMode = WrapMode.Loop;
        animation.Play("IconAnim");
        // More than two passes of the 0.5 s clip, so a clip played once would have stopped by now.
        host.Advance(1.1f);
        Assert.True(animation.IsPlaying);
        Assert.True(animation.IsPlayingClip("IconAnim"));
    }
}
