/*
 * Checks the step list that HeadlessHost.Steps() hands out, on a clock that moves 0.1 s a frame.
 * No call starts the list: a step runs as soon as it is chained on, so a failing one throws from
 * its own call. The first test follows a good list frame by frame, the second breaks the third
 * step in several ways and reads the message, and the last passes bad arguments. Time is static,
 * so the tests share it and Dispose puts the scale back.
 */
namespace HushHouse.Engine.Tests.Hosting;

public sealed class HeadlessStepsTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);

    public void Dispose()
    {
        // The paused case sets the static time scale to 0; left there, it would hold up game time
        // in tests that run later.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    [Fact]
    public void Steps_run_in_order_and_only_waits_and_untils_advance_the_fixed_clock()
    {
        var seen = new List<string>();
        // The walk ends on frame 5, so the first until has two frames to wait for 7; the second
        // finds its condition true at once and takes none. With the 3 frames of the pause that
        // makes 10 frames, or 1 s.
        int opensAt = 7;
        var steps = host.Steps()
            .Step("press the button", () => seen.Add("press " + Time.FrameCount))
            .Assert("nothing has moved yet", () => Time.FrameCount == 0)
            .Step("walk for half a second", () => seen.Add("walk"), then: 0.5f)
            .Assert("the clock moved 5 frames", () => Assert.Equal(5, Time.FrameCount))
            .Until("the door opens", () => Time.FrameCount >= opensAt, 2f)
            .Assert("the until stopped on the frame the door opened", () => Assert.Equal(7, Time.FrameCount))
            .Until("the door is still open", () => Time.FrameCount >= opensAt, 2f)
            .Wait("a pause", 0.3f);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(new[] { "press 0", "walk" }, seen, StringComparer.Ordinal);
        Assert.Equal(
            new[] { "press the button", "nothing has moved yet", "walk for half a second", "the clock moved 5 frames", "the door opens",
                "the until stopped on the frame the door opened", "the door is still open", "a pause" },
            steps.Done, StringComparer.Ordinal);
    }

    public static TheoryData<string, string[]> FailingLists => new()
    {
        // an until that times out says how long it waited and what it saw last
        { "until", new[] { "step 3 \"the adult sees the child\" failed", "did not happen within 0.5 s: waited 0.5 s (5 frames)", "last seen: distance 12 m", "after steps 1 \"open the level\", 2 \"walk in\"" } },
        // the clock is real time: a paused game (time scale 0) still times out
        { "until paused", new[] { "step 3 \"the pause ends\" failed", "waited 0.5 s (5 frames)" } },
        { "assert", new[] { "step 3 \"the trap is laid\" failed", "was false; seen: 0 traps" } },
        { "framework assert", new[] { "step 3 \"the reward is paid\" failed", "Assert.Equal() Failure", "620" } },
        { "step throws", new[] { "step 3 \"click the missing button\" failed", "no object /Canvas/Nope" } },
    };

    [Theory]
    [MemberData(nameof(FailingLists))]
    public void A_failing_step_names_itself_its_place_and_the_steps_before_it_and_ends_the_list(string kind, string[] expected)
    {
        bool ranAfter = false;
        // 0.2 s and 0.1 s are 2 + 1 frames, which is why the message must give 0.3 s and frame 3,
        // and why the broken step is number 3.
        var steps = host.Steps()
            .Step("open the level", () => { }, then: 0.2f)
            .Wait("walk in", 0.1f);
        var failure = Assert.Throws<StepFailedException>(() =>
        {
            switch (kind)
            {
                case "until": steps.Until("the adult sees the child", () => false, 0.5f, () => "distance 12 m"); break;
                case "until paused":
                    // Set only after the two good steps, so game time has still reached 0.3 s when
                    // this step starts.
                    Time.TimeScale = 0f;
                    steps.Until("the pause ends", () => false, 0.5f);
                    break;
                case "assert": steps.Assert("the trap is laid", () => false, () => "0 traps"); break;
                case "framework assert": steps.Assert("the reward is paid", () => Assert.Equal(620, 500)); break;
                default: steps.Step("click the missing button", () => throw new InvalidOperationException("no object /Canvas/Nope")); break;
            }
            steps.Step("the next step", () => ranAfter = true);
        });
        foreach (var part in expected) Assert.Contains(part, failure.Message, StringComparison.Ordinal);
        Assert.Contains("started at 0.3 s of game time, frame 3", failure.Message, StringComparison.Ordinal);
        Assert.False(ranAfter);
        // The failed step is not counted as done.
        Assert.Equal(2, steps.Done.Count);
        if (kind is "framework assert") Assert.IsType<Xunit.Sdk.EqualException>(failure.InnerException);
        if (kind is "step throws") Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void A_step_without_a_name_or_an_until_without_a_limit_is_refused()
    {
        var steps = host.Steps();
        // A name of only spaces counts as no name.
        Assert.Throws<ArgumentException>(() => steps.Step(" ", () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => steps.Until("forever", () => false, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => steps.Wait("back in time", -1f));
        Assert.Empty(steps.Done);
    }
}
