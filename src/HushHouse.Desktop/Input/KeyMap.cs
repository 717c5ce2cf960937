using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Input;

/// <summary>The engine's key codes as raylib names them.</summary>
public static class KeyMap
{
    public static KeyboardKey ToRaylib(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    /// <summary>The engine key for a raylib key, None for keys the engine does not name.</summary>
    public static KeyCode FromRaylib(KeyboardKey key)
    {
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && k < KeyCode.GamepadA && ToRaylib(k) == key) return k;
        return KeyCode.None;
    }

    /// <summary>The raylib pad button of an engine pad key; null for keys and the triggers (read as axes).</summary>
    public static GamepadButton? ToRaylibPad(KeyCode key) => key switch
    {
        KeyCode.GamepadA => GamepadButton.RightFaceDown,
        KeyCode.GamepadB => GamepadButton.RightFaceRight,
        KeyCode.GamepadX => GamepadButton.RightFaceLeft,
        KeyCode.GamepadY => GamepadButton.RightFaceUp,
        KeyCode.GamepadStart => GamepadButton.MiddleRight,
        KeyCode.GamepadBack => GamepadButton.MiddleLeft,
        KeyCode.GamepadLeftBumper => GamepadButton.LeftTrigger1,
        KeyCode.GamepadRightBumper => GamepadButton.RightTrigger1,
        KeyCode.GamepadLeftStick => GamepadButton.LeftThumb,
        KeyCode.GamepadRightStick => GamepadButton.RightThumb,
        KeyCode.GamepadDpadUp => GamepadButton.LeftFaceUp,
        KeyCode.GamepadDpadDown => GamepadButton.LeftFaceDown,
        KeyCode.GamepadDpadLeft => GamepadButton.LeftFaceLeft,
        KeyCode.GamepadDpadRight => GamepadButton.LeftFaceRight,
        _ => null,
    };

    /// <summary>The engine pad key of a raylib pad button, None for buttons the engine does not name.</summary>
    public static KeyCode FromRaylibPad(GamepadButton button)
    {
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k >= KeyCode.GamepadA && ToRaylibPad(k) == button) return k;
        return KeyCode.None;
    }

    /// <summary>What the player reads for a key or a pad button (pad buttons by the names printed on the pad).</summary>
    /// <summary>The name a prompt shows for <paramref name="key"/>; made once per key (the HUD asks every frame).</summary>
    public static string DisplayName(KeyCode key) => names.GetOrAdd(key, static k => NameOf(k));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<KeyCode, string> names = new();

    static string NameOf(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.GamepadA => "A",
        KeyCode.GamepadB => "B",
        KeyCode.GamepadX => "X",
        KeyCode.GamepadY => "Y",
        KeyCode.GamepadStart => "Start",
        KeyCode.GamepadBack => "Back",
        KeyCode.GamepadLeftBumper => "LB",
        KeyCode.GamepadRightBumper => "RB",
        KeyCode.GamepadLeftTrigger => "LT",
        KeyCode.GamepadRightTrigger => "RT",
        KeyCode.GamepadLeftStick => "L-stick press",
        KeyCode.GamepadRightStick => "R-stick press",
        KeyCode.GamepadDpadUp => "D-pad up",
        KeyCode.GamepadDpadDown => "D-pad down",
        KeyCode.GamepadDpadLeft => "D-pad left",
        KeyCode.GamepadDpadRight => "D-pad right",
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Escape => "Esc",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        _ => key.ToString(),
    };
}
