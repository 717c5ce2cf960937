using System.Runtime.InteropServices;
using HushHouse.Engine;

namespace HushHouse.Desktop.Input;

/// <summary>
/// Catches left clicks the window's own input loses. raylib keeps only the mouse button's state at the end of
/// each event poll, so a press and release that both arrive between two frames (a touchpad tap, a quick click at
/// a low frame rate) leave no trace. On X11 this watcher listens, on a connection of its own, to the X input
/// extension's raw button events, which every client may read; a press raylib did not report by the next frame
/// is handed to the engine as a one-frame click (<see cref="InputState.TapMouseButton"/>). Where there is no X
/// display (Wayland without XWayland) it stays off and clicks work as raylib gives them.
/// </summary>
public sealed unsafe class X11ClickWatcher : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
    }

    /// <summary>The start of the extension's raw event, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, void* xevent);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    IntPtr display;
    readonly int opcode;
    /// <summary>Ages in frames of the raw presses raylib has not reported yet.</summary>
    readonly List<int> unclaimed = new();
    /// <summary>Ages in frames of the presses raylib reported before their raw event came.</summary>
    readonly List<int> reportedFirst = new();

    /// <summary>True when the raw events are being read.</summary>
    public bool Active => display != IntPtr.Zero;

    /// <summary>Clicks handed to the engine that the window's input had lost (for the log and tests).</summary>
    public int Recovered { get; private set; }

    X11ClickWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Starts watching, or returns null (with the reason in the log) where the raw events are not to be had.</summary>
    public static X11ClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(d);
                Log.Info("quick clicks: the X server has no input extension 2; clicks are read as the window gives them");
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            _ = XISelectEvents(d, XDefaultRootWindow(d), &m, 1);
            _ = XFlush(d);
            return new X11ClickWatcher(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"quick clicks: {e.Message}; clicks are read as the window gives them");
            return null;
        }
    }

    /// <summary>
    /// Reads the raw presses that came since the last frame; true when one of them is a click raylib has not
    /// reported by now (a frame's grace, since both read the same presses a moment apart): the caller hands it
    /// on as one click. <paramref name="raylibPressed"/>: raylib saw the left button go down this frame.
    /// </summary>
    public bool TakeLostClick(bool raylibPressed)
    {
        if (display == IntPtr.Zero) return false;
        for (int i = 0; i < unclaimed.Count; i++) unclaimed[i]++;
        for (int i = 0; i < reportedFirst.Count; i++) reportedFirst[i]++;
        reportedFirst.RemoveAll(age => age > 30);
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (cookie->EvType == XI_RawButtonPress && cookie->Data != IntPtr.Zero && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton)
            {
                if (reportedFirst.Count > 0) reportedFirst.RemoveAt(0);
                else unclaimed.Add(0);
            }
            XFreeEventData(display, cookie);
        }
        if (raylibPressed)
        {
            if (unclaimed.Count > 0) unclaimed.RemoveAt(0);
            else reportedFirst.Add(0);
        }
        // a backlog means presses raylib reported in ways not matched here; never replay old ones
        if (unclaimed.Count > 4) unclaimed.Clear();
        // one lost click a frame: the UI takes a press and a release per click
        if (unclaimed.Count == 0 || unclaimed[0] < 1) return false;
        unclaimed.RemoveAt(0);
        if (Recovered++ == 0) Log.Info("quick clicks: a click the window's input lost between two frames was recovered (said once)");
        return true;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
