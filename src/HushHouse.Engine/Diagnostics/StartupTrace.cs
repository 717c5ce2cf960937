#pragma warning disable RS0030 // start-up tracing measures wall-clock time from process start and writes for the bench on standard error
using System.Diagnostics;

namespace HushHouse.Engine;

/// <summary>
/// Where start-up time goes: each phase marks its end, and once the host switches tracing on the phases are written to
/// standard error as "startup PHASE MS JIT" (milliseconds since the process started, and milliseconds this thread
/// has spent compiling code so far, which the machine's load moves far less) for the bench to read. A phase ended on
/// a worker is written as "PHASE(worker-N)" (N the thread), its compile time that worker's.
/// </summary>
public static class StartupTrace
{
    static int mainThread;

    /// <summary>Write the phases (the host sets it on its main thread before the first mark).</summary>
    public static bool Enabled
    {
        get;
        set
        {
            field = value;
            mainThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string phase)
    {
        // a phase a worker ends is marked so, with that worker's compile time
        int thread = Environment.CurrentManagedThreadId;
        if (Enabled) Console.Error.WriteLine(FormattableString.Invariant($"startup {phase}{(thread == mainThread ? "" : $"(worker-{thread})")} {Now:F1} {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1}"));
    }
}
