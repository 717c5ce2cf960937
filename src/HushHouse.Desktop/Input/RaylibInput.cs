using HushHouse.Desktop.Options;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using HushHouse.Game;
using Raylib_cs;

namespace HushHouse.Desktop.Input;

/// <summary>
/// Feeds keyboard, mouse and gamepad into the engine's input each frame: every game action from its bound key
/// and pad button (<see cref="KeyBindings"/>), movement also from the left stick, look from the mouse while
/// the cursor is captured and from the right stick, the UI's navigation from arrows, Tab, Enter, Space, Escape,
/// Backspace and the pad's D-pad, stick, A and B, the pointer in canvas coordinates.
/// </summary>
public sealed class RaylibInput
{
    const int Gamepad = 0;
    /// <summary>Look units per second at full right stick (with the scene's look sensitivity about 180 degrees a second).</summary>
    public const float StickLookPerSecond = 120f;
    /// <summary>How far a stick must lean to move the UI's focus.</summary>
    const float StickNavigate = 0.6f;

    static readonly KeyCode[] keyboardKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.GamepadA).ToArray();
    static readonly GameAction[] slots = Enum.GetValues<GameAction>();
    static readonly KeyCode[] padButtons = Enum.GetValues<KeyCode>().Where(KeyBindings.IsPadButton).ToArray();
    // kept between frames: the input is read every frame and allocates nothing
    readonly Dictionary<string, bool> buttonsHeld = new(StringComparer.Ordinal);

    readonly HashSet<KeyboardKey> tapped = new();
    readonly List<KeyboardKey> pressedInOrder = new();

    /// <summary>The keys pressed since the last frame, in order (a key pressed and released between two frames is only here).</summary>
    public IReadOnlyList<KeyboardKey> Pressed => pressedInOrder;

    /// <summary>Which device drove the game last: the HUD shows phone controls and key glyphs by it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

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

    /// <summary>A key pressed for the window by the host itself (the soak): this frame it counts as a key tapped between two frames.</summary>
    public void Press(KeyboardKey key)
    {
        tapped.Add(key);
        pressedInOrder.Add(key);
    }

    /// <summary>True on the frame <paramref name="key"/> went down, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || tapped.Contains(key);

    bool KeyDown(KeyCode k)
    {
        var key = KeyMap.ToRaylib(k);
        // a quick tap between two frames counts as held for this frame
        return key != KeyboardKey.Null && (Raylib.IsKeyDown(key) || tapped.Contains(key));
    }

    static bool PadDown(bool pad, KeyCode b) => pad && KeyMap.ToRaylibPad(b) is { } button && Raylib.IsGamepadButtonDown(Gamepad, button);

    static float PadTrigger(bool pad, GamepadAxis axis) => pad ? Raylib.GetGamepadAxisMovement(Gamepad, axis) : -1f;

    public void Poll(InputState state, DesktopSettings settings, CanvasViewport viewport, bool cursorCaptured, float frameSeconds)
    {
        var keys = settings.Keys;
        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var k in keyboardKeys) state.SetKey(k, KeyDown(k));
        foreach (var b in padButtons) state.SetKey(b, PadDown(pad, b) || PadTriggerDown(pad, b));

        // every action from its key, its pad button, and the fixed second keys no other slot took
        padThisFrame = pad;
        float lx = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        float ly = pad ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY) : 0f;
        var (ax, ay) = ReadActions(keys, isDown ??= Down, buttonsHeld, run, AxisMath.DeadZone(lx), -AxisMath.DeadZone(ly), GTConstants.RunToggle(), cursorCaptured);
        foreach (var (name, held) in buttonsHeld) state.SetButton(name, held);
        state.SetAxis(GameActions.MoveX, ax);
        state.SetAxis(GameActions.MoveY, ay);

        // look: the captured mouse turns the view without a button; the right stick turns at a steady rate
        float mx = 0, my = 0;
        if (cursorCaptured)
        {
            var d = Raylib.GetMouseDelta();
            (mx, my) = AxisMath.MouseLook(d.X, d.Y, settings.MouseSensitivity, settings.InvertLook);
        }
        float rx = pad ? AxisMath.DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX)) : 0f;
        float ry = pad ? -AxisMath.DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY)) : 0f;
        var (sx, sy) = AxisMath.StickLook(rx, ry, frameSeconds, StickLookPerSecond * settings.MouseSensitivity, settings.InvertLook);
        state.SetAxis(GameActions.LookX, mx + sx);
        state.SetAxis(GameActions.LookY, my + sy);

        // the UI's navigation
        bool shift = KeyDown(KeyCode.LeftShift) || KeyDown(KeyCode.RightShift);
        state.SetButton(UiActions.Up, KeyDown(KeyCode.UpArrow) || PadDown(pad, KeyCode.GamepadDpadUp) || ly < -StickNavigate);
        state.SetButton(UiActions.Down, KeyDown(KeyCode.DownArrow) || PadDown(pad, KeyCode.GamepadDpadDown) || ly > StickNavigate);
        state.SetButton(UiActions.Left, KeyDown(KeyCode.LeftArrow) || PadDown(pad, KeyCode.GamepadDpadLeft) || lx < -StickNavigate);
        state.SetButton(UiActions.Right, KeyDown(KeyCode.RightArrow) || PadDown(pad, KeyCode.GamepadDpadRight) || lx > StickNavigate);
        state.SetButton(UiActions.Next, KeyDown(KeyCode.Tab) && !shift);
        state.SetButton(UiActions.Previous, KeyDown(KeyCode.Tab) && shift);
        state.SetButton(UiActions.Submit, KeyDown(KeyCode.Return) || KeyDown(KeyCode.Space) || PadDown(pad, KeyCode.GamepadA));
        state.SetButton(UiActions.Cancel, KeyDown(KeyCode.Escape) || KeyDown(KeyCode.Backspace) || PadDown(pad, KeyCode.GamepadB));

        // the pointer, in canvas coordinates
        state.RawPointerPosition = viewport.ToCanvas(Raylib.GetMousePosition());
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.RawScroll += Raylib.GetMouseWheelMove();

        NoteDevice(pad, lx, ly, rx, ry);
        // the phone's on-screen controls: on touch, or when the player keeps them on
        state.TouchControls = settings.OnScreenControls || LastDevice == InputDevice.Touch;
        currentKeys = keys;
        state.PromptOf ??= Prompt;
        promptState = state;
    }

    // whose PromptsForPad the names follow while hints are made ahead
    InputState? promptState;

    KeyBindings currentKeys = new();
    readonly RunSwitch run = new();
    bool padThisFrame;
    Func<KeyCode, bool>? isDown;

    bool Down(KeyCode k) => KeyBindings.IsPadButton(k) ? PadDown(padThisFrame, k) || PadTriggerDown(padThisFrame, k) : KeyDown(k);

    /// <summary>
    /// The game's actions from the bound keys and pad buttons (<paramref name="isDown"/> tells which are down), the fixed
    /// second keys no slot took, and the left stick: fills <paramref name="buttons"/> with every button action and gives
    /// the move axes, the move keys walking unless the run key runs (held, or switched on where running toggles).
    /// </summary>
    public static (float MoveX, float MoveY) ReadActions(KeyBindings keys, Func<KeyCode, bool> isDown, Dictionary<string, bool> buttons, RunSwitch run,
        float stickX, float stickY, bool runToggles, bool inPlay)
    {
        float moveX = 0, moveY = 0;
        buttons.Clear();
        var extras = KeyBindings.Extras;
        foreach (var slot in slots)
        {
            bool held = isDown(keys[slot]) || (keys.PadButton(slot) is var b && b != KeyCode.None && isDown(b));
            for (int i = 0; i < extras.Count; i++)
            {
                var (extraSlot, extraKey) = extras[i];
                if (extraSlot == slot && keys.SlotOf(extraKey) is null && isDown(extraKey)) held = true;
            }
            var (name, sign) = KeyBindings.ActionOf(slot);
            if (name == GameActions.MoveX) { if (held) moveX += sign; }
            else if (name == GameActions.MoveY) { if (held) moveY += sign; }
            else { buttons[name] = (buttons.TryGetValue(name, out var before) && before) || held; }
        }
        bool running = run.Update(buttons.TryGetValue(GameActions.Run, out var runKey) && runKey, runToggles, inPlay);
        return AxisMath.Move(Math.Clamp(moveX, -1f, 1f), Math.Clamp(moveY, -1f, 1f), stickX, stickY, running);
    }

    /// <summary>True while the child runs: the run key held, or switched on by a press where running toggles.</summary>
    public bool Running => run.On;

    /// <summary>
    /// The name of the key or pad button that gives a game action (or the UI's Submit) on the device in use,
    /// for hints beside texts: "E", "W A S D", "Mouse" on the keyboard; "X", "Left stick" on a pad; null when
    /// the pad has no button for it.
    /// </summary>
    // the four move keys' names, made again only when a binding changes (the HUD asks every frame)
    (KeyCode, KeyCode, KeyCode, KeyCode) moveKeys;
    string? moveText;

    string MovePrompt()
    {
        var keys = (currentKeys[GameAction.MoveForward], currentKeys[GameAction.MoveLeft], currentKeys[GameAction.MoveBack], currentKeys[GameAction.MoveRight]);
        if (moveText is null || keys != moveKeys)
        {
            moveKeys = keys;
            moveText = string.Join(" ", KeyMap.DisplayName(keys.Item1), KeyMap.DisplayName(keys.Item2), KeyMap.DisplayName(keys.Item3), KeyMap.DisplayName(keys.Item4));
        }
        return moveText;
    }

    public string? Prompt(string action)
    {
        bool pad = promptState?.PromptsForPad ?? LastDevice == InputDevice.Gamepad;
        if (action is GameActions.MoveX or GameActions.MoveY) return pad ? "Left stick" : MovePrompt();
        if (action is GameActions.LookX or GameActions.LookY) return pad ? "Right stick" : "Mouse";
        if (action == UiActions.Submit) return pad ? "A" : "Enter";
        foreach (var slot in slots)
        {
            if (KeyBindings.ActionOf(slot).Name != action) continue;
            var key = pad ? currentKeys.PadButton(slot) : currentKeys[slot];
            return key == KeyCode.None ? null : KeyMap.DisplayName(key);
        }
        return null;
    }

    static bool PadTriggerDown(bool pad, KeyCode b) => b switch
    {
        KeyCode.GamepadLeftTrigger => PadTrigger(pad, GamepadAxis.LeftTrigger) > 0.5f,
        KeyCode.GamepadRightTrigger => PadTrigger(pad, GamepadAxis.RightTrigger) > 0.5f,
        _ => false,
    };

    void NoteDevice(bool pad, float lx, float ly, float rx, float ry)
    {
        if (Raylib.GetTouchPointCount() > 0) { LastDevice = InputDevice.Touch; return; }
        if (pressedInOrder.Count > 0) LastDevice = InputDevice.Keyboard;
        else if (Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.IsMouseButtonPressed(MouseButton.Left)) LastDevice = InputDevice.Keyboard;
        if (pad && ((GamepadButton)Raylib.GetGamepadButtonPressed() != GamepadButton.Unknown
            || MathF.Abs(AxisMath.DeadZone(lx)) + MathF.Abs(AxisMath.DeadZone(ly)) + MathF.Abs(rx) + MathF.Abs(ry) > 0f))
        {
            LastDevice = InputDevice.Gamepad;
        }
    }
}

/// <summary>The kind of device that drove the game last.</summary>
public enum InputDevice { Keyboard, Gamepad, Touch }
