namespace HushHouse.Game;

/// <summary>What an input action is read as: a named button (held, down, up) or a named axis (-1 to 1).</summary>
public enum GameActionKind { Button, Axis }

/// <summary>One named input action of the game: the name the game reads, what it does, how it is read.</summary>
public sealed record GameActionInfo(string Name, GameActionKind Kind, string Label, string Meaning);

/// <summary>
/// The game's input actions: the one list of names the game reads through the engine's input and that every
/// source writes: the desktop host (keys, mouse, gamepad), the on-screen HUD buttons, and code that plays the
/// game (an <see cref="HushHouse.Engine.InputFeed"/>). Which physical key or button gives an action is the
/// host's business; the game only ever asks for these names.
/// </summary>
public static class GameActions
{
    /// <summary>Move: turn and walk, -1 (left) to 1 (right). The on-screen joystick writes it too.</summary>
    public const string MoveX = "Horizontal";
    /// <summary>Move: -1 (back) to 1 (forward).</summary>
    public const string MoveY = "Vertical";
    /// <summary>Look: turn the view, in look units this frame (mouse pixels scaled, or a stick's turn for the frame).</summary>
    public const string LookX = "Mouse X";
    /// <summary>Look: positive looks up.</summary>
    public const string LookY = "Mouse Y";
    /// <summary>Walk faster while held (or toggled, as the player chooses).</summary>
    public const string Run = "Run";
    /// <summary>Crawl while held (or toggled); the HUD's crawl and stand buttons press it.</summary>
    public const string Crawl = "Crawl";
    /// <summary>Jump from the ground (never while crawling).</summary>
    public const string Jump = "Jump";
    /// <summary>Use what the child stands at: pick up or put down a carried thing, open a door.</summary>
    public const string Use = "Use";
    /// <summary>Open the trap screen (the HUD's trap button).</summary>
    public const string Traps = "Traps";
    /// <summary>On the trap screen: choose the noise, food, injury or spell trap (the trap kinds' index order).</summary>
    public const string Trap1 = "Trap1", Trap2 = "Trap2", Trap3 = "Trap3", Trap4 = "Trap4";
    /// <summary>Recall the level's objective (the HUD's objectives button).</summary>
    public const string Objective = "Objective";
    /// <summary>Pause in play, resume on the pause screen (the HUD's pause button).</summary>
    public const string Pause = "Pause";
    /// <summary>Held for a second during a cut scene: skip it.</summary>
    public const string Skip = "Skip";
    /// <summary>Start the level again at once.</summary>
    public const string Restart = "Restart";

    /// <summary>The trap choices in the trap kinds' index order (0 noise, 1 food, 2 injury, 3 spell).</summary>
    public static readonly string[] TrapChoices = { Trap1, Trap2, Trap3, Trap4 };

    /// <summary>Every action of play, in the order the controls are listed to the player.</summary>
    public static readonly GameActionInfo[] All =
    {
        new(MoveX, GameActionKind.Axis, "Move left / right", "turn and walk"),
        new(MoveY, GameActionKind.Axis, "Move forward / back", "walk"),
        new(LookX, GameActionKind.Axis, "Look left / right", "turn the view"),
        new(LookY, GameActionKind.Axis, "Look up / down", "tilt the view"),
        new(Run, GameActionKind.Button, "Run", "walk faster"),
        new(Crawl, GameActionKind.Button, "Crawl", "crawl or stand up"),
        new(Jump, GameActionKind.Button, "Jump", "jump"),
        new(Use, GameActionKind.Button, "Use", "pick up, put down, open a door"),
        new(Traps, GameActionKind.Button, "Traps", "open the trap screen"),
        new(Trap1, GameActionKind.Button, "Noise trap", "choose the noise trap"),
        new(Trap2, GameActionKind.Button, "Food trap", "choose the food trap"),
        new(Trap3, GameActionKind.Button, "Injury trap", "choose the injury trap"),
        new(Trap4, GameActionKind.Button, "Spell trap", "choose the spell trap"),
        new(Objective, GameActionKind.Button, "Objective", "show the level's objective"),
        new(Pause, GameActionKind.Button, "Pause", "pause or resume"),
        new(Skip, GameActionKind.Button, "Skip", "hold to skip a cut scene"),
        new(Restart, GameActionKind.Button, "Restart", "start the level again"),
    };

    /// <summary>The action of <paramref name="name"/>, or null when the game has no such action.</summary>
    public static GameActionInfo? Find(string name)
    {
        foreach (var a in All) if (a.Name == name) return a;
        return null;
    }
}
