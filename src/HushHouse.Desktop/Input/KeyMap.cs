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

    public static string DisplayName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        _ => key.ToString(),
    };
}
