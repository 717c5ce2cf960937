using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The game's product identity, which the host hands to the engine at start-up.</summary>
public static class GameIdentity
{
    /// <summary>The store identifier, the folder in the user's data folder, the log file's name.</summary>
    public static ProductIdentity Product { get; } = new("com.hushhouse.game", "HushHouse", "hushhouse.log");
}
