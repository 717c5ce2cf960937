using System.Runtime.CompilerServices;

namespace HushHouse.Engine;

/// <summary>
/// A value that lives for one run of the engine. The running <see cref="EngineRuntime"/> holds it, so a run
/// starts from the initial value and nothing of it outlives the run's disposal. Static single instances,
/// static events and the run's services are accessors over one of these.
/// </summary>
/// <remarks>
/// A value set while no engine runs is kept for the next run to take over: a host (or a test) configures the
/// services before it starts the engine, and the engine adopts them when it starts. What was only read in
/// between (an initial value made on first use) is not carried over: the run makes its own.
/// </remarks>
public sealed class RunLocal<T>
{
    readonly int slot = RunLocalStore.NextSlot();
    readonly Func<T>? initial;

    /// <summary>A value that starts as <paramref name="initial"/>'s result in every run (default when null).</summary>
    public RunLocal(Func<T>? initial = null) => this.initial = initial;

    public T Value
    {
        get => Box().Value!;
        set
        {
            var box = Box();
            box.Value = value;
            box.Configured = true;
        }
    }

    /// <summary>The value's place in the current run, for compound updates (<c>+=</c> on a delegate).</summary>
    public ref T Ref
    {
        get
        {
            var box = Box();
            box.Configured = true;
            return ref box.Value!;
        }
    }

    RunLocalBox<T> Box() => RunLocalStore.Current.Get(slot, initial);
}

/// <summary>One run's place for a run-local value; <see cref="Configured"/> once something was put there.</summary>
internal sealed class RunLocalBox<T>(T value) : StrongBox<T>(value), IRunLocalBox
{
    public bool Configured { get; set; }
}

internal interface IRunLocalBox
{
    bool Configured { get; }
}

/// <summary>One run's run-local values, by slot.</summary>
internal sealed class RunLocalStore
{
    static int slots;
    /// <summary>The values set while no engine runs; the next engine to start takes them over.</summary>
    static RunLocalStore detached = new();

    object?[] values = new object?[Math.Max(16, Volatile.Read(ref slots))];

    internal static int NextSlot() => Interlocked.Increment(ref slots) - 1;

    internal static RunLocalStore Current => EngineRuntime.Current?.Locals ?? detached;

    /// <summary>Hands the values configured (set) before a start to the starting run; the next start begins empty.</summary>
    internal static RunLocalStore Adopt()
    {
        var before = detached;
        detached = new RunLocalStore();
        var run = new RunLocalStore();
        if (run.values.Length < before.values.Length) run.values = new object?[before.values.Length];
        for (int i = 0; i < before.values.Length; i++)
            if (before.values[i] is IRunLocalBox { Configured: true }) run.values[i] = before.values[i];
        return run;
    }

    /// <summary>Forgets whatever was set while no engine ran (a run was disposed: nothing carries on).</summary>
    internal static void ResetDetached() => detached = new RunLocalStore();

    internal RunLocalBox<T> Get<T>(int slot, Func<T>? initial)
    {
        var array = values;
        if (slot < array.Length && array[slot] is RunLocalBox<T> box) return box;
        return Create(slot, initial);
    }

    RunLocalBox<T> Create<T>(int slot, Func<T>? initial)
    {
        // the initial value may read other run-local values first
        var box = new RunLocalBox<T>(initial is null ? default! : initial());
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        values[slot] = box;
        return box;
    }
}
