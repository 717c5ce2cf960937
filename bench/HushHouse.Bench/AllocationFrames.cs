namespace HushHouse.Bench;

/// <summary>
/// Which sampled frames allocated, and how much: with HUSHHOUSE_BENCH_ALLOC_FRAMES=1 a run prints them at its end,
/// to tell a one-off (a first trail, a first text) from a cost every frame. Kept in arrays sized up front, so the
/// log itself allocates nothing while a sample runs.
/// </summary>
public sealed class AllocationFrames
{
    readonly int[] frames;
    readonly long[] bytes;
    readonly string[] phases;
    int count;
    long before;

    AllocationFrames(int capacity)
    {
        frames = new int[capacity];
        bytes = new long[capacity];
        phases = new string[capacity];
    }

    public static bool Enabled => Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_ALLOC_FRAMES") == "1";

    public static AllocationFrames? FromEnvironment(int capacity) => Enabled ? new AllocationFrames(capacity) : null;

    /// <summary>Call just before a frame.</summary>
    public void Before() => before = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Call just after a frame: remembers it when it allocated.</summary>
    public void After(int frame, string phase)
    {
        long b = GC.GetAllocatedBytesForCurrentThread() - before;
        if (b <= 0 || count >= frames.Length) return;
        frames[count] = frame;
        bytes[count] = b;
        phases[count] = phase;
        count++;
    }

    public void Print()
    {
        for (int i = 0; i < count; i++) Console.Error.WriteLine($"alloc frame {frames[i]} ({phases[i]}): {bytes[i]} B");
        Console.Error.WriteLine($"alloc frames: {count} of the sampled frames allocated");
    }
}
