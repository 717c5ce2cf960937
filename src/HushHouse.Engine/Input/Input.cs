using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Named axes and buttons, keys and the primary pointer, as latched at the start of the frame.</summary>
public static class Input
{
    static InputState State => EngineRuntime.RequireCurrent().InputState;

    public static float GetAxis(string name) => State.GetAxis(name);
    /// <summary>Same as <see cref="GetAxis"/>: the devices already give raw values.</summary>
    public static float GetAxisRaw(string name) => State.GetAxis(name);
    public static bool GetButton(string name) => State.GetButton(name);
    public static bool GetButtonDown(string name) => State.GetButtonDown(name);
    public static bool GetButtonUp(string name) => State.GetButtonUp(name);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    /// <summary>Pointer position in canvas pixels, origin top-left.</summary>
    public static Vector2 MousePosition => State.PointerPosition;
    public static Vector2 MouseDelta => State.PointerDelta;
    public static float MouseScroll => State.Scroll;
    /// <summary>The key or button that gives <paramref name="action"/> on the device in use ("E", "X"), or null.</summary>
    public static string? PromptFor(string action) => EngineRuntime.Current?.InputState.PromptOf?.Invoke(action);

    /// <summary>
    /// Calls <paramref name="ask"/> with the keyboard's names and then with the pad's (see
    /// <see cref="InputState.PromptsForPad"/>), so a hint's texts for both are made now, not when the player first
    /// switches device in play.
    /// </summary>
    public static void AskForEveryDevice(Func<string?> ask)
    {
        var state = EngineRuntime.Current?.InputState;
        if (state is null) { _ = ask(); return; }
        var was = state.PromptsForPad;
        try
        {
            state.PromptsForPad = false;
            _ = ask();
            state.PromptsForPad = true;
            _ = ask();
        }
        finally { state.PromptsForPad = was; }
    }
    /// <summary>The phone's on-screen controls are wanted (see <see cref="InputState.TouchControls"/>).</summary>
    public static bool TouchControls => EngineRuntime.Current?.InputState.TouchControls ?? true;
}
