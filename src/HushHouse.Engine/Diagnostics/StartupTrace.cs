#pragma warning disable RS0030 // start-up tracing measures wall-clock time from process start and writes for the bench on standard error
using System.Diagnostics;

namespace HushHouse.Engine;

/// <summary>
/// Where start-up time goes: each phase marks its end, and with HUSHHOUSE_STARTUP_TRACE=1 the phases are written to
/// standard error as "startup PHASE MS" (milliseconds since the process started) for the bench to read.
/// </summary>
public static class StartupTrace
{
    static readonly bool enabled = Environment.GetEnvironmentVariable("HUSHHOUSE_STARTUP_TRACE") == "1";

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string phase)
    {
        if (enabled) Console.Error.WriteLine(FormattableString.Invariant($"startup {phase} {Now:F1}"));
    }
}
