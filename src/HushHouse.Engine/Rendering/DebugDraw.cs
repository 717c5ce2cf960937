using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Lines for the level designers' debug overlay (eye rays, patrol routes). Calls cost a list append and are
/// kept for <c>duration</c> seconds of unscaled time (0: this frame only); the window draws them while its
/// overlay is on, headless runs never look at them.
/// </summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color, float Until);

    const int MaxLines = 4096;
    static readonly List<Line> lines = new();

    /// <summary>False stops collecting (the default until a host with an overlay turns it on).</summary>
    public static bool Enabled { get; set; }

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!Enabled || lines.Count >= MaxLines) return;
        lines.Add(new Line(from, to, color, Now + Math.Max(0f, duration)));
    }

    public static void DrawRay(Vector3 origin, Vector3 direction, Color color, float duration = 0f)
        => DrawLine(origin, origin + direction, color, duration);

    /// <summary>The lines to draw now; drops the expired ones first.</summary>
    public static IReadOnlyList<Line> Current()
    {
        Drop(Now, inclusive: false);
        return lines;
    }

    /// <summary>Called by the host after drawing: lines of zero duration last one frame.</summary>
    public static void EndFrame() => Drop(Now, inclusive: true);

    // in place and without a predicate closure: the host calls this every frame
    static void Drop(float now, bool inclusive)
    {
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (inclusive ? l.Until <= now : l.Until < now) continue;
            lines[kept++] = l;
        }
        lines.RemoveRange(kept, lines.Count - kept);
    }

    public static void Clear() => lines.Clear();

    static float Now => EngineRuntime.Current is null ? 0f : Time.UnscaledTime;
}
