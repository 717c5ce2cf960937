using System.Numerics;
using HushHouse.Desktop.Options;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Input;

/// <summary>
/// Feeds keyboard, mouse and gamepad into the engine's input state each frame: WASD and arrows (or the
/// player's keys) and the left stick on "Horizontal"/"Vertical", the jump key and A on "Jump", mouse look
/// with the right button held or the right stick on the look axes, the pointer in canvas coordinates.
/// </summary>
public sealed class RaylibInput
{
    const int Gamepad = 0;
    static readonly KeyCode[] keyboardKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.GamepadA).ToArray();
    static readonly (KeyCode Key, GamepadButton Button)[] padButtons =
    {
        (KeyCode.GamepadA, GamepadButton.RightFaceDown), (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadX, GamepadButton.RightFaceLeft), (KeyCode.GamepadY, GamepadButton.RightFaceUp),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight), (KeyCode.GamepadBack, GamepadButton.MiddleLeft),
    };

    readonly HashSet<KeyboardKey> tapped = new();
    readonly List<KeyboardKey> pressedInOrder = new();

    /// <summary>The keys pressed since the last frame, in order (a key pressed and released between two frames is only here).</summary>
    public IReadOnlyList<KeyboardKey> Pressed => pressedInOrder;

    /// <summary>Takes raylib's queue of key presses; call once at the start of every frame.</summary>
    public void CollectPresses()
    {
        tapped.Clear();
        pressedInOrder.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)k);
            pressedInOrder.Add((KeyboardKey)k);
        }
    }

    /// <summary>True on the frame <paramref name="key"/> went down, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || tapped.Contains(key);

    public void Poll(InputState state, DesktopSettings settings, CanvasViewport viewport)
    {
        var keys = settings.Keys;
        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        // a quick tap between two frames counts as held for this frame
        bool Down(KeyCode k)
        {
            var key = KeyMap.ToRaylib(k);
            return Raylib.IsKeyDown(key) || tapped.Contains(key);
        }

        var pauseKey = keys[GameAction.Pause];
        foreach (var k in keyboardKeys)
        {
            // Escape means "pause" to the game: it follows the pause binding
            bool held = k == KeyCode.Escape ? Down(pauseKey) : Down(k);
            state.SetKey(k, held);
        }
        foreach (var (k, b) in padButtons) state.SetKey(k, pad && Raylib.IsGamepadButtonDown(Gamepad, b));
        if (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight)) state.SetKey(KeyCode.Escape, true);

        float lx = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        float ly = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY) : 0f;
        state.SetAxis("Horizontal", AxisMath.Digital(Down(keys[GameAction.MoveLeft]) || Down(KeyCode.LeftArrow), Down(keys[GameAction.MoveRight]) || Down(KeyCode.RightArrow), lx));
        state.SetAxis("Vertical", AxisMath.Digital(Down(keys[GameAction.MoveBack]) || Down(KeyCode.DownArrow), Down(keys[GameAction.MoveForward]) || Down(KeyCode.UpArrow), -ly));
        state.SetButton("Jump", Down(keys[GameAction.Jump]) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown)));
        state.SetButton("Pause", Down(pauseKey) || (pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight)));

        // look: mouse with the right button held, or the right stick
        float mx = 0, my = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            (mx, my) = AxisMath.MouseLook(d.X, d.Y, settings.MouseSensitivity, settings.InvertLook);
        }
        float rx = pad ? AxisMath.DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX)) : 0f;
        float ry = pad ? -AxisMath.DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY)) : 0f;
        if (settings.InvertLook) ry = -ry;
        rx *= settings.MouseSensitivity;
        ry *= settings.MouseSensitivity;
        state.SetAxis("Mouse X", mx + rx);
        state.SetAxis("Mouse Y", my + ry);
        state.SetAxis("Joystick Look X", Math.Clamp(mx + rx, -1f, 1f));
        state.SetAxis("Joystick Look Y", Math.Clamp(my + ry, -1f, 1f));
        state.SetAxis("Analog X", Math.Clamp(mx + rx, -1f, 1f));

        // the pointer, in canvas coordinates
        state.RawPointerPosition = viewport.ToCanvas(Raylib.GetMousePosition());
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.RawScroll += Raylib.GetMouseWheelMove();
    }
}
