using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// What the devices say this frame. A backend (the desktop window, or a test's script) writes the raw values,
/// and code that plays the game writes named actions through <see cref="InputFeed"/>s; at the start of each frame the engine latches them so edges (down, up) hold for exactly one frame.
/// On-screen widgets publish virtual axes and buttons, which win over the devices while they are non-zero.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<string, float> rawAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    readonly HashSet<string> rawButtons = new(StringComparer.Ordinal);
    readonly HashSet<string> virtualButtons = new(StringComparer.Ordinal);
    readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    readonly HashSet<string> previousButtons = new(StringComparer.Ordinal);
    readonly HashSet<KeyCode> rawKeys = new();
    readonly HashSet<KeyCode> keys = new();
    readonly HashSet<KeyCode> previousKeys = new();
    readonly bool[] rawMouse = new bool[3];
    readonly bool[] mouse = new bool[3];
    readonly bool[] previousMouse = new bool[3];
    readonly HashSet<string> tappedButtons = new(StringComparer.Ordinal);
    readonly HashSet<KeyCode> tappedKeys = new();
    readonly bool[] tappedMouse = new bool[3];
    readonly List<InputFeed> feeds = new();

    /// <summary>Pointer position in canvas pixels, origin top-left.</summary>
    public Vector2 RawPointerPosition { get; set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float RawScroll { get; set; }
    public float Scroll { get; private set; }
    /// <summary>What the game asks of the cursor this frame (<see cref="Cursor.LockState"/>); the host reads it after the frame.</summary>
    public CursorLockMode CursorLock { get; set; }

    /// <summary>What the game asked of the cursor last frame: the UI's key navigation is off while it was captured.</summary>
    public CursorLockMode LastCursorLock { get; private set; }

    /// <summary>
    /// The host's name for the key or button that gives a named action on the device in use ("E", "X"), for
    /// hints beside texts; null where the host gives none.
    /// </summary>
    public Func<string, string?>? PromptOf { get; set; }

    /// <summary>
    /// Set while hint texts are made ahead (<see cref="Input.AskForEveryDevice"/>): true asks <see cref="PromptOf"/>
    /// for the pad's names, false for the keyboard's; null, the device in use.
    /// </summary>
    public bool? PromptsForPad { get; set; }

    /// <summary>
    /// Whether the phone's on-screen controls (joystick, touch pad, jump and crawl buttons) are wanted. True
    /// unless the host says otherwise; the desktop host clears it while keys, mouse or a pad drive the game.
    /// </summary>
    public bool TouchControls { get; set; } = true;

    // ---- written by backends ----
    public void SetAxis(string name, float value) => rawAxes[name] = value;
    public void SetButton(string name, bool held) { if (held) rawButtons.Add(name); else rawButtons.Remove(name); }
    public void SetKey(KeyCode key, bool held) { if (held) rawKeys.Add(key); else rawKeys.Remove(key); }
    public void SetMouseButton(int button, bool held) { if (button is >= 0 and < 3) rawMouse[button] = held; }

    /// <summary>
    /// A press that was already released when the backend looked (a touchpad tap, a quick click at a low frame
    /// rate): the button reads held for the next latched frame and released in the one after, so it still
    /// counts once.
    /// </summary>
    public void TapButton(string name) => tappedButtons.Add(name);
    public void TapKey(KeyCode key) => tappedKeys.Add(key);
    public void TapMouseButton(int button) { if (button is >= 0 and < 3) tappedMouse[button] = true; }

    /// <summary>Merges a feed of code-written actions into every frame's input, after the devices.</summary>
    public void AddFeed(InputFeed feed) { if (!feeds.Contains(feed)) feeds.Add(feed); }
    public void RemoveFeed(InputFeed feed) => feeds.Remove(feed);

    /// <summary>Clears every device value (a backend that lost focus).</summary>
    public void ClearDevices()
    {
        rawAxes.Clear(); rawButtons.Clear(); rawKeys.Clear();
        Array.Clear(rawMouse);
        tappedButtons.Clear(); tappedKeys.Clear(); Array.Clear(tappedMouse);
    }

    // ---- written by on-screen widgets ----
    public void SetVirtualAxis(string name, float value) => virtualAxes[name] = value;
    public void SetVirtualButton(string name, bool held) { if (held) virtualButtons.Add(name); else virtualButtons.Remove(name); }

    internal void Latch()
    {
        previousButtons.Clear();
        foreach (var b in buttons) previousButtons.Add(b);
        buttons.Clear();
        foreach (var b in rawButtons) buttons.Add(b);
        foreach (var b in virtualButtons) buttons.Add(b);
        foreach (var b in tappedButtons) buttons.Add(b);
        tappedButtons.Clear();
        foreach (var feed in feeds)
        {
            foreach (var b in feed.Held) buttons.Add(b);
            foreach (var b in feed.Tapped) buttons.Add(b);
            feed.Tapped.Clear();
        }

        previousKeys.Clear();
        foreach (var k in keys) previousKeys.Add(k);
        keys.Clear();
        foreach (var k in rawKeys) keys.Add(k);
        foreach (var k in tappedKeys) keys.Add(k);
        tappedKeys.Clear();

        for (int i = 0; i < 3; i++)
        {
            previousMouse[i] = mouse[i];
            mouse[i] = rawMouse[i] || tappedMouse[i];
            tappedMouse[i] = false;
        }
        PointerDelta = RawPointerPosition - PointerPosition;
        PointerPosition = RawPointerPosition;
        Scroll = RawScroll;
        RawScroll = 0f;
        // the lock is asked for every frame, so a scene that does not ask (the menus) frees the cursor
        LastCursorLock = CursorLock;
        CursorLock = CursorLockMode.None;
    }

    // ---- read by the game ----
    public float GetAxis(string name)
    {
        if (virtualAxes.TryGetValue(name, out var v) && v != 0f) return v;
        foreach (var feed in feeds)
            if (feed.Axes.TryGetValue(name, out var f)) return f;
        return rawAxes.TryGetValue(name, out var r) ? r : 0f;
    }

    public bool GetButton(string name) => buttons.Contains(name);
    public bool GetButtonDown(string name) => buttons.Contains(name) && !previousButtons.Contains(name);
    public bool GetButtonUp(string name) => !buttons.Contains(name) && previousButtons.Contains(name);
    public bool GetKey(KeyCode key) => keys.Contains(key);
    public bool GetKeyDown(KeyCode key) => keys.Contains(key) && !previousKeys.Contains(key);
    public bool GetKeyUp(KeyCode key) => !keys.Contains(key) && previousKeys.Contains(key);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouse[b] && !previousMouse[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !mouse[b] && previousMouse[b];
}
