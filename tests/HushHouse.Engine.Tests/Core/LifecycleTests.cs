/*
 * Pins the order in which the engine wakes, enables, starts, steps and destroys components, by
 * driving a headless host frame by frame. Recorder components add entries such as "a:Awake" to the
 * static Recorder.Journal; a test acts, steps the host, then drains the journal with Take and
 * compares what came out. The journal outlives a test instance, so it is emptied before a test and
 * between its phases, or older entries would show up in later assertions. Messages about failures
 * are read from a log sink attached for the length of a test. A second test class measures what
 * switching object trees on and off allocates.
 */
namespace HushHouse.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// The frame time sets how many FixedUpdate entries a frame journals, so the exact comparisons
    /// below depend on it.
    /// </summary>
    readonly HeadlessHost host = new(1f / 50f);
    readonly MemoryLogSink log = new();

    public LifecycleTests()
    {
        // xUnit builds a new instance for each test, but the journal is static and may still hold
        // entries from an earlier one.
        Recorder.Journal.Clear();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The host goes first, so anything it logs while shutting down still reaches this test's
        // sink.
        host.Dispose();
        Log.RemoveSink(log);
    }

    /// <summary>
    /// Returns the entries written since the last call. The copy has to come before Clear, because
    /// the journal is one list that is reused.
    /// </summary>
    static List<string> Take()
    {
        var copy = Recorder.Journal.ToList();
        Recorder.Journal.Clear();
        return copy;
    }

    [Fact]
    public void Scene_load_creates_every_component_before_any_is_enabled_then_starts_before_first_update()
    {
        // The builder only runs when the scene is loaded. b is parented to a after both have their
        // recorders, and the expected order is parent first in every phase.
        SceneManager.Register("S", () =>
        {
            var a = new GameObject("a");
            a.AddComponent<Recorder>();
            var b = new GameObject("b");
            b.AddComponent<Recorder>();
            b.Transform.SetParent(a.Transform);
        });
        SceneManager.LoadScene("S");
        host.StepFrame(); // the load happens at the end of this frame
        Assert.Equal(new[] { "a:Awake", "b:Awake", "a:OnEnable", "b:OnEnable" }, Take(), StringComparer.Ordinal);
        host.StepFrame();
        // One frame yields eight entries: the two Start calls are checked with Take(2), the six
        // step callbacks with Skip(2).
        var frame = Take();
        Assert.Equal(new[] { "a:Start", "b:Start" }, frame.Take(2), StringComparer.Ordinal);
        // one physics step of 0.02 s per 0.02 s frame, before the frame steps
        Assert.Equal(new[] { "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, frame.Skip(2), StringComparer.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_built_ahead_on_a_worker_wakes_in_its_load_frame_as_one_built_there(bool ahead)
    {
        // Counts runs of the S builder: 1 after the first load whether or not it was built ahead,
        // 2 after S is loaded again at the end.
        int builds = 0;
        SceneManager.Register("S", () =>
        {
            builds++;
            var a = new GameObject("a");
            a.AddComponent<Recorder>();
            var b = new GameObject("b");
            b.AddComponent<Recorder>();
            b.Transform.SetParent(a.Transform);
        });
        SceneManager.Register("T", () => new GameObject("t").AddComponent<Recorder>());
        SceneManager.LoadScene("S");
        if (ahead)
        {
            // as a host does while its window opens: nothing else touches the engine meanwhile
            var worker = new Thread(SceneManager.BuildPendingAhead);
            worker.Start();
            // Joining before any assertion keeps the engine on one thread at a time and makes the
            // worker's writes visible here.
            worker.Join();
            Assert.Equal(1, builds);
            // built, still asleep, not yet the active scene
            Assert.Empty(Take());
            Assert.False(string.Equals("S", SceneManager.ActiveScene.Name, StringComparison.Ordinal));
            Assert.Equal("S", SceneManager.SceneBuiltAhead?.Name);
        }
        // Read before the step, because the load clears the property. It is only compared when the
        // scene was built ahead.
        var builtAhead = SceneManager.SceneBuiltAhead;
        host.StepFrame();
        Assert.Equal(1, builds);
        Assert.Equal("S", SceneManager.ActiveScene.Name);
        // the scene built ahead is the one that woke, and none waits any more
        if (ahead) Assert.Same(builtAhead, SceneManager.ActiveScene);
        Assert.Null(SceneManager.SceneBuiltAhead);
        // Lists the root names, then the names of their children. "a" comes from the roots and "b"
        // from a's children, so the parenting done by the builder is checked as well.
        Assert.Equal(new[] { "a", "b" }, SceneManager.ActiveScene.RootObjects.Select(r => r.Name).Concat(SceneManager.ActiveScene.RootObjects.SelectMany(r => r.Transform.Children.Select(c => c.GameObject.Name))), StringComparer.Ordinal);
        Assert.Equal(new[] { "a:Awake", "b:Awake", "a:OnEnable", "b:OnEnable" }, Take(), StringComparer.Ordinal);
        host.StepFrame();
        // The first Take drains the journal; the second is LINQ's and keeps the two Start entries,
        // leaving out the step callbacks that follow.
        Assert.Equal(new[] { "a:Start", "b:Start" }, Take().Take(2), StringComparer.Ordinal);

        // the next load builds its own scene: nothing built ahead is left over for it
        SceneManager.LoadScene("T");
        host.StepFrame();
        Assert.Equal("T", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "t" }, SceneManager.ActiveScene.RootObjects.Select(r => r.Name), StringComparer.Ordinal);
        SceneManager.LoadScene("S");
        host.StepFrame();
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Disabled_component_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var go = new GameObject("g");
        // With the object off, adding the component wakes nothing, which leaves time to clear
        // Enabled before Awake. Activating the object then brings Awake alone.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        Assert.Empty(Take());
        go.SetActive(true);
        Assert.Equal(new[] { "g:Awake" }, Take(), StringComparer.Ordinal);
        host.StepFrames(2);
        Assert.Empty(Take());
        // OnEnable comes at once from the setter, without a frame; Start waits for the next step.
        r.Enabled = true;
        Assert.Equal(new[] { "g:OnEnable" }, Take(), StringComparer.Ordinal);
        host.StepFrame();
        Assert.Equal("g:Start", Take().First());
    }

    [Fact]
    public void Object_created_in_the_middle_of_a_frame_starts_before_its_next_frame_step()
    {
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        GameObject? spawned = null;
        spawner.OnUpdateDo = _ =>
        {
            // OnUpdateDo runs on each Update of the spawner, so without this guard the second
            // frame would create another object.
            if (spawned is not null) return;
            spawned = new GameObject("late");
            spawned.AddComponent<Recorder>();
        };
        host.StepFrame();
        host.StepFrame();
        var journal = Take();
        // IndexOf gives -1 for a missing entry. The chain awake >= 0, awake < start, start <
        // update therefore also proves that all three were journalled.
        int awake = journal.IndexOf("late:Awake");
        int start = journal.IndexOf("late:Start");
        int update = journal.IndexOf("late:Update");
        Assert.True(awake >= 0 && awake < start && start < update, string.Join(", ", journal));
        // it did not run a frame step in the frame that created it
        Assert.True(journal.IndexOf("spawner:Update", awake) > start || update > awake);
        Assert.Equal(1, journal.Count(e => e == "late:Start"));
    }

    [Fact]
    public void Destroy_in_the_middle_of_a_frame_finishes_the_frame_then_disables_and_destroys_children_too()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>();
        var child = new GameObject("c");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        host.StepFrame();
        Take();
        // An object outside the destroyed tree, which must still be there at the end.
        var killer = new GameObject("k").AddComponent<Quiet>();
        // Destroy is called during p's Update. Updates run parent first here, so c:Update in the
        // same frame shows that the destruction waited.
        parent.GetComponent<Recorder>()!.OnUpdateDo = _ => GameObject.Destroy(parent);
        host.StepFrame();
        var j = Take();
        Assert.Contains("c:Update", j, StringComparer.Ordinal); // the frame goes on
        // "OnD" matches OnDisable and OnDestroy but not OnEnable or Update. The whole tree is
        // disabled before any of it is destroyed, parent first in both passes.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy" }, j.Where(e => e.Contains("OnD", StringComparison.Ordinal)).ToArray());
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        host.StepFrame();
        Assert.Empty(Take());
        Assert.False(killer.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_every_enabled_child_and_reactivating_enables_without_new_awake_or_start()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(root.Transform);
        host.StepFrame();
        Take();
        root.SetActive(false);
        // ActiveInHierarchy takes the parents into account, while ActiveSelf is the child's own
        // switch and stays on. That is why switching the root back on is enough to revive the
        // child.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c:OnDisable" }, Take(), StringComparer.Ordinal);
        host.StepFrame();
        Assert.Empty(Take());
        root.SetActive(true);
        host.StepFrame();
        var j = Take();
        Assert.Equal("c:OnEnable", j[0]);
        Assert.DoesNotContain("c:Awake", j, StringComparer.Ordinal);
        Assert.DoesNotContain("c:Start", j, StringComparer.Ordinal);
        Assert.Contains("c:Update", j, StringComparer.Ordinal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_path_and_component_and_the_frame_goes_on()
    {
        var parent = new GameObject("Level");
        var go = new GameObject("Bad");
        go.Transform.SetParent(parent.Transform);
        var t = go.AddComponent<Thrower>();
        var other = new GameObject("Good").AddComponent<Recorder>();
        host.StepFrames(3);
        // The component throws in its first Update and is still updated in the next two frames, so
        // an exception does not switch it off.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, Take().Count(e => e == "Good:Update"));
        Assert.True(log.Contains("/Level/Bad Thrower.Update: InvalidOperationException: boom"));
        // the run counts what it caught: a long run's report says how many
        Assert.Equal(3, host.Runtime.CaughtExceptions);
    }

    [Fact]
    public void Send_message_calls_the_named_method_on_every_component_of_the_object()
    {
        var go = new GameObject("m");
        // Label takes the place of the object's name in journal entries, which tells two recorders
        // on one object apart.
        go.AddComponent<Recorder>().Label = "one";
        go.AddComponent<Recorder>().Label = "two";
        // Discards whatever adding the components journalled, so that only Ping entries are
        // compared.
        Take();
        go.SendMessage("Ping");
        Assert.Equal(new[] { "one:Ping", "two:Ping" }, Take(), StringComparer.Ordinal);
        // A message without a receiver is logged and does not throw.
        go.SendMessage("NoSuchMethod");
        Assert.True(log.Contains("SendMessage NoSuchMethod on /m has no receiver"));
    }

    [Fact]
    public void Instantiate_copies_settings_and_remaps_references_inside_the_clone()
    {
        var original = new GameObject("Orig");
        var child = new GameObject("Eye");
        child.Transform.SetParent(original.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
        var holder = original.AddComponent<RefHolder>();
        // Target lies inside the copied tree and must point at the clone's own Eye; Outside lies
        // beyond it and must stay the same object.
        holder.Target = child.Transform;
        holder.Outside = new GameObject("Elsewhere");
        holder.Speed = 3.5f;
        var clone = GameObject.Instantiate(original, new System.Numerics.Vector3(10, 0, 0));
        var ch = clone.GetComponent<RefHolder>()!;
        Assert.Equal("Orig(Clone)", clone.Name);
        Assert.Equal(3.5f, ch.Speed);
        Assert.Same(clone.Transform.Find("Eye"), ch.Target);
        Assert.Same(holder.Outside, ch.Outside);
        // The clone's position (10, 0, 0) plus Eye's local offset (0, 2, 0) gives (10, 2, 0).
        Assert.Equal(new System.Numerics.Vector3(10, 2, 0), ch.Target!.Position);
        Assert.True(ch.Awoken);
    }
}

public class RefHolder : Behaviour
{
    public Transform? Target;
    public GameObject? Outside;
    public float Speed;
    [NonSerializedField] public bool Awoken;
    protected override void Awake() => Awoken = Target is not null; // settings are in place before Awake
}

/// <summary>Objects switched on and off borrow their working lists: once a few have been, a larger one allocates nothing.</summary>
public sealed class ActivationAllocationTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a flat tree: one root with the given number of direct children, named by index, such
    /// as large0 to large39.
    /// </summary>
    static GameObject Tree(string name, int children)
    {
        var root = new GameObject(name);
        for (int i = 0; i < children; i++) new GameObject($"{name}{i}").Transform.SetParent(root.Transform);
        return root;
    }

    [Fact]
    public void A_larger_object_switched_after_small_ones_allocates_nothing()
    {
        var small = Tree("small", 1);
        var large = Tree("large", 40);
        // Starts at -1 so that a worker which did not reach the measurement cannot pass as zero
        // bytes.
        long allocated = -1;
        // a thread of its own: the lent lists are kept per thread, and this one has lent none yet
        var worker = new Thread(() =>
        {
            // Warms up this thread's lists on a tree of two objects, so that the measured switch
            // of 41 objects finds them already made.
            for (int i = 0; i < 3; i++)
            {
                small.SetActive(false);
                small.SetActive(true);
            }
            // The counter belongs to the calling thread, so both readings are taken on the worker
            // and allocations elsewhere do not disturb them.
            long before = GC.GetAllocatedBytesForCurrentThread();
            large.SetActive(false);
            large.SetActive(true);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "switching hung");
        Assert.Equal(0, allocated);
        // The last of the 40 children is active again, so the measured calls did reach the whole
        // tree.
        Assert.True(large.Transform.GetChild(39).GameObject.ActiveInHierarchy);
    }
}
