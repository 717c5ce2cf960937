using System.Runtime.InteropServices;
using HushHouse.Desktop.Options;
using HushHouse.Engine;

namespace HushHouse.Desktop.Window;

/// <summary>A window size (or a monitor's video mode) in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// The sizes the options offer for the window and for exclusive fullscreen: the monitor's own video modes (from X's
/// RandR extension, where there is an X display), else common sizes that fit the monitor; always the monitor's own
/// size and the game's default size where they fit.
/// </summary>
public static unsafe class DisplayModes
{
    /// <summary>Smallest size offered: below it the menus cannot be read.</summary>
    public static readonly Resolution Smallest = new(800, 450);

    static readonly Resolution[] common =
    {
        new(3840, 2160), new(2560, 1440), new(1920, 1200), new(1920, 1080), new(1680, 1050), new(1600, 900),
        new(1440, 900), new(1366, 768), new(1280, 800), new(1280, 720), new(1024, 768), new(800, 600),
    };

    /// <summary>
    /// The sizes to offer for a monitor of <paramref name="monitor"/>: the modes given (none: the common sizes) that
    /// fit the monitor and are not too small, the monitor's size and <paramref name="preferred"/> added, each once,
    /// largest first.
    /// </summary>
    public static List<Resolution> Choices(IEnumerable<Resolution> modes, Resolution monitor, Resolution preferred)
    {
        var list = modes.ToList();
        if (list.Count == 0) list.AddRange(common);
        if (monitor.Width > 0 && monitor.Height > 0) list.Add(monitor);
        list.Add(preferred);
        bool Fits(Resolution r) => r.Width >= Smallest.Width && r.Height >= Smallest.Height
            && (monitor.Width <= 0 || (r.Width <= monitor.Width && r.Height <= monitor.Height));
        return list.Where(Fits).Distinct().OrderByDescending(r => (long)r.Width * r.Height).ThenByDescending(r => r.Width).ToList();
    }

    /// <summary>
    /// The window size to open at on a monitor of <paramref name="monitor"/>: <paramref name="want"/> where it fits the
    /// monitor, else (the default size on a small screen, or a size kept from a larger one, whose edge would hang off
    /// the screen with the menus' outer buttons) shrunk at its own shape into most of the monitor, leaving room for
    /// the title bar and a task bar; exclusive fullscreen takes the monitor's own size instead.
    /// </summary>
    public static Resolution FitWindow(Resolution want, Resolution monitor, bool fullscreen)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0 || (want.Width <= monitor.Width && want.Height <= monitor.Height)) return want;
        if (fullscreen) return monitor;
        float scale = MathF.Min(monitor.Width * 0.95f / want.Width, monitor.Height * 0.9f / want.Height);
        return new Resolution(Math.Max(DesktopSettings.MinWidth, (int)(want.Width * scale)), Math.Max(DesktopSettings.MinHeight, (int)(want.Height * scale)));
    }

    /// <summary>The video modes X reports for its screen; empty where there is no X display or no RandR.</summary>
    public static List<Resolution> FromX11()
    {
        var found = new List<Resolution>();
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return found;
            try
            {
                var resources = XRRGetScreenResources(display, XDefaultRootWindow(display));
                if (resources == null) return found;
                for (int i = 0; i < resources->ModeCount; i++)
                {
                    var m = resources->Modes[i];
                    if (m.Width is > 0 and < 20000 && m.Height is > 0 and < 20000) found.Add(new Resolution((int)m.Width, (int)m.Height));
                }
                XRRFreeScreenResources(resources);
            }
            finally { _ = XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"no monitor modes from X ({e.GetType().Name}); offering common sizes");
        }
        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XRRModeInfo
    {
        public nuint Id;
        public uint Width, Height;
        public nuint DotClock;
        public uint HSyncStart, HSyncEnd, HTotal, HSkew, VSyncStart, VSyncEnd, VTotal;
        public IntPtr Name;
        public uint NameLength;
        public nuint ModeFlags;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XRRScreenResources
    {
        public nuint Timestamp, ConfigTimestamp;
        public int CrtcCount;
        public IntPtr Crtcs;
        public int OutputCount;
        public IntPtr Outputs;
        public int ModeCount;
        public XRRModeInfo* Modes;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libXrandr.so.2")] static extern XRRScreenResources* XRRGetScreenResources(IntPtr display, IntPtr window);
    [DllImport("libXrandr.so.2")] static extern void XRRFreeScreenResources(XRRScreenResources* resources);
}
