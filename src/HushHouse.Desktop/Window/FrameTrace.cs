using System.Diagnostics;

namespace HushHouse.Desktop.Window;

/// <summary>
/// Where a window frame's time goes, phase by phase, averaged over a run of frames and written to the error
/// output with the processor time of the drawing thread and of the software renderer's threads: on when
/// HUSHHOUSE_FRAME_TRACE is set (to the frames per line, 300 when not a number). Each mark charges the time since
/// the previous mark to its phase. Off, a mark is one test of a flag; on, only the line written allocates.
/// </summary>
public static class FrameTrace
{
    /// <summary>A frame's phases, in the order a frame goes through them.</summary>
    public enum Phase
    {
        /// <summary>Window events, input devices, hotkeys.</summary>
        Input,
        /// <summary>The engine's step: game logic, physics, animation.</summary>
        Step,
        /// <summary>Gathering the scenes' renderers and lights, the view, static geometry kept up to date.</summary>
        Gather,
        /// <summary>Room visibility and the characters posed into their meshes.</summary>
        Characters,
        /// <summary>The characters' shadow map.</summary>
        Shadow,
        /// <summary>Static geometry's draws.</summary>
        Statics,
        /// <summary>Moving pieces merged and drawn.</summary>
        Moving,
        /// <summary>The characters' and see-through pieces' draws.</summary>
        Late,
        /// <summary>The UI canvas, the panel and the overlay.</summary>
        Ui,
        /// <summary>The buffer swap: the software renderer finishes the frame's pixels.</summary>
        Present,
    }

    static readonly int Every = Parse(Environment.GetEnvironmentVariable("HUSHHOUSE_FRAME_TRACE"));
    public static bool On { get; } = Every > 0;
    static readonly long[] ticks = new long[Enum.GetValues<Phase>().Length];
    static readonly double[] last = new double[Enum.GetValues<Phase>().Length];
    static long mark;
    static int frames;

    static int Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return 0;
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 300;
    }

    /// <summary>Starts a frame's first phase.</summary>
    public static void Begin()
    {
        if (On) mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    public static void Mark(Phase phase)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    /// <summary>Ends a frame; every <c>HUSHHOUSE_FRAME_TRACE</c> frames writes the phases' averages.</summary>
    public static void End()
    {
        if (!On || ++frames < Every) return;
        double total = 0;
        for (int i = 0; i < ticks.Length; i++)
        {
            last[i] = ticks[i] * 1000.0 / Stopwatch.Frequency / frames;
            total += last[i];
            ticks[i] = 0;
        }
        var line = new System.Text.StringBuilder("frame trace (ms per frame over ");
        line.Append(frames.ToString(CultureInfo.InvariantCulture)).Append(" frames):");
        for (int i = 0; i < last.Length; i++)
            line.Append(' ').Append(((Phase)i).ToString().ToLowerInvariant()).Append(' ').Append(last[i].ToString("0.000", CultureInfo.InvariantCulture));
        line.Append(" total ").Append(total.ToString("0.000", CultureInfo.InvariantCulture));
        // processor time, which a loaded machine's waiting does not blur: this thread's and the software renderer's threads'
        var (main, raster) = ThreadSeconds();
        line.Append("; cpu main ").Append(((main - lastMain) * 1000 / frames).ToString("0.00", CultureInfo.InvariantCulture))
            .Append(" raster ").Append(((raster - lastRaster) * 1000 / frames).ToString("0.00", CultureInfo.InvariantCulture));
        (lastMain, lastRaster) = (main, raster);
        Console.Error.WriteLine(line.ToString());
        frames = 0;
    }

    static double lastMain, lastRaster;

    /// <summary>
    /// Processor seconds so far of the process's first thread (the one that draws) and of the software OpenGL
    /// driver's rasterising threads (named llvmpipe-N), from /proc; zeros where there is none.
    /// </summary>
    public static (double Main, double Raster) ThreadSeconds()
    {
        double main = 0, raster = 0;
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return (0, 0);
        string first = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var dir in Directory.EnumerateDirectories(tasks))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            // "tid (name) state ..." : utime and stime are the 14th and 15th fields
            int open = stat.IndexOf('(', StringComparison.Ordinal), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            string name = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length < 13) continue;
            double seconds = (double.Parse(rest[11], CultureInfo.InvariantCulture) + double.Parse(rest[12], CultureInfo.InvariantCulture)) / 100.0;
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += seconds;
            else if (Path.GetFileName(dir) == first) main += seconds;
        }
        return (main, raster);
    }
}
