using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HushHouse.Desktop.Window;

/// <summary>
/// Binds every raylib entry point ahead of its first call. The runtime binds a native function at its first call and
/// allocates a little doing it (40 B each), so a function first reached in play (a texture's GPU copy let go, a
/// character's mesh remade, a voice resumed) allocated in that frame. Done on a worker once the first frames are up,
/// so start-up does not wait for it; a function the window calls meanwhile binds itself as before.
/// </summary>
public static class RaylibBindings
{
    /// <summary>The frame after which the worker starts (the menus are up by then).</summary>
    public const int StartFrame = 30;

    static Task? binding;

    /// <summary>Native functions bound, and those that could not be (missing from this build of the library), once the worker is done.</summary>
    public static (int Bound, int Unbound) Result { get; private set; }

    /// <summary>Starts the worker once per process; the task ends when every entry point is bound.</summary>
    public static Task BindAheadInBackground() => binding ??= Task.Run(BindAll);

    static void BindAll()
    {
        int bound = 0, unbound = 0;
        foreach (var type in new[] { typeof(Raylib), typeof(Rlgl) })
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (!method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) continue;
                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
                {
                    // not in this build of the library: its first call fails the same way, bound ahead or not
                    unbound++;
                }
            }
        }
        Result = (bound, unbound);
    }
}
