/*
 * Checks how the desktop window gets its size, position and mode, from two sides. Some tests start
 * the real executable through DesktopProcess, let a shell script or a settings JSON steer it, and
 * judge it by its exit code, image or log text. The others call DisplayModes, DesktopSettings and
 * OptionsPanel directly with small made-up sizes, so the expected numbers can be worked out by
 * hand. The class holds no fields, so the tests can run in any order; only the steps inside a
 * script depend on each other.
 */
using HushHouse.Desktop.Options;
using HushHouse.Desktop.Window;

namespace HushHouse.Desktop.Tests;

/// <summary>The window's size, place and modes as the player leaves them, and the sizes the options offer.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// The script must wait for the killed game to end before it reads the settings file. The
    /// second launch appends to the same log, which already holds one "loaded" line, so the script
    /// waits for a count of 2; waiting for the text alone would succeed at once.
    /// </summary>
    [Fact]
    public void A_resized_and_moved_window_is_saved_and_opens_there_again()
    {
        // Points at the data folder beside the log, where the script reads the saved settings. The
        // trailing & lets the script go on and take the new process id from $!.
        string again = $"dotnet '{DesktopProcess.Executable}' --data-dir \"$(dirname \"$LOG\")/data\" --scene Menus >> \"$LOG\" 2>&1 &";
        var log = DesktopProcess.Drive(new[] { "--scene", "Menus" }, $"""
            wait_log 'scene "Menus" loaded' 120; sleep 1
            W=$(xdotool search --name HushHouse | head -1)
            xdotool windowsize $W 960 540; xdotool windowmove $W 100 80; sleep 3
            kill $GAME; wait $GAME || true
            echo "saved: $(tr -d ' \n' < "$(dirname "$LOG")/data/desktop-settings.json")" >> "$LOG"
            {again}
            GAME=$!
            wait_count 'scene "Menus" loaded' 2 120; sleep 1
            W=$(xdotool search --name HushHouse | head -1)
            echo "restored: $(xdotool getwindowgeometry $W | tr -d '\n')" >> "$LOG"
            """);
        // The script strips spaces and newlines from the JSON, so this match needs the four
        // properties adjacent and in this order.
        Assert.Contains("\"WindowWidth\":960,\"WindowHeight\":540,\"WindowX\":100,\"WindowY\":80", log, StringComparison.Ordinal);
        Assert.Contains("restored: Window", log, StringComparison.Ordinal);
        // Newlines were removed from xdotool's answer, so \s* only has to span the indentation
        // left between its parts.
        Assert.Matches(@"restored: Window \d+\s*Position: 100,80 \(screen: 0\)\s*Geometry: 960x540", log);
    }

    [Fact]
    public void Each_window_mode_and_a_frame_cap_run_their_frames()
    {
        // the cap is measured by hand (frames over wall time); here it only has to let the frames run
        foreach (var mode in new[] { "Windowed", "Borderless", "Fullscreen" })
        {
            var (run, img) = DesktopProcess.Shot("Ui", frames: 45, settingsJson: $"{{ \"WindowMode\": \"{mode}\", \"FrameRateCap\": 30, \"VSync\": false }}");
            Assert.True(run.ExitCode == 0, mode + ": " + run.Error);
            Assert.NotNull(img);
            Assert.Contains("window run ended after 45 frames", run.Output + run.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_sizes_offered_are_the_monitor_s_modes_that_fit_largest_first_each_once()
    {
        var monitor = new Resolution(1920, 1080);
        var preferred = new Resolution(1280, 720);
        // Unsorted on purpose, with 1280x720 twice. 2560x1440 exceeds the monitor and 640x480 is
        // left out as too small, while the monitor's own 1920x1080 is offered although it isn't
        // listed here.
        var modes = new[] { new Resolution(1280, 720), new Resolution(2560, 1440), new Resolution(640, 480), new Resolution(1600, 900), new Resolution(1280, 720) };
        Assert.Equal(new[] { monitor, new Resolution(1600, 900), preferred }, DisplayModes.Choices(modes, monitor, preferred));
        // no modes known: common sizes that fit the monitor
        var common = DisplayModes.Choices(Array.Empty<Resolution>(), new Resolution(1366, 768), preferred);
        Assert.Equal(new Resolution(1366, 768), common[0]);
        Assert.Contains(preferred, common);
        Assert.All(common, r => Assert.True(r.Width <= 1366 && r.Height <= 768 && r.Width >= 800, r.ToString()));
        Assert.Equal(common.Count, common.Distinct().Count());
    }

    /// <summary>
    /// The shrunk rows agree with a limit of 95 % of the monitor's width and 90 % of its height,
    /// fractions dropped: 1280x720 on 1024x768 scales by 0.76 to 972x547, and 1920x1080 on 1366x768
    /// by 0.64 to 1228x691.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, false, 1280, 720)]   // fits: kept
    [InlineData(1280, 720, 1280, 720, false, 1280, 720)]    // just fits
    [InlineData(1280, 720, 1024, 768, false, 972, 547)]     // a small monitor: shrunk at 16:9, room for the bars
    [InlineData(1920, 1080, 1366, 768, false, 1228, 691)]   // kept from a larger monitor
    [InlineData(1280, 720, 1024, 768, true, 1024, 768)]     // fullscreen: the monitor's own mode
    [InlineData(1280, 720, 0, 0, false, 1280, 720)]         // monitor unknown
    public void A_window_larger_than_its_monitor_opens_shrunk_to_fit_it(int w, int h, int mw, int mh, bool fullscreen, int ew, int eh)
        => Assert.Equal(new Resolution(ew, eh), DisplayModes.FitWindow(new Resolution(w, h), new Resolution(mw, mh), fullscreen));

    [Fact]
    public void On_a_monitor_smaller_than_the_default_window_the_window_fits_and_its_outer_buttons_answer()
    {
        // the exit button sits at the main menu's right edge: (1030, 579) of the 1280 x 720 layout
        var log = DesktopProcess.Drive(new[] { "--scene", "Menus" }, """
            wait_log 'scene "Menus" loaded' 120; sleep 2
            W=$(xdotool search --name HushHouse | head -1)
            eval $(xdotool getwindowgeometry --shell $W)
            echo "window: $X $Y $WIDTH $HEIGHT" >&2
            xdotool mousemove $(( X + 1030 * WIDTH / 1280 )) $(( Y + 579 * HEIGHT / 720 )); sleep 0.4
            xdotool mousedown 1; sleep 0.25; xdotool mouseup 1
            wait_log 'ExitBtn clicked' 30
            """, screen: "1024x768x24");
        var line = log.Split('\n').FirstOrDefault(l => l.StartsWith("window: ", StringComparison.Ordinal));
        Assert.True(line != null, log);
        // The order is that of the script's echo: X, Y, WIDTH, HEIGHT.
        var n = line!["window: ".Length..].Split(' ').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var (x, y, width, height) = (n[0], n[1], n[2], n[3]);
        Assert.True(x >= 0 && y >= 0 && x + width <= 1024 && y + height <= 768, $"the window {width}x{height} at {x},{y} hangs off the 1024x768 screen\n{log}");
    }

    /// <summary>
    /// Width and height fall back as a pair: 1024x99999 loses its valid width too.
    /// </summary>
    [Theory]
    [InlineData(100, 720, null, null, 1280, 720)]          // too narrow: the default size
    [InlineData(1024, 99999, null, null, 1280, 720)]       // absurd height
    [InlineData(1024, 576, 40, 30, 1024, 576)]             // kept
    public void A_saved_window_size_out_of_range_falls_back_to_the_default(int w, int h, int? x, int? y, int ew, int eh)
    {
        var s = new DesktopSettings { WindowWidth = w, WindowHeight = h, WindowX = x, WindowY = y };
        s.Normalize();
        Assert.Equal((ew, eh, x, y), (s.WindowWidth, s.WindowHeight, s.WindowX, s.WindowY));
        // One coordinate out of range clears both, which the last row shows: its Y of 30 is valid
        // and still becomes null.
        s.WindowX = 999999;
        s.Normalize();
        Assert.Null(s.WindowX);
        Assert.Null(s.WindowY);
    }

    [Fact]
    public void The_resolution_row_steps_through_the_offered_sizes_and_saves()
    {
        var settings = new DesktopSettings();
        int saved = 0;
        var sizes = new[] { new Resolution(1920, 1080), new Resolution(1600, 900), new Resolution(1280, 720) };
        var panel = new OptionsPanel(settings, null, () => { }, () => saved++, sizes);
        panel.Open();
        int row = panel.Rows.ToList().FindIndex(r => r.Label == "Resolution");
        // The row's value is an index into sizes; the default 1280x720 is the third entry.
        Assert.Equal(2, panel.Rows[row].Get());
        while (panel.FocusRow != row) panel.KeyPressed(HushHouse.Engine.KeyCode.DownArrow);
        // Steps wrap round: right from index 2 gives 0, then two lefts give 2 and 1.
        panel.KeyPressed(HushHouse.Engine.KeyCode.RightArrow);
        Assert.Equal((1920, 1080), (settings.WindowWidth, settings.WindowHeight));
        panel.KeyPressed(HushHouse.Engine.KeyCode.LeftArrow);
        panel.KeyPressed(HushHouse.Engine.KeyCode.LeftArrow);
        Assert.Equal((1600, 900), (settings.WindowWidth, settings.WindowHeight));
        // One save for each of the three steps; moving the focus down to the row adds none.
        Assert.Equal(3, saved);
        // the pointer: the box's left part steps back, the rest forward
        var box = panel.RowRect(row);
        panel.PointerDown(new System.Numerics.Vector2(box.X + 5, box.Y + 5));
        Assert.Equal((1920, 1080), (settings.WindowWidth, settings.WindowHeight));
        panel.PointerDown(new System.Numerics.Vector2(box.X + box.Width - 5, box.Y + 5));
        Assert.Equal((1600, 900), (settings.WindowWidth, settings.WindowHeight));
    }
}
