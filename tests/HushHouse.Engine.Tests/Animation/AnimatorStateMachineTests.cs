/*
 * Drives AnimatorPlayback directly, without a host or game objects: a test sets parameters or
 * calls Play, moves time on with Step and reads the state of a layer. Parameters act on the state
 * machine at the next step of more than zero seconds, while Play shows in the current state at
 * once. The tests share one JSON controller, whose base layer covers bool, float, int and exit
 * time rules and whose second layer covers the trigger. AnimatorComponentTests uses the same JSON,
 * so a change to its states or flags affects those tests too.
 */
namespace HushHouse.Engine.Tests.Anim;

public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// State lengths and exit times are the basis of the numbers in the tests. States without a
    /// length or a clip, such as "pick2", last 1 s. "run" and "fall" have no way out, so they can
    /// be held for as long as a test likes. Leaving "walk" for "idle" is the one transition that
    /// takes time, 0.5 s; the others switch at once.
    /// </summary>
    internal const string Json = """
    { "format": 1,
      "parameters": [ { "name": "walk", "type": "bool" }, { "name": "Speed", "type": "float" }, { "name": "pickUp", "type": "trigger" },
                      { "name": "mood", "type": "int", "default": 2 } ],
      "layers": [
        { "name": "Base Layer", "ikPass": true, "states": [
            { "name": "idle", "length": 2, "loop": true }, { "name": "walk", "length": 1, "loop": true },
            { "name": "bow", "length": 2 }, { "name": "run", "length": 1, "loop": true }, { "name": "fall", "length": 1 },
            { "name": "wave", "length": 1, "loop": true } ],
          "transitions": [
            { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walk", "mode": "true" } ], "duration": 0 },
            { "from": "walk", "to": "idle", "conditions": [ { "parameter": "walk", "mode": "false" } ], "duration": 0.5 },
            { "from": "walk", "to": "run", "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 1.2 } ], "duration": 0 },
            { "from": "bow", "to": "idle", "exitTime": 1, "duration": 0 },
            { "from": "wave", "to": "idle", "exitTime": 0.5, "conditions": [ { "parameter": "mood", "mode": "equals", "threshold": 0 } ], "duration": 0 } ] },
        { "name": "Extra", "weight": 0.3, "states": [ { "name": "Empty" }, { "name": "pick2" }, { "name": "carry", "loop": true }, { "name": "pick1" } ],
          "transitions": [
            { "from": "Empty", "to": "pick2", "conditions": [ { "parameter": "pickUp", "mode": "trigger" } ], "duration": 0 },
            { "from": "pick2", "to": "carry", "exitTime": 1, "duration": 0 },
            { "from": "carry", "to": "pick1", "conditions": [ { "parameter": "pickUp", "mode": "trigger" } ], "duration": 0 },
            { "from": "pick1", "to": "Empty", "exitTime": 1, "duration": 0 } ] } ] }
    """;

    internal static AnimatorController Controller() => AnimatorControllerLoader.Parse(Json, "test.controller.json", "test", _ => null);

    static AnimatorPlayback Playback() => new(Controller());

    static void Run(AnimatorPlayback p, float seconds, float dt = 0.02f)
    {
        // Rounding guards the step count: a quotient that falls just below a whole number, say
        // 24.999 for 0.5 / 0.02, would lose a step if it were merely cut off.
        for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) p.Step(dt);
    }

    /// <summary>
    /// The expected value is seconds divided by the state's length, whether it loops or not: 3 s of
    /// the 2 s "idle" give 1.5. A loop does not wrap the number back to 0.
    /// </summary>
    [Theory]
    [InlineData("run", 2.5f, 2.5f)]     // looping, 1 s
    [InlineData("fall", 2.5f, 2.5f)]    // not looping, 1 s
    [InlineData("idle", 3f, 1.5f)]      // looping, 2 s
    public void Normalised_time_keeps_growing_past_one_while_the_state_stays(string state, float seconds, float expected)
    {
        var p = Playback();
        p.Play(state, 0, 0);
        Run(p, seconds);
        var info = p.GetCurrentState(0);
        Assert.True(info.IsName(state));
        Assert.Equal(expected, info.NormalizedTime, 3);
    }

    [Fact]
    public void A_bool_switches_at_once_or_through_a_cross_fade()
    {
        var p = Playback();
        Assert.True(p.GetCurrentState(0).IsName("idle"));
        p.SetBool("walk", true);
        p.Step(0.02f);
        Assert.True(p.GetCurrentState(0).IsName("walk"));
        Assert.False(p.IsInTransition(0));

        p.SetBool("walk", false);
        p.Step(0.02f);
        Assert.True(p.IsInTransition(0));
        Assert.True(p.GetCurrentState(0).IsName("walk"));    // the source stays current during the fade
        Assert.True(p.GetNextState(0).IsName("idle"));
        // The target state runs from its start during the fade, so when the 0.5 s are over "idle"
        // has already played 0.5 of its 2 s.
        Run(p, 0.5f);
        Assert.False(p.IsInTransition(0));
        Assert.True(p.GetCurrentState(0).IsName("idle"));
        Assert.Equal(0.5f / 2, p.GetCurrentState(0).NormalizedTime, 2);
    }

    [Fact]
    public void A_float_threshold_and_an_exit_time_move_on_and_nothing_moves_on_a_zero_step()
    {
        var p = Playback();
        p.SetBool("walk", true);
        p.Step(0.02f);
        p.SetFloat("Speed", 1.2f);
        p.Step(0.02f);
        Assert.True(p.GetCurrentState(0).IsName("walk"));   // not greater
        p.SetFloat("Speed", 1.21f);
        // The condition holds now, but a step of zero length must not take the transition.
        p.Step(0);
        Assert.True(p.GetCurrentState(0).IsName("walk"));
        p.Step(0.02f);
        Assert.True(p.GetCurrentState(0).IsName("run"));

        p.Play("bow", 0, 0);
        // 1.9 s of the 2 s "bow" is 0.95, short of the exit time of 1; the 0.2 s step below
        // crosses it. The bool "walk" is still true then, so "idle" could be left too, yet that
        // step ends in "idle" after one transition.
        Run(p, 1.9f);
        Assert.True(p.GetCurrentState(0).IsName("bow"));
        p.Step(0.2f);
        Assert.True(p.GetCurrentState(0).IsName("idle"));
    }

    [Fact]
    public void A_looping_state_offers_an_exit_time_below_one_once_per_pass()
    {
        // "wave" lasts 1 s and offers its exit at 0.5, 1.5 and so on. At 0.5 "mood" still has its
        // default of 2, so the chance passes. It becomes 0 at 0.7, but the run to 1.4 meets no
        // exit point; the run to 1.6 does.
        var p = Playback();
        p.Play("wave", 0, 0);
        Run(p, 0.7f);
        p.SetInteger("mood", 0);   // conditions hold only after this pass's exit point
        Run(p, 0.7f);
        Assert.True(p.GetCurrentState(0).IsName("wave"));
        Run(p, 0.2f);               // the next pass crosses 1.5
        Assert.True(p.GetCurrentState(0).IsName("idle"));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var p = Playback();
        p.SetTrigger("pickUp");
        Assert.True(p.IsTriggerSet("pickUp"));
        p.Step(0.02f);
        Assert.True(p.GetCurrentState(1).IsName("pick2"));
        Assert.False(p.IsTriggerSet("pickUp"));
        // "pick2" ends after 1 s and leads to "carry", whose way out needs the same trigger.
        // Staying there proves that the first transition used it up.
        Run(p, 1.5f);
        Assert.True(p.GetCurrentState(1).IsName("carry"));   // no second firing into pick1
        Run(p, 3f);
        Assert.True(p.GetCurrentState(1).IsName("carry"));

        p.SetTrigger("pickUp");
        // Cleared before any step has seen it, the trigger has no effect.
        p.ResetTrigger("pickUp");
        Run(p, 0.5f);
        Assert.True(p.GetCurrentState(1).IsName("carry"));
        p.SetTrigger("pickUp");
        p.Step(0.02f);
        Assert.True(p.GetCurrentState(1).IsName("pick1"));
        Run(p, 1.1f);
        Assert.True(p.GetCurrentState(1).IsName("Empty"));
        Assert.True(p.GetCurrentState(0).IsName("idle"));    // the other layer went its own way
    }

    [Fact]
    public void Play_finds_the_state_on_the_given_layer_or_the_first_layer_that_has_it()
    {
        var sink = new MemoryLogSink();
        // The log is static, so the finally block has to take the sink out again or it would go on
        // collecting lines from other tests.
        Log.AddSink(sink);
        try
        {
            var p = Playback();
            p.Play("pick1", 1, 0);
            Assert.True(p.GetCurrentState(1).IsName("pick1"));
            Assert.True(p.GetCurrentState(0).IsName("idle"));

            // Layer -1 searches the layers from the first, and negative infinity stands for "no
            // start time given".
            p.Play("pick2", -1, float.NegativeInfinity);
            Assert.True(p.GetCurrentState(1).IsName("pick2"));

            // A state missing from the given layer leaves the current one playing and logs a line,
            // even though layer 0 has a "walk".
            p.Play("walk", 1, 0);     // not on that layer
            Assert.True(p.GetCurrentState(1).IsName("pick2"));
            p.Play("nope", -1, 0);
            p.Play("nope", -1, 0);
            // Two calls with the same unknown name log one line, so a script that repeats the call
            // does not flood the log.
            Assert.Equal(1, sink.Lines.Count(l => l.Message.Contains("'nope' could not be found", StringComparison.Ordinal)));
            Assert.Contains(sink.Lines, l => l.Message.Contains("'walk' could not be found in layer 1", StringComparison.Ordinal));

            // Without this, the transition from "walk" back to "idle" would begin at the first
            // step, as its condition is a false "walk".
            p.SetBool("walk", true);
            p.Play("walk", 0, 0.25f);
            Assert.Equal(0.25f, p.GetCurrentState(0).NormalizedTime, 4);
            Run(p, 0.5f);
            // Time goes on from 0.25 + 0.5 = 0.75 because no start time is given.
            p.Play("walk", 0, float.NegativeInfinity);           // already playing: carries on
            Assert.Equal(0.75f, p.GetCurrentState(0).NormalizedTime, 3);
            p.Play("walk", 0, 0);                                // an explicit time restarts
            Assert.Equal(0f, p.GetCurrentState(0).NormalizedTime);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void State_names_and_hashes()
    {
        // This is the well-known check value of CRC-32 for these nine digits, so the hash must be
        // standard CRC-32. It is above the largest int, hence the unchecked cast to a negative
        // number.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
        var p = Playback();
        p.Play("pick2", 1, 0);
        var info = p.GetCurrentState(1);
        Assert.True(info.IsName("pick2"));
        // A state answers to its short name and to its name behind its own layer's name; another
        // layer's prefix does not match.
        Assert.True(info.IsName("Extra.pick2"));
        Assert.False(info.IsName("pick1"));
        Assert.False(info.IsName("Base Layer.pick2"));
        Assert.Equal(Animator.StringToHash("pick2"), info.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Extra.pick2"), info.FullPathHash);
        Assert.Equal(1f, info.Length);
        p.Play(Animator.StringToHash("pick1"), 1, 0);
        Assert.True(p.GetCurrentState(1).IsName("pick1"));
    }

    [Fact]
    public void Parameters_keep_their_types_and_defaults_and_the_damped_float_eases_in()
    {
        var p = Playback();
        Assert.Equal(2, p.GetInteger("mood"));
        Assert.False(p.GetBool("walk"));
        p.SetFloat("walk", 3);                 // wrong type: ignored
        Assert.False(p.GetBool("walk"));
        float previous = 0;
        for (int i = 0; i < 10; i++)
        {
            // The damping happens inside the call, from the damp time and the step passed in, so
            // no Step is needed. Ten calls cover 0.2 s: the value must rise with each one and stay
            // below the target of 1.
            p.SetFloat("Speed", 1, 0.3f, 0.02f);
            float now = p.GetFloat("Speed");
            Assert.True(now > previous && now < 1);
            previous = now;
        }
        // Another 4 s, many times the 0.3 s damp time, bring the value to 1 within two decimals.
        for (int i = 0; i < 200; i++) p.SetFloat("Speed", 1, 0.3f, 0.02f);
        Assert.Equal(1f, p.GetFloat("Speed"), 2);
    }

    [Fact]
    public void Layer_weights_start_from_the_file_and_the_base_layer_stays_full()
    {
        var p = Playback();
        Assert.Equal(1f, p.GetLayerWeight(0));
        Assert.Equal(0.3f, p.GetLayerWeight(1));
        p.SetLayerWeight(1, 1);
        // The base layer ignores the change and still reads 1 below, whereas the second layer
        // takes its new weight.
        p.SetLayerWeight(0, 0);
        Assert.Equal(1f, p.GetLayerWeight(1));
        Assert.Equal(1f, p.GetLayerWeight(0));
        // A weight above the range leaves the layer at 1.
        p.SetLayerWeight(1, 7);
        Assert.Equal(1f, p.GetLayerWeight(1));
        Assert.Equal(2, p.LayerCount);
    }
}
