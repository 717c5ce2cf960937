using System.Reflection;
using System.Runtime.InteropServices;

namespace HushHouse.Engine;

/// <summary>
/// Tells the runtime where the C library the storage code calls is on Linux: asked for "libc", it would otherwise
/// try a dozen names and folders first (libc.so, liblibc.so, libc in the program's and the runtime's folders), some
/// milliseconds at the first file the data folder opens. Elsewhere the runtime's own search finds it.
/// </summary>
static class LibcName
{
    static int registered;

    public static void Register()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref registered, 1) != 0) return;
        try { NativeLibrary.SetDllImportResolver(typeof(LibcName).Assembly, Resolve); }
        catch (InvalidOperationException) { }   // another resolver for this assembly: its search stands
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
        => name == "libc" && NativeLibrary.TryLoad("libc.so.6", out var handle) ? handle : IntPtr.Zero;
}
