namespace HushHouse.Engine;

public enum CursorLockMode { None, Locked }

/// <summary>
/// The pointer's cursor as the game wants it: locked (captured and hidden, the mouse only turns the view)
/// in play, free in menus and on screens over the game. The lock is asked for anew every frame (it falls back
/// to free at each frame's start); the host puts it into effect while its window has the focus and nothing of
/// its own (an options panel) is open.
/// </summary>
public static class Cursor
{
    public static CursorLockMode LockState
    {
        get => EngineRuntime.Current?.InputState.CursorLock ?? CursorLockMode.None;
        set { if (EngineRuntime.Current is { } rt) rt.InputState.CursorLock = value; }
    }
}
