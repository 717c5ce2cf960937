using System.Runtime.InteropServices;
using HushHouse.Desktop.Window;

namespace HushHouse.Desktop.Tests;

public class NativeHeapTests
{
    /// <summary>
    /// A frame of the software renderer's binning as the C heap sees it: many 64 KB blocks taken, written and all
    /// freed again. With the setting, later frames find the same pages: next to no page faults.
    /// </summary>
    [Fact]
    public unsafe void Freed_blocks_are_reused_by_the_next_frame_without_faulting_pages_in_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeHeap.KeepFreedMemory()) return; // a C library other than glibc: nothing to keep
        const int blocks = 160, size = 64 << 10;
        var held = new void*[blocks];
        void Frame()
        {
            for (int i = 0; i < blocks; i++)
            {
                held[i] = NativeMemory.Alloc(size);
                new Span<byte>(held[i], size).Fill((byte)i);
            }
            for (int i = 0; i < blocks; i++) NativeMemory.Free(held[i]);
        }
        Frame();
        long before = MinorFaults();
        for (int frame = 0; frame < 4; frame++) Frame();
        long faults = MinorFaults() - before;
        // given back at every frame's free, each frame would fault in all its pages again: 4 x 2,560
        long pages = 4L * blocks * size / Environment.SystemPageSize;
        Assert.True(faults < pages / 10, $"{faults} page faults over 4 frames of {pages / 4} pages each");
    }

    static long MinorFaults()
    {
        // struct rusage of this thread: two timevals, then maxrss, ixrss, idrss, isrss, minflt as longs
        var usage = new long[18];
        Assert.Equal(0, getrusage(RusageThread, usage));
        return usage[8];
    }

    const int RusageThread = 1;

    [DllImport("libc")]
    static extern int getrusage(int who, [Out] long[] usage);
}
