/*
 * Checks how long values held in a RunLocal last: one set while no engine runs passes into the
 * next run, and one set during a run goes when that run ends or is replaced. The RunLocals are
 * static, so tests count on a run's disposal to restore the initial values.
 */
namespace HushHouse.Engine.Tests.Core;

public sealed class RunLocalTests
{
    static readonly RunLocal<int> counter = new(() => 10);
    static readonly RunLocal<Action?> handlers = new();

    [Fact]
    public void A_value_set_before_a_run_is_taken_over_and_everything_the_run_set_ends_with_it()
    {
        counter.Value = 11; // configured while no engine runs
        using (var first = new EngineRuntime())
        {
            Assert.Equal(11, counter.Value);
            counter.Value = 12;
            int heard = 0;
            handlers.Ref += () => heard++;
            handlers.Value?.Invoke();
            Assert.Equal(1, heard);
        }
        Assert.Equal(10, counter.Value); // between runs: the initial value, nothing of the run
        Assert.Null(handlers.Value);

        using var second = new EngineRuntime();
        Assert.Equal(10, counter.Value);
        Assert.Null(handlers.Value);
    }

    static readonly RunLocal<List<int>> made = new(() => new List<int>());

    [Fact]
    public void A_value_only_read_between_runs_is_not_carried_into_the_next()
    {
        var between = made.Value; // made on first use while no engine runs
        // Changes the list without assigning Value, so it does not count as set and the run makes
        // its own.
        between.Add(1);
        using var run = new EngineRuntime();
        Assert.NotSame(between, made.Value);
        Assert.Empty(made.Value);
    }

    [Fact]
    public void Starting_a_run_over_a_running_one_disposes_it_and_keeps_none_of_its_values()
    {
        using var first = new EngineRuntime();
        counter.Value = 20;
        using var second = new EngineRuntime();
        Assert.Same(second, EngineRuntime.Current);
        Assert.Equal(10, counter.Value);
        counter.Value = 21;
        // The using statement disposes it again at the end, so Dispose has to bear a second call.
        second.Dispose();
        Assert.Null(EngineRuntime.Current);
        Assert.Equal(10, counter.Value);
    }
}
