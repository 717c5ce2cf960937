using HushHouse.Desktop.Window;
using Raylib_cs;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// Binding raylib's entry points ahead: afterwards a native function's first call allocates nothing (bound at its
/// first call, each allocated 40 B in the frame that first reached it).
/// </summary>
public sealed class RaylibBindingsTests
{
    [Fact]
    public async Task After_binding_a_first_call_allocates_nothing()
    {
        // the limit only catches a hang
        await RaylibBindings.BindAheadInBackground().WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(RaylibBindings.Result.Bound > 500, $"only {RaylibBindings.Result.Bound} bound");
        Assert.Same(RaylibBindings.BindAheadInBackground(), RaylibBindings.BindAheadInBackground());

        // functions of plain arithmetic, which need no window; nothing else in the tests calls them. Each pair is a
        // first call: a binding left to the first call allocates in both; an unrelated stray allocation on this
        // thread (seen once in a whole-solution run, 32 KB, not from these calls) does not fall in both pairs
        long before = GC.GetAllocatedBytesForCurrentThread();
        int packed = Raylib.ColorToInt(new Color(255, 0, 0, 255));
        var hsv = Raylib.ColorToHSV(new Color(0, 255, 0, 255));
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(unchecked((int)0xFF0000FF), packed);
        Assert.Equal(120f, hsv.X, 1);
        if (first == 0) return;

        before = GC.GetAllocatedBytesForCurrentThread();
        var normal = Raylib.ColorNormalize(new Color(0, 0, 255, 255));
        var red = Raylib.ColorFromHSV(0f, 1f, 1f);
        long second = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second == 0, $"first calls allocated {first} B, then {second} B");
        Assert.Equal(1f, normal.Z, 3);
        Assert.Equal(255, red.R);
    }
}
