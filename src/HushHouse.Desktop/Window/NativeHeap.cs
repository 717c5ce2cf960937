using System.Runtime.InteropServices;

namespace HushHouse.Desktop.Window;

/// <summary>
/// The C heap the graphics driver works from. A software OpenGL driver bins every frame's triangles into 64 KB
/// blocks it takes from the C heap and frees once the frame is drawn (11 MB a frame in a house with many rooms in
/// view). glibc hands a heap top that large back to the system at the free and takes it again at the next frame's
/// first draws: about 60 brk calls and 2,800 page faults a frame, a tenth of the frame. Kept, the next frame
/// reuses the same pages. On other C libraries and systems this changes nothing.
/// </summary>
public static class NativeHeap
{
    /// <summary>Free heap top kept for reuse: several frames' worth of the driver's blocks.</summary>
    public const int KeptTop = 64 << 20;
    /// <summary>Blocks up to this size come from the heap (glibc's largest), not from maps of their own made and unmade each time.</summary>
    public const int MappedFrom = 32 << 20;

    // glibc's mallopt parameters
    const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Keeps freed memory in the process for the next frame; whether the C library took the setting.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // the map threshold first: setting either ends glibc's own adjusting of both
            return mallopt(MmapThreshold, MappedFrom) == 1 && mallopt(TrimThreshold, KeptTop) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // a C library without mallopt (musl) keeps its own ways
            return false;
        }
    }

    [DllImport("libc")]
    static extern int mallopt(int param, int value);
}
