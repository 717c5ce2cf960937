using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Desktop.Options;

/// <summary>
/// The bindable slots of the desktop controls: each gives one of the game's actions (<see cref="GameActions"/>);
/// the four movement slots give the two halves of the move axes.
/// </summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Run, Crawl, Jump, Use, Traps, Trap1, Trap2, Trap3, Trap4,
    Objective, Pause, Skip, Restart,
}

/// <summary>
/// One keyboard key and one gamepad button per slot, as desktop stealth games have them by default. A key
/// given to a second slot swaps with the first, so no slot is ever left without a key. Skip is only read
/// while a cut scene runs, when no other slot is, so it may share its key and button with another.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<GameAction, KeyCode> Defaults = new Dictionary<GameAction, KeyCode>
    {
        [GameAction.MoveForward] = KeyCode.W,
        [GameAction.MoveBack] = KeyCode.S,
        [GameAction.MoveLeft] = KeyCode.A,
        [GameAction.MoveRight] = KeyCode.D,
        [GameAction.Run] = KeyCode.LeftShift,
        [GameAction.Crawl] = KeyCode.C,
        [GameAction.Jump] = KeyCode.Space,
        [GameAction.Use] = KeyCode.E,
        [GameAction.Traps] = KeyCode.Q,
        [GameAction.Trap1] = KeyCode.Alpha1,
        [GameAction.Trap2] = KeyCode.Alpha2,
        [GameAction.Trap3] = KeyCode.Alpha3,
        [GameAction.Trap4] = KeyCode.Alpha4,
        [GameAction.Objective] = KeyCode.Tab,
        [GameAction.Pause] = KeyCode.Escape,
        [GameAction.Skip] = KeyCode.Space,
        [GameAction.Restart] = KeyCode.R,
    };

    public static readonly IReadOnlyDictionary<GameAction, KeyCode> PadDefaults = new Dictionary<GameAction, KeyCode>
    {
        [GameAction.MoveForward] = KeyCode.None,
        [GameAction.MoveBack] = KeyCode.None,
        [GameAction.MoveLeft] = KeyCode.None,
        [GameAction.MoveRight] = KeyCode.None,
        [GameAction.Run] = KeyCode.GamepadRightBumper,
        [GameAction.Crawl] = KeyCode.GamepadB,
        [GameAction.Jump] = KeyCode.GamepadA,
        [GameAction.Use] = KeyCode.GamepadX,
        [GameAction.Traps] = KeyCode.GamepadY,
        [GameAction.Trap1] = KeyCode.None,
        [GameAction.Trap2] = KeyCode.None,
        [GameAction.Trap3] = KeyCode.None,
        [GameAction.Trap4] = KeyCode.None,
        [GameAction.Objective] = KeyCode.GamepadLeftBumper,
        [GameAction.Pause] = KeyCode.GamepadStart,
        [GameAction.Skip] = KeyCode.GamepadA,
        [GameAction.Restart] = KeyCode.GamepadBack,
    };

    /// <summary>
    /// Second keys that always work unless the player gave them to another slot: the arrows move, Ctrl
    /// crawls, I shows the objective.
    /// </summary>
    public static readonly IReadOnlyList<(GameAction Action, KeyCode Key)> Extras = new[]
    {
        (GameAction.MoveForward, KeyCode.UpArrow), (GameAction.MoveBack, KeyCode.DownArrow),
        (GameAction.MoveLeft, KeyCode.LeftArrow), (GameAction.MoveRight, KeyCode.RightArrow),
        (GameAction.Crawl, KeyCode.LeftControl), (GameAction.Objective, KeyCode.I),
    };

    /// <summary>Keys the host keeps for itself.</summary>
    public static readonly KeyCode[] Reserved = { KeyCode.F1, KeyCode.F10, KeyCode.F11, KeyCode.F12, KeyCode.None };

    /// <summary>The game's action each slot gives, with the sign for the movement halves.</summary>
    public static (string Name, float Sign) ActionOf(GameAction slot) => slot switch
    {
        GameAction.MoveForward => (GameActions.MoveY, 1f),
        GameAction.MoveBack => (GameActions.MoveY, -1f),
        GameAction.MoveLeft => (GameActions.MoveX, -1f),
        GameAction.MoveRight => (GameActions.MoveX, 1f),
        GameAction.Run => (GameActions.Run, 1f),
        GameAction.Crawl => (GameActions.Crawl, 1f),
        GameAction.Jump => (GameActions.Jump, 1f),
        GameAction.Use => (GameActions.Use, 1f),
        GameAction.Traps => (GameActions.Traps, 1f),
        GameAction.Trap1 => (GameActions.Trap1, 1f),
        GameAction.Trap2 => (GameActions.Trap2, 1f),
        GameAction.Trap3 => (GameActions.Trap3, 1f),
        GameAction.Trap4 => (GameActions.Trap4, 1f),
        GameAction.Objective => (GameActions.Objective, 1f),
        GameAction.Pause => (GameActions.Pause, 1f),
        GameAction.Skip => (GameActions.Skip, 1f),
        GameAction.Restart => (GameActions.Restart, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public Dictionary<GameAction, KeyCode> Map { get; set; } = new(Defaults);
    public Dictionary<GameAction, KeyCode> Pad { get; set; } = new(PadDefaults);

    public KeyCode this[GameAction action] => Map.TryGetValue(action, out var k) ? k : Defaults[action];

    public KeyCode PadButton(GameAction action) => Pad.TryGetValue(action, out var k) ? k : PadDefaults[action];

    public static bool IsPadButton(KeyCode key) => key >= KeyCode.GamepadA;

    // made once: the input reads the bindings every frame
    static readonly GameAction[] AllActions = Enum.GetValues<GameAction>();

    /// <summary>The slot that holds <paramref name="key"/> on the keyboard or the pad, if any (Skip only when no other does).</summary>
    public GameAction? SlotOf(KeyCode key)
    {
        GameAction? skip = null;
        foreach (var a in AllActions)
        {
            if ((IsPadButton(key) ? PadButton(a) : this[a]) == key)
            {
                if (a != GameAction.Skip) return a;
                skip = a;
            }
        }

        return skip;
    }

    /// <summary>
    /// Puts <paramref name="action"/> on <paramref name="key"/> (a key, or a pad button for the pad column).
    /// A slot that had it before takes the old key of <paramref name="action"/> (the two swap).
    /// </summary>
    public bool Assign(GameAction action, KeyCode key)
    {
        if (Array.IndexOf(Reserved, key) >= 0 || !Enum.IsDefined(key)) return false;
        bool pad = IsPadButton(key);
        var map = pad ? Pad : Map;
        var old = pad ? PadButton(action) : this[action];
        if (action != GameAction.Skip)
        {
            foreach (var other in Enum.GetValues<GameAction>())
                if (other != action && other != GameAction.Skip && (pad ? PadButton(other) : this[other]) == key) map[other] = old;
        }

        map[action] = key;
        return true;
    }

    public void ResetToDefaults()
    {
        Map = new Dictionary<GameAction, KeyCode>(Defaults);
        Pad = new Dictionary<GameAction, KeyCode>(PadDefaults);
    }

    /// <summary>Fills missing slots and undoes reserved, foreign or doubled keys (the first slot keeps a doubled key).</summary>
    public void Normalize()
    {
        Map ??= new Dictionary<GameAction, KeyCode>(Defaults);
        Pad ??= new Dictionary<GameAction, KeyCode>(PadDefaults);
        foreach (var stray in Map.Keys.Where(k => !Enum.IsDefined(k)).ToList()) Map.Remove(stray);
        foreach (var stray in Pad.Keys.Where(k => !Enum.IsDefined(k)).ToList()) Pad.Remove(stray);

        var used = new HashSet<KeyCode>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            bool skip = action == GameAction.Skip;
            if (!Map.TryGetValue(action, out var key) || !Enum.IsDefined(key) || Array.IndexOf(Reserved, key) >= 0 || IsPadButton(key) || (!skip && used.Contains(key)))
                key = Defaults[action];
            if (!skip && used.Contains(key))
                key = Enum.GetValues<KeyCode>().First(k => k is > KeyCode.None and < KeyCode.F1 && !used.Contains(k));
            Map[action] = key;
            if (!skip) used.Add(key);
        }

        var usedPad = new HashSet<KeyCode>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            bool skip = action == GameAction.Skip;
            if (!Pad.TryGetValue(action, out var b) || !Enum.IsDefined(b) || (b != KeyCode.None && !IsPadButton(b)) || (!skip && b != KeyCode.None && usedPad.Contains(b)))
                b = PadDefaults[action];
            if (!skip && b != KeyCode.None && usedPad.Contains(b)) b = KeyCode.None;
            Pad[action] = b;
            if (!skip && b != KeyCode.None) usedPad.Add(b);
        }
    }
}
