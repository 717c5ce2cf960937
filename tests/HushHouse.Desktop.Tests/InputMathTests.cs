using System.Numerics;
using HushHouse.Desktop.Input;
using HushHouse.Desktop.Window;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class InputMathTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]     // the canvas's own size
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]   // same aspect, larger
    [InlineData(1920, 720, 320, 0, 1280, 720)]   // too wide: bars left and right
    [InlineData(1280, 1024, 0, 152, 1280, 720)]  // too tall: bars above and below
    public void The_canvas_keeps_its_aspect_in_any_window(int w, int h, float x, float y, float vw, float vh)
    {
        // The smaller of the two window-to-canvas ratios sets the scale, and the spare space is
        // halved: 1920x720 fits at scale 1 with 640 left over, so x is 320.
        var vp = CanvasViewport.Fit(w, h, 1280, 720);
        Assert.Equal((x, y, vw, vh), (vp.X, vp.Y, vp.Width, vp.Height));
        // the canvas corners map to the viewport corners and back
        Assert.Equal(new Vector2(x, y), vp.ToWindow(Vector2.Zero));
        var back = vp.ToCanvas(new Vector2(x + vw, y + vh));
        Assert.True(Vector2.Distance(new Vector2(1280, 720), back) < 0.01f);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, true, 0.9f, 1f)]    // key and stick together stay at 1
    [InlineData(false, false, 0.1f, 0f)]   // inside the dead zone
    [InlineData(false, false, -1f, -1f)]
    public void Keys_and_sticks_make_axes(bool neg, bool pos, float stick, float expected)
        => Assert.Equal(expected, AxisMath.Digital(neg, pos, stick), 4);

    /// <summary>The move axes for the keys held in each frame (by the default bindings), read one frame after another.</summary>
    static (float X, float Y)[] Frames(bool runToggles, bool inPlay, params KeyCode[][] held)
    {
        var keys = new HushHouse.Desktop.Options.KeyBindings();
        var run = new RunSwitch();
        var buttons = new Dictionary<string, bool>(StringComparer.Ordinal);
        return held.Select(frame => RaylibInput.ReadActions(keys, k => frame.Contains(k), buttons, run, 0f, 0f, runToggles, inPlay)).ToArray();
    }

    [Fact]
    public void The_move_keys_walk_at_half_a_push_and_the_run_key_gives_the_full_push()
    {
        KeyCode[] none = Array.Empty<KeyCode>(), w = { KeyCode.W }, shiftW = { KeyCode.LeftShift, KeyCode.W }, wd = { KeyCode.W, KeyCode.D };
        // held: Shift runs while it is down; a diagonal walks half a push on each axis; the arrows move as W does
        Assert.Equal(new[] { (0f, 0.5f), (0f, 1f), (0f, 0.5f), (0.5f, 0.5f), (0f, -1f) },
            Frames(false, true, w, shiftW, w, wd, new[] { KeyCode.LeftShift, KeyCode.DownArrow }));
        // switched: a press of Shift starts the run, which lasts after it is let go, until the next press
        Assert.Equal(new[] { (0f, 1f), (0f, 1f), (0f, 0f), (0f, 0.5f), (0f, 0.5f) },
            Frames(true, true, shiftW, w, none, shiftW, w));
        // on the menus a press switches nothing (Shift with Tab steps back there)
        Assert.Equal(new[] { (0f, 0.5f), (0f, 0.5f) }, Frames(true, false, shiftW, w));
        // a rebound run key runs, Shift no longer does
        var keys = new HushHouse.Desktop.Options.KeyBindings();
        Assert.True(keys.Assign(HushHouse.Desktop.Options.GameAction.Run, KeyCode.F));
        var (_, y) = RaylibInput.ReadActions(keys, k => k is KeyCode.F or KeyCode.W, new Dictionary<string, bool>(StringComparer.Ordinal), new RunSwitch(), 0f, 0f, false, true);
        Assert.Equal(1f, y);
        (_, y) = RaylibInput.ReadActions(keys, k => k is KeyCode.LeftShift or KeyCode.W, new Dictionary<string, bool>(StringComparer.Ordinal), new RunSwitch(), 0f, 0f, false, true);
        Assert.Equal(0.5f, y);
    }

    [Theory]
    [InlineData(0.3f, 0f, false, 0.3f, 0f)]      // the stick walks as far as it leans
    [InlineData(0.3f, 0f, true, 1f, 0f)]         // running carries the lean to the rim
    [InlineData(0.2f, 0.4f, true, 0.5f, 1f)]     // in the same direction
    [InlineData(0f, 0f, true, 0f, 0f)]           // a centred stick stays still
    public void Running_carries_the_stick_to_its_rim(float x, float y, bool running, float ex, float ey)
        => Assert.Equal((ex, ey), AxisMath.Move(0f, 0f, x, y, running));

    [Fact]
    public void Mouse_look_scales_turns_y_up_and_inverts()
    {
        // Each pixel counts 0.1 times the sensitivity, and y changes sign unless inverted: 5
        // pixels down give -0.5.
        Assert.Equal((1f, -0.5f), AxisMath.MouseLook(10, 5, 1, false));
        Assert.Equal((2f, 1f), AxisMath.MouseLook(10, 5, 2, true));
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_maps_back()
    {
        // The filter relies on enum order: keyboard codes must come before GamepadA to be checked
        // here.
        foreach (var k in Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.GamepadA))
        {
            var r = KeyMap.ToRaylib(k);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, r);
            Assert.Equal(k, KeyMap.FromRaylib(r));
        }
    }
}

public class TextLayoutTests
{
    // every character 10 pixels wide
    static float Measure(string s) => s.Length * 10;

    /// <summary>
    /// At 10 per character "one two" takes 70 of 80, while adding " three" needs 130. A word wider
    /// than the limit stays whole.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("unbreakableword go", 50, new[] { "unbreakableword", "go" })]
    [InlineData("line\nbreak kept", 1000, new[] { "line", "break kept" })]
    [InlineData("", 100, new[] { "" })]
    public void Text_wraps_at_spaces_to_the_width(string text, float width, string[] expected)
        => Assert.Equal(expected, HushHouse.Desktop.Text.TextLayout.Wrap(text, width, Measure), StringComparer.Ordinal);

    /// <summary>
    /// The free space is 80 by 60, of which the anchor takes none, half or all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 30f)]
    [InlineData(TextAnchor.LowerRight, 80f, 60f)]
    public void Blocks_sit_where_their_anchor_says(TextAnchor anchor, float x, float y)
        => Assert.Equal(new Vector2(x, y), HushHouse.Desktop.Text.TextLayout.Place(new RectF(0, 0, 100, 80), new Vector2(20, 20), anchor));
}
