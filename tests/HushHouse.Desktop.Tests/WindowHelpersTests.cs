/*
 * Checks two helpers of the window: the display check through a faked environment lookup, and the
 * screenshot path picker with a fixed time and a temporary folder.
 */
using HushHouse.Desktop.Window;

namespace HushHouse.Desktop.Tests;

public class WindowHelpersTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_needed_on_linux(string? display, string? wayland, bool ok)
    {
        // Other systems leave here, so the cases pass there without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(ok, problem == null);
    }

    [Fact]
    public void Screenshot_names_never_overwrite()
    {
        var dir = Directory.CreateTempSubdirectory("hh-shots-");
        try
        {
            var now = new DateTime(2026, 12, 23, 11, 30, 5);
            var first = Screenshot.NextPath(dir.FullName, now);
            Assert.EndsWith("HushHouse-20261223-113005.png", first, StringComparison.Ordinal);
            // The file has to exist before the second call: the time is the same, so the taken
            // name is what leads to "-2".
            File.WriteAllText(first, "x");
            var second = Screenshot.NextPath(dir.FullName, now);
            Assert.EndsWith("HushHouse-20261223-113005-2.png", second, StringComparison.Ordinal);
        }
        finally { dir.Delete(true); }
    }
}
