namespace HushHouse.Engine;

/// <summary>
/// Named buttons and axes written by code: a player program (autopilot), a benchmark or a test presses the
/// game's actions through it, and the engine merges it into the input at the start of each frame exactly as
/// it merges the devices, so the game cannot tell it from a keyboard. Add it with <see cref="InputState.AddFeed"/>.
/// </summary>
public sealed class InputFeed
{
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    internal readonly HashSet<string> Held = new(StringComparer.Ordinal);
    internal readonly HashSet<string> Tapped = new(StringComparer.Ordinal);

    /// <summary>Holds a button from the next frame until <see cref="Release"/>.</summary>
    public void Press(string button) => Held.Add(button);

    public void Release(string button) => Held.Remove(button);

    /// <summary>Holds or releases a button.</summary>
    public void SetButton(string button, bool held) { if (held) Press(button); else Release(button); }

    /// <summary>A press and release between two frames: the button reads down for exactly one frame.</summary>
    public void Tap(string button) => Tapped.Add(button);

    /// <summary>Sets an axis until changed; 0 gives the axis back to the devices.</summary>
    public void SetAxis(string axis, float value)
    {
        if (value == 0f || !float.IsFinite(value)) Axes.Remove(axis);
        else Axes[axis] = value;
    }

    public bool IsHeld(string button) => Held.Contains(button);
    public float GetAxis(string axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Releases everything.</summary>
    public void Clear() { Axes.Clear(); Held.Clear(); Tapped.Clear(); }
}
