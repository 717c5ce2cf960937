/*
 * Checks when trigger enter, stay and exit callbacks arrive and which objects receive them. Box
 * builds an object with a collider and a TriggerLog, tests then place, move or switch off such
 * objects, step the host and compare the recorded lines in order. With a frame time of 0.02 a
 * frame is one physics step, so the number of stepped frames gives the number of callbacks
 * expected: an enter first, a stay for each further step of overlap, then one exit. A memory log
 * sink is attached for the life of a test to catch errors the engine logs.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>Records the trigger callbacks its object receives, with the other side's name and the physics step.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Asked after the event is recorded; returning true makes the callback throw.
    /// </summary>
    public Func<Collider, bool>? ThrowOn;
    /// <summary>
    /// Runs inside the enter callback after recording, so a test can change the world in the middle
    /// of a physics step. It is skipped when ThrowOn makes the callback throw.
    /// </summary>
    public Action<Collider>? OnEnter;

    void Add(string kind, Collider other)
    {
        // Recorded before the throw, so a failing callback still leaves its line.
        Events.Add($"{kind} {other.Name}");
        if (ThrowOn?.Invoke(other) == true) throw new InvalidOperationException("boom");
    }

    protected override void OnTriggerEnter(Collider other) { Add("enter", other); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Add("stay", other);
    protected override void OnTriggerExit(Collider other) => Add("exit", other);

    /// <summary>
    /// The added space makes the whole first word match, not just its beginning.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));
}

public sealed class PhysicsTriggerTests : IDisposable
{
    // One physics step per frame.
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly MemoryLogSink log = new();

    /// <summary>
    /// Log keeps its sinks statically, so the one added here has to be removed in Dispose or it
    /// would go on collecting during later tests.
    /// </summary>
    public PhysicsTriggerTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// The active state is set before the collider is added, so an inactive box never has an active
    /// collider, not even briefly.
    /// </summary>
    static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<TriggerLog>();
        return go;
    }

    static TriggerLog LogOf(GameObject go) => go.GetComponent<TriggerLog>()!;

    [Fact]
    public void A_body_walking_through_a_volume_gets_enter_stays_and_exit_on_both_sides()
    {
        var volume = Box("volume", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var walker = Box("walker", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: false);
        // 0.25 per step: overlapping while the centre is within 1.25 of the volume's centre.
        for (int i = 0; i < 25; i++)
        {
            walker.Transform.Position += new Vector3(0.25f, 0, 0);
            host.StepFrame();
        }
        var expectedWalker = new List<string> { "enter volume" };
        // The half widths 1 and 0.25 add up to 1.25, and touching exactly does not count. The
        // centre is at -1 after step 8 and at 1 after step 16, which makes 9 overlapping steps:
        // one enter and 8 stays. The exit follows in step 17.
        int overlapping = Enumerable.Range(1, 25).Count(i => MathF.Abs(-3 + 0.25f * i) < 1.25f);
        expectedWalker.AddRange(Enumerable.Repeat("stay volume", overlapping - 1));
        expectedWalker.Add("exit volume");
        Assert.Equal(expectedWalker, LogOf(walker).Events);
        // The volume must have the same sequence with the names swapped, so both sides hear of a
        // step equally.
        Assert.Equal(expectedWalker.Select(e => e.Replace("volume", "walker", StringComparison.Ordinal)), LogOf(volume).Events, StringComparer.Ordinal);
    }

    [Theory]
    [InlineData("created")]
    [InlineData("activated")]
    [InlineData("teleported")]
    [InlineData("collider enabled")]
    public void Appearing_inside_a_volume_enters_at_the_next_physics_step(string how)
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        GameObject? body = null;
        // Apart from "created", the body exists beforehand but is kept from overlapping by being
        // inactive, far away or without an enabled collider. The idle frames then prove that this
        // state raises nothing.
        if (how != "created")
        {
            body = Box("body", how == "teleported" ? new Vector3(20, 0, 0) : Vector3.Zero, Vector3.One, trigger: false, active: how != "activated");
            if (how == "collider enabled") body.GetComponent<BoxCollider>()!.Enabled = false;
        }
        host.StepFrames(3);
        Assert.Empty(LogOf(volume).Events);

        switch (how)
        {
            case "created": body = Box("body", Vector3.Zero, Vector3.One, trigger: false); break;
            case "activated": body!.SetActive(true); break;
            case "teleported": body!.Transform.Position = new Vector3(0.5f, 0, 0); break;
            default: body!.GetComponent<BoxCollider>()!.Enabled = true; break;
        }
        // The change itself raises nothing; the callback waits for the next physics step.
        Assert.Empty(LogOf(volume).Events);
        host.StepFrame();
        Assert.Equal(new[] { "enter body" }, LogOf(volume).Events, StringComparer.Ordinal);
        Assert.Equal(new[] { "enter volume" }, LogOf(body!).Events, StringComparer.Ordinal);
        host.StepFrame();
        Assert.Equal(new[] { "enter body", "stay body" }, LogOf(volume).Events, StringComparer.Ordinal);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("collider disabled")]
    [InlineData("volume deactivated")]
    public void Leaving_the_world_inside_a_volume_still_raises_exit_with_a_readable_collider(string how)
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = Box("body", Vector3.Zero, Vector3.One, trigger: false);
        body.Tag = "Player";
        Collider? exited = null;
        string? exitedTag = null;
        // The watcher is the side that stays in the world; the other one leaves it.
        var watcher = how == "volume deactivated" ? body : volume;
        var gone = how == "volume deactivated" ? volume : body;
        watcher.AddComponent<ExitProbe>().Seen = c => { exited = c; exitedTag = c.Tag; };
        // The collider and the log are fetched while the object still exists, as they are compared
        // after it may have been destroyed.
        var goneCollider = gone.GetComponent<BoxCollider>();
        var goneLog = LogOf(gone);
        host.StepFrames(2);
        Assert.Equal(new[] { "enter " + gone.Name, "stay " + gone.Name }, LogOf(watcher).Events, StringComparer.Ordinal);

        switch (how)
        {
            case "destroyed": GameObject.Destroy(body); break;
            case "collider disabled": body.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: gone.SetActive(false); break;
        }
        // The exit has come by the second of these frames at the latest; the remaining one shows
        // that it is not repeated.
        host.StepFrames(3);
        // Destruction happens at the end of the frame, after that frame's physics step.
        var expected = new List<string> { "enter " + gone.Name, "stay " + gone.Name };
        if (how == "destroyed") expected.Add("stay " + gone.Name);
        expected.Add("exit " + gone.Name);
        Assert.Equal(expected, LogOf(watcher).Events);
        Assert.Same(goneCollider, exited);
        // The tag was read inside the callback, so the collider's object must still be readable at
        // that moment.
        Assert.Equal(gone.Tag, exitedTag);
        // The side that left hears nothing more, except when only its collider was disabled (its object stays active).
        int goneExits = goneLog.Count("exit");
        Assert.Equal(how == "collider disabled" ? 1 : 0, goneExits);
        // No pair may be left behind, or the world would hold on to a collider that has gone.
        Assert.Equal(0, host.Runtime.GetSystem<PhysicsSystem>()!.World.PairCount);
    }

    /// <summary>
    /// Hands over the collider itself, where TriggerLog keeps only its name.
    /// </summary>
    sealed class ExitProbe : Behaviour
    {
        public Action<Collider>? Seen;
        protected override void OnTriggerExit(Collider other) => Seen?.Invoke(other);
    }

    /// <summary>
    /// At 1/60 s some frames have no physics step, and at 0.1 s one frame has several. Stays must
    /// follow the steps in both cases.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]
    public void Stay_comes_once_per_physics_step_whatever_the_frame_rate(float frameTime)
    {
        host.FrameTime = frameTime;
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Box("body", Vector3.Zero, Vector3.One, trigger: false);
        var counter = volume.AddComponent<StepCounter>();
        host.Advance(1f);
        var l = LogOf(volume);
        Assert.Equal(1, l.Count("enter"));
        // The first step gives the enter, so the stays are one fewer than the steps counted by
        // FixedUpdate.
        Assert.Equal(counter.Steps - 1, l.Count("stay"));
        Assert.InRange(counter.Steps, 49, 51);
    }

    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Nothing_is_reported_while_the_time_scale_is_zero()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = Box("body", new Vector3(10, 0, 0), Vector3.One, trigger: false);
        host.StepFrames(2);
        Time.TimeScale = 0f;
        body.Transform.Position = Vector3.Zero;
        host.StepFrames(20);
        Assert.Empty(LogOf(volume).Events);
        // Time scale is static, so this both lets the pending overlap be reported and restores the
        // value for later tests.
        Time.TimeScale = 1f;
        host.StepFrame();
        Assert.Equal(new[] { "enter body" }, LogOf(volume).Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Two_volumes_meet_only_when_one_of_them_moves()
    {
        var a = Box("a", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var b = Box("b", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true);
        host.StepFrames(3);
        Assert.Empty(LogOf(a).Events);
        // The volumes overlapped all along, so it is the movement and not a new overlap that makes
        // them meet.
        b.Transform.Position = new Vector3(0.6f, 0, 0);
        host.StepFrame();
        Assert.Equal(new[] { "enter b" }, LogOf(a).Events, StringComparer.Ordinal);
        Assert.Equal(new[] { "enter a" }, LogOf(b).Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Solid_colliders_alone_report_nothing_and_colliders_of_one_object_never_pair()
    {
        var wall = Box("wall", Vector3.Zero, new Vector3(2, 2, 2), trigger: false);
        var crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One, trigger: false);
        var own = crate.AddComponent<SphereCollider>();
        own.IsTrigger = true;
        // A radius of 3 covers both the crate's own box and the wall. A single enter per step on
        // either side shows that only sphere and wall pair: box against wall is solid on solid,
        // and sphere against box is one object.
        own.Radius = 3f;
        host.StepFrames(3);
        Assert.Equal(new[] { "enter wall", "stay wall", "stay wall" }, LogOf(crate).Events, StringComparer.Ordinal);
        Assert.Equal(new[] { "enter crate", "stay crate", "stay crate" }, LogOf(wall).Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_of_triggers_so_they_can_enable_themselves()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var l = LogOf(volume);
        l.Enabled = false;
        // Works only if the callback reaches the disabled behaviour in the first place.
        l.OnEnter = _ => l.Enabled = true;
        Box("body", Vector3.Zero, Vector3.One, trigger: false);
        host.StepFrame();
        Assert.Equal(new[] { "enter body" }, l.Events, StringComparer.Ordinal);
        Assert.True(l.Enabled);
    }

    [Fact]
    public void A_rigid_body_groups_its_childrens_colliders_hears_their_triggers_and_meets_static_volumes()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = new GameObject("body");
        var bodyLog = body.AddComponent<TriggerLog>();
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Sensor and hull overlap, so they would pair if the shared body did not group them.
        var sensor = Box("sensor", new Vector3(0.2f, 0, 0), Vector3.One, trigger: true);
        var hull = Box("hull", Vector3.Zero, Vector3.One, trigger: false);
        sensor.Transform.SetParent(body.Transform);
        hull.Transform.SetParent(body.Transform);
        host.StepFrame();
        // Neither child meets its sibling; the sensor (a trigger on a body) meets the static volume without moving.
        Assert.Equal(new[] { "enter volume" }, LogOf(sensor).Events, StringComparer.Ordinal);
        Assert.Equal(new[] { "enter volume" }, LogOf(hull).Events, StringComparer.Ordinal);
        // Sorted before comparing, since the order in which the two children are reported is not
        // part of the rule.
        Assert.Equal(new[] { "enter sensor", "enter hull" }, LogOf(volume).Events.OrderByDescending(e => e, StringComparer.Ordinal), StringComparer.Ordinal);
        // The body hears once for each child collider, so two enters for the one volume.
        Assert.Equal(new[] { "enter volume", "enter volume" }, bodyLog.Events, StringComparer.Ordinal);
        Assert.Same(rb, sensor.GetComponent<BoxCollider>()!.AttachedRigidbody);
        rb.FreezeRotation = true;
        rb.MoveRotation(Quat.Euler(0, 90, 0));
        // With rotation frozen the requested quarter turn is ignored.
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears_of_it()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var body = Box("body", Vector3.Zero, Vector3.One, trigger: false);
        LogOf(volume).ThrowOn = _ => true;
        host.StepFrame();
        // Shows that the exception from the volume's callback does not stop the delivery to the
        // body.
        Assert.Equal(new[] { "enter volume" }, LogOf(body).Events, StringComparer.Ordinal);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("OnTriggerEnter", StringComparison.Ordinal) && l.Message.Contains("/volume", StringComparison.Ordinal));
    }

    [Fact]
    public void A_volume_that_hides_itself_on_enter_fires_once_and_exits_next_step()
    {
        var point = Box("point", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var child = Box("child", new Vector3(5, 0, 0), Vector3.One, trigger: false);
        // The child's callback switches off the volume it has just entered, while that physics
        // step is still being reported.
        LogOf(child).OnEnter = other => other.GameObject.SetActive(false);
        host.StepFrame();
        child.Transform.Position = Vector3.Zero;
        // The enter comes in the first of these steps and the exit in the second; the other three
        // must add nothing.
        host.StepFrames(5);
        Assert.Equal(new[] { "enter point", "exit point" }, LogOf(child).Events, StringComparer.Ordinal);
        point.SetActive(true);
        host.StepFrame();
        // Switched on again around the child, the volume counts as newly entered. The callback
        // hides it once more, but that exit would only come with a further step.
        Assert.Equal(new[] { "enter point", "exit point", "enter point" }, LogOf(child).Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Moving_a_parent_moves_its_childrens_colliders()
    {
        var volume = Box("volume", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var parent = new GameObject("parent");
        var child = Box("child", Vector3.Zero, Vector3.One, trigger: false);
        child.Transform.SetParent(parent.Transform);
        host.StepFrame();
        // Only the parent is moved; the child keeps its local position, yet its collider must
        // arrive at x = 10 inside the volume.
        parent.Transform.Position = new Vector3(10, 0, 0);
        host.StepFrame();
        Assert.Equal(new[] { "enter child" }, LogOf(volume).Events, StringComparer.Ordinal);
    }
}
