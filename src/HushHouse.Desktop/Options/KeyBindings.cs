using HushHouse.Engine;

namespace HushHouse.Desktop.Options;

/// <summary>The game's actions a player can put on other keys.</summary>
public enum GameAction { MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Pause }

/// <summary>One key per action (arrows keep working for movement, and the gamepad is fixed).</summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<GameAction, KeyCode> Defaults = new Dictionary<GameAction, KeyCode>
    {
        [GameAction.MoveForward] = KeyCode.W,
        [GameAction.MoveBack] = KeyCode.S,
        [GameAction.MoveLeft] = KeyCode.A,
        [GameAction.MoveRight] = KeyCode.D,
        [GameAction.Jump] = KeyCode.Space,
        [GameAction.Pause] = KeyCode.Escape,
    };

    /// <summary>Keys the host keeps for itself.</summary>
    public static readonly KeyCode[] Reserved = { KeyCode.F1, KeyCode.F10, KeyCode.F11, KeyCode.F12, KeyCode.None };

    public Dictionary<GameAction, KeyCode> Map { get; set; } = new(Defaults);

    public KeyCode this[GameAction action] => Map.TryGetValue(action, out var k) ? k : Defaults[action];

    /// <summary>
    /// Puts <paramref name="action"/> on <paramref name="key"/>. An action that had the key before takes the
    /// old key of <paramref name="action"/> (the two swap), so no action is ever left without a key.
    /// </summary>
    public bool Assign(GameAction action, KeyCode key)
    {
        if (Array.IndexOf(Reserved, key) >= 0 || key is >= KeyCode.GamepadA) return false;
        var old = this[action];
        foreach (var other in Enum.GetValues<GameAction>())
            if (other != action && this[other] == key) Map[other] = old;
        Map[action] = key;
        return true;
    }

    public void ResetToDefaults() => Map = new Dictionary<GameAction, KeyCode>(Defaults);

    /// <summary>Fills missing actions and undoes reserved or doubled keys (the first action keeps a doubled key).</summary>
    public void Normalize()
    {
        Map ??= new Dictionary<GameAction, KeyCode>(Defaults);
        var used = new HashSet<KeyCode>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (!Map.TryGetValue(action, out var key) || !Enum.IsDefined(key) || Array.IndexOf(Reserved, key) >= 0 || key >= KeyCode.GamepadA || used.Contains(key))
                key = Defaults[action];
            if (used.Contains(key))
                key = Enum.GetValues<KeyCode>().First(k => k is > KeyCode.None and < KeyCode.F1 && !used.Contains(k));
            Map[action] = key;
            used.Add(key);
        }
        foreach (var stray in Map.Keys.Where(k => !Enum.IsDefined(k)).ToList()) Map.Remove(stray);
    }
}
