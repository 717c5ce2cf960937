namespace HushHouse.Desktop.Input;

/// <summary>
/// Whether the child runs, from the run key: while it is held, or (where running toggles) switched on and off by
/// each press made in play. A press in the menus (Shift with Tab steps back there) switches nothing.
/// </summary>
public sealed class RunSwitch
{
    bool wasHeld;
    bool toggled;

    public bool On { get; private set; }

    /// <summary>Takes this frame's run key; <paramref name="inPlay"/> is false on menus and screens.</summary>
    public bool Update(bool held, bool toggle, bool inPlay)
    {
        bool pressed = held && !wasHeld;
        wasHeld = held;
        if (!toggle) toggled = false;
        else if (pressed && inPlay) toggled = !toggled;
        On = toggle ? toggled : held;
        return On;
    }
}
