/*
 * Exercises the on-screen joystick, touch pad and button widgets by feeding raw pointer state to a
 * headless host and reading the result back through the global Input queries. Each test lays one
 * widget on the canvas, then calls Press, Move and Release. Each of those helpers writes the
 * pointer state first and then steps one frame, so the assertions see what that frame produced.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.UI;

public sealed class UiInputWidgetTests : IDisposable
{
    /// <summary>
    /// Created by its field initialiser, which runs before the constructor body, so the host
    /// already exists when the canvas is built.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly Canvas canvas;

    public UiInputWidgetTests() => canvas = UiKit.Canvas();
    public void Dispose() => host.Dispose();

    GameObject Area(string name, float x, float y, float w, float h)
    {
        var go = UiKit.Element(name, canvas, x, y, w, h);
        go.AddComponent<Image>().Color = Color.Clear;
        return go;
    }

    /// <summary>
    /// Position and button go in before the single step, so the press lands at the new position in
    /// that same frame. Release leaves the position alone, so a position written just before it
    /// counts in the release frame.
    /// </summary>
    void Press(Vector2 at) { host.Input.RawPointerPosition = at; host.Input.SetMouseButton(0, true); host.StepFrame(); }
    void Move(Vector2 to) { host.Input.RawPointerPosition = to; host.StepFrame(); }
    void Release() { host.Input.SetMouseButton(0, false); host.StepFrame(); }

    // Stick area 200 x 200 centred at (200, 500), radius 100.
    [Theory]
    [InlineData(200f, 500f, 0f, 0f)]
    [InlineData(300f, 500f, 1f, 0f)]
    [InlineData(250f, 500f, 0.5f, 0f)]
    [InlineData(200f, 450f, 0f, 0.5f)]     // up on the screen is positive
    [InlineData(200f, 900f, 0f, -1f)]      // far outside: clamped to the circle
    [InlineData(400f, 300f, 0.7071f, 0.7071f)]
    public void The_joystick_publishes_its_offset_as_axes_and_returns_to_zero(float px, float py, float h, float v)
    {
        var stick = Area("Stick", 100, 400, 200, 200).AddComponent<Joystick>();
        var knob = RectTransform.Of(UiKit.Element("Knob", stick, 0, 0, 40, 40));
        stick.Knob = knob;
        Press(new Vector2(200, 500));
        // For the pointer at (400, 300) the offset is (200, -200), about 283 px long. It is cut
        // back to the 100 px radius, giving (70.71, -70.71) and axes of 0.7071 each once Y is
        // flipped.
        Move(new Vector2(px, py));
        Assert.Equal(h, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, Input.GetAxis("Vertical"), 3);
        Assert.Equal(h * 100, knob.AnchoredPosition.X, 2);
        // The knob moves in layout space, where Y grows downwards, so its sign is opposite to the
        // vertical axis.
        Assert.Equal(-v * 100, knob.AnchoredPosition.Y, 2);
        Release();
        Assert.Equal((0f, 0f), (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void A_joystick_honours_its_radius_and_axis_names_and_lets_the_keyboard_through_when_idle()
    {
        var stick = Area("Stick", 100, 400, 200, 200).AddComponent<Joystick>();
        stick.Radius = 50;
        stick.HorizontalAxis = "Steer";
        host.Input.SetAxis("Vertical", 0.3f);
        // 25 px right of the centre over a radius of 50 gives 0.5.
        Press(new Vector2(225, 500));
        Assert.Equal(0.5f, Input.GetAxis("Steer"), 3);
        Assert.Equal(0.3f, Input.GetAxis("Vertical"), 3); // centred stick: the device value shows
        // 100 px up is twice the radius, so the axis is clamped to 1 and now overrides the
        // device's 0.3.
        Move(new Vector2(200, 400));
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3);
        // No frame is stepped before the next assertions, so deactivation itself has to clear the
        // axes.
        stick.GameObject.SetActive(false); // hidden mid-drag: released
        Assert.Equal(0f, Input.GetAxis("Steer"));
        Assert.Equal(0.3f, Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void The_touch_pad_publishes_drag_speed_times_sensitivity_and_zero_when_not_dragging()
    {
        var pad = Area("Pad", 640, 0, 640, 720).AddComponent<TouchPad>();
        pad.Sensitivity = 0.001f;
        Move(new Vector2(700, 300));
        Move(new Vector2(760, 300)); // hovering moves do nothing
        Assert.Equal(0f, Input.GetAxis("Analog X"));
        // The jump from 760 to 800 arrives with the press itself and must not count as drag
        // movement.
        Press(new Vector2(800, 300));
        Assert.Equal(0f, Input.GetAxis("Analog X"));
        Move(new Vector2(810, 290)); // 10 px right and up in 1/60 s = 600 px/s
        Assert.Equal(0.6f, Input.GetAxis("Analog X"), 3);
        Assert.Equal(0.6f, Input.GetAxis("Analog Y"), 3);
        // The button is still held, but the pointer did not move in this frame, so the speed is
        // zero.
        Move(new Vector2(810, 290));
        Assert.Equal(0f, Input.GetAxis("Analog X"));
        // The release frame still carries its own movement, so a swipe reads differently at its end than at its start.
        host.Input.RawPointerPosition = new Vector2(790, 290);
        Release();
        // From 810 to 790 is -20 px in 1/60 s, or -1200 px/s, times 0.001.
        Assert.Equal(-1.2f, Input.GetAxis("Analog X"), 3);
        host.StepFrame();
        Assert.Equal(0f, Input.GetAxis("Analog X"));
        Assert.Equal(0f, Input.GetAxis("Analog Y"));
        // A drag that starts outside the pad is not the pad's.
        Press(new Vector2(100, 300));
        Move(new Vector2(900, 300));
        Assert.Equal(0f, Input.GetAxis("Analog X"));
        Release();
    }

    [Fact]
    public void The_input_button_holds_its_named_button_from_press_to_release()
    {
        Area("JumpBtn", 1100, 600, 100, 100).AddComponent<ButtonInput>();
        var presses = new List<(bool Down, bool Held, bool Up)>();
        void Record() => presses.Add((Input.GetButtonDown("Jump"), Input.GetButton("Jump"), Input.GetButtonUp("Jump")));
        // Press and Release step a frame themselves, so the six records cover six consecutive
        // frames.
        Press(new Vector2(1150, 650)); Record();
        host.StepFrame(); Record();
        host.StepFrame(); Record();
        Release(); Record();
        host.StepFrame(); Record();
        host.StepFrame(); Record();
        Assert.Equal(new[]
        {
            (false, false, false),  // pressed this frame: latched at the next frame start
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        }, presses);
    }
}
