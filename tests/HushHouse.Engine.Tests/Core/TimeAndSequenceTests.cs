/*
 * Tests the engine's clock and what depends on it: coroutines, delayed calls, physics steps and
 * scene loads. Most tests attach a Waiter, start sequences on it, and step a headless host by 0.1
 * s frames, checking the events just before and just after the moment a wait should end. Time
 * scale changes game time but not the frames themselves, which is how scaled and real waits are
 * told apart. A second class checks that movement made in physics steps agrees with elapsed game
 * time.
 */
using System.Collections;

namespace HushHouse.Engine.Tests.Core;

public sealed class TimeAndSequenceTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);

    public TimeAndSequenceTests() => Recorder.Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Its coroutines write an event after each wait, and some before it, to a list of this
    /// instance, so a missing or early event shows where a sequence stands.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Events = new();
        public Func<bool> Condition = () => false;
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;

        public IEnumerator Seconds(float s) { Events.Add("begin"); yield return new WaitForSeconds(s); Events.Add($"after{s}"); }
        /// <summary>
        /// The lambda reads Condition anew at each check, so a test can replace the delegate while
        /// the coroutine is already waiting.
        /// </summary>
        public IEnumerator Until() { yield return new WaitUntil(() => Condition()); Events.Add("until"); }
        public IEnumerator Frames() { Events.Add("f0"); yield return null; Events.Add("f1"); yield return null; Events.Add("f2"); }
        /// <summary>
        /// Yielding another enumerator holds this one until the inner sequence has run to its end.
        /// </summary>
        public IEnumerator Outer() { Events.Add("outer"); yield return Inner(); Events.Add("outer-done"); }
        IEnumerator Inner() { yield return new WaitForSeconds(0.5f); Events.Add("inner-done"); }
        public IEnumerator Realtime() { yield return new WaitForSecondsRealtime(0.5f); Events.Add("real"); }
        public IEnumerator ByName(int seconds) { yield return new WaitForSeconds(seconds); Events.Add($"named{seconds}"); }
        public void Later() => Events.Add("later");
    }

    Waiter NewWaiter() => new GameObject("w").AddComponent<Waiter>();

    [Theory]
    [InlineData(1f, 1f, 10)]     // 1 s at normal speed: ten 0.1 s frames
    [InlineData(0.1f, 0.1f, 10)] // a 0.1 s wait at time scale 0.1 lasts 1 s of real time
    [InlineData(1f, 0.5f, 20)]
    public void Wait_for_seconds_counts_game_time(float seconds, float scale, int framesNeeded)
    {
        var w = NewWaiter();
        // A frame adds 0.1 times the scale to game time. In the third case that is 0.05 s, so a 1
        // s wait needs 20 frames.
        Time.TimeScale = scale;
        w.StartCoroutine(w.Seconds(seconds));
        Assert.Equal(new[] { "begin" }, w.Events, StringComparer.Ordinal); // runs at once up to its first wait
        // One frame short of the target must not be enough; the two frames after it leave room for
        // the wait to end one frame late.
        host.StepFrames(framesNeeded - 1);
        Assert.DoesNotContain($"after{seconds}", w.Events, StringComparer.Ordinal);
        host.StepFrames(2);
        Assert.Contains($"after{seconds}", w.Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_physics_steps_and_delayed_calls_but_not_real_time()
    {
        var w = NewWaiter();
        // Gets the component running and sets the baseline before time is stopped.
        host.StepFrame();
        int stepsBefore = w.FixedSteps;
        Time.TimeScale = 0f;
        // Half a frame at normal speed, so only the stopped clock can hold it through the 5 s that
        // follow.
        w.StartCoroutine(w.Seconds(0.05f));
        w.StartCoroutine(w.Realtime());
        w.Invoke(nameof(Waiter.Later), 0.01f);
        float gameTime = Time.GameTime;
        host.Advance(5f);
        Assert.Equal(stepsBefore, w.FixedSteps);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Contains("real", w.Events, StringComparer.Ordinal);
        Assert.DoesNotContain("after0.05", w.Events, StringComparer.Ordinal);
        Assert.DoesNotContain("later", w.Events, StringComparer.Ordinal);
        Time.TimeScale = 1f;
        host.StepFrames(2);
        Assert.Contains("after0.05", w.Events, StringComparer.Ordinal);
        Assert.Contains("later", w.Events, StringComparer.Ordinal);
        Assert.True(w.FixedSteps > stepsBefore);
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_interval_and_are_capped_per_frame()
    {
        var w = NewWaiter();
        host.StepFrame(); // start
        w.FixedSteps = 0;
        host.StepFrames(10); // 1 s of 0.02 s steps
        // Ten frames of 0.1 s make 1 s, and 1 / 0.02 = 50 steps.
        Assert.Equal(50, w.FixedSteps);
        Time.MaximumPhysicsStepsPerFrame = 3;
        w.FixedSteps = 0;
        host.StepFrame(); // five steps due, three allowed
        Assert.Equal(3, w.FixedSteps);
    }

    [Fact]
    public void Wait_until_is_checked_once_per_frame_and_frames_and_nested_sequences_resume_in_order()
    {
        var w = NewWaiter();
        w.StartCoroutine(w.Until());
        w.StartCoroutine(w.Frames());
        w.StartCoroutine(w.Outer());
        // Starting a coroutine runs it up to its first wait; Until waits before writing anything,
        // so it leaves no event yet.
        Assert.Equal(new[] { "f0", "outer" }, w.Events, StringComparer.Ordinal);
        host.StepFrame();
        Assert.Equal(new[] { "f0", "outer", "f1" }, w.Events, StringComparer.Ordinal);
        w.Condition = () => true;
        host.StepFrame();
        Assert.Contains("until", w.Events, StringComparer.Ordinal);
        Assert.Contains("f2", w.Events, StringComparer.Ordinal);
        // With the two frames above this makes 0.7 s, enough for the inner 0.5 s wait.
        host.StepFrames(5);
        int inner = w.Events.IndexOf("inner-done");
        // Adjacent indexes show that the outer sequence resumes right after the inner one, with no
        // other event between them.
        Assert.True(inner > 0 && w.Events.IndexOf("outer-done") == inner + 1);
    }

    [Fact]
    public void Sequences_end_for_good_on_deactivation_and_destroy_but_not_when_only_the_component_is_disabled()
    {
        var a = NewWaiter();
        var b = NewWaiter();
        var c = NewWaiter();
        a.StartCoroutine(a.Seconds(0.5f));
        b.StartCoroutine(b.Seconds(0.5f));
        c.StartCoroutine(c.Seconds(0.5f));
        a.GameObject.SetActive(false);
        b.Enabled = false;
        GameObject.Destroy(c.GameObject);
        host.StepFrame();
        // Reactivating must not revive the sequence, so the full second that follows has to pass
        // without its event.
        a.GameObject.SetActive(true);
        host.Advance(1f);
        Assert.DoesNotContain("after0.5", a.Events, StringComparer.Ordinal);
        Assert.Contains("after0.5", b.Events, StringComparer.Ordinal);
        Assert.DoesNotContain("after0.5", c.Events, StringComparer.Ordinal);
        // The object is active again here, so the null comes from the unknown name.
        Assert.Null(a.StartCoroutine("Nope", 1));
    }

    [Fact]
    public void Sequences_started_by_name_take_one_integer_and_stop_all_stops_them()
    {
        var w = NewWaiter();
        w.StartCoroutine("ByName", 1);
        host.Advance(1.05f);
        Assert.Contains("named1", w.Events, StringComparer.Ordinal);
        w.StartCoroutine("ByName", 2);
        // Stopped before any frame passes; the 3 s that follow exceed the 2 s wait, so a surviving
        // sequence would have written its event.
        w.StopAllCoroutines();
        host.Advance(3f);
        Assert.DoesNotContain("named2", w.Events, StringComparer.Ordinal);
    }

    [Fact]
    public void Sequences_end_when_their_scene_unloads_and_kept_alive_objects_keep_theirs()
    {
        // Filled by the scene builder, which runs when the load is carried out in StepFrame, so
        // neither may be used before that.
        Waiter? inScene = null, kept = null;
        SceneManager.Register("One", () => { inScene = NewWaiter(); kept = NewWaiter(); });
        SceneManager.Register("Two", () => _ = new GameObject("two"));
        SceneManager.LoadScene("One");
        host.StepFrame();
        // Has to be called before scene Two replaces this one, or the object would be destroyed
        // with its scene.
        GameObject.DontDestroyOnLoad(kept!.GameObject);
        inScene!.StartCoroutine(inScene.Seconds(1f));
        kept.StartCoroutine(kept.Seconds(1f));
        SceneManager.LoadScene("Two");
        host.StepFrame();
        Assert.True(inScene.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        host.Advance(1.5f);
        Assert.DoesNotContain("after1", inScene.Events, StringComparer.Ordinal);
        Assert.Contains("after1", kept.Events, StringComparer.Ordinal);
        Assert.NotNull(GameObject.Find("two"));
    }

    [Fact]
    public void Async_load_reports_progress_and_finishes_on_a_later_frame_even_at_time_scale_zero()
    {
        SceneManager.Register("Next", () => _ = new GameObject("next-root"));
        Time.TimeScale = 0f;
        var op = SceneManager.LoadSceneAsync("Next");
        Assert.False(op.IsDone);
        host.StepFrame();
        Assert.False(op.IsDone);
        // Progress stays at 0.9 or below until the load is complete, and only then reads 1.
        Assert.InRange(op.Progress, 0f, 0.9f);
        Assert.Null(GameObject.Find("next-root"));
        host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("next-root"));
        Assert.Equal(0f, Time.TimeScale); // the time scale survives the load
    }

    [Fact]
    public void Delayed_calls_run_after_their_game_time_and_can_be_cancelled()
    {
        var w = NewWaiter();
        // Three frames reach 0.3 s, short of 0.35; the fourth reaches 0.4 and makes the call.
        w.Invoke(nameof(Waiter.Later), 0.35f);
        Assert.True(w.IsInvoking(nameof(Waiter.Later)));
        host.StepFrames(3);
        Assert.DoesNotContain("later", w.Events, StringComparer.Ordinal);
        host.StepFrame();
        Assert.Single(w.Events, "later");
        w.Invoke(nameof(Waiter.Later), 0.1f);
        w.CancelInvoke(nameof(Waiter.Later));
        host.StepFrames(3);
        // Still exactly one entry, so the cancelled call added none, although its 0.1 s has
        // passed.
        Assert.Single(w.Events, "later");
    }

    [Fact]
    public void Smoothed_frame_time_follows_the_frame_time_and_stalls_are_clamped()
    {
        host.StepFrames(30);
        Assert.Equal(0.1f, Time.SmoothDeltaTime, 3);
        // Feeds one 10 s frame straight to the runtime; the reported frame time must stop at the
        // maximum.
        host.Runtime.Step(10f);
        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime);
    }
}

/// <summary>
/// Checks at several time scales that Time.DeltaTime read inside FixedUpdate is the physics step.
/// If it were the 0.1 s frame time, the five steps of a frame at scale 1 would move 0.5 units and
/// not 0.1.
/// </summary>
public sealed class FixedStepTimeTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    public void Dispose() => host.Dispose();

    sealed class Mover : Behaviour
    {
        public float Travelled;
        protected override void FixedUpdate() => Travelled += 1f * Time.DeltaTime; // 1 unit per second of game time
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.01f)]
    public void Inside_a_physics_step_frame_time_is_the_fixed_step_so_motion_follows_game_time(float scale)
    {
        var m = new GameObject("m").AddComponent<Mover>();
        host.StepFrame();
        // Drops the distance of the first frame, so that travel and game time are measured over
        // the same span.
        m.Travelled = 0;
        Time.TimeScale = scale;
        float before = Time.GameTime;
        host.Advance(20f);
        float gameElapsed = Time.GameTime - before;
        // Compared to one decimal place, since game time may run ahead of the last whole step. At
        // scale 0.01 the 20 s give 0.2 s of game time, or about ten steps of 0.02.
        Assert.Equal(gameElapsed, m.Travelled, 1);
    }
}
