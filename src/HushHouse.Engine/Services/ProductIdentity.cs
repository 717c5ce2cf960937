namespace HushHouse.Engine;

/// <summary>
/// Who the running product is: its store identifier, the name of its folder in the user's data folder and the
/// name of its log file. The engine names no product of its own: the host hands it the game's at start-up
/// (<see cref="Application.Product"/>, and the names to <see cref="DataFolder.Resolve"/> and <see cref="FileLogSink.InFolder"/>).
/// </summary>
public sealed record ProductIdentity
{
    public ProductIdentity(string identifier, string dataFolderName, string logFileName)
    {
        Identifier = string.IsNullOrWhiteSpace(identifier) ? throw new ArgumentException("The identifier cannot be empty.", nameof(identifier)) : identifier;
        DataFolderName = PlainName(dataFolderName, nameof(dataFolderName));
        LogFileName = PlainName(logFileName, nameof(logFileName));
    }

    /// <summary>The application's store identifier, as in "market://details?id=" links.</summary>
    public string Identifier { get; }
    /// <summary>The product's folder under the user's data folder (when the host names no folder of its own).</summary>
    public string DataFolderName { get; }
    /// <summary>The log file's name in the data folder.</summary>
    public string LogFileName { get; }

    /// <summary>What runs before the host says otherwise (tests of the engine alone).</summary>
    public static ProductIdentity Unnamed { get; } = new("engine.app", "EngineApp", "engine.log");

    /// <summary>A single file or folder name: no path, nothing that climbs out of the folder it is put in.</summary>
    static string PlainName(string name, string parameter)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"\"{name}\" is not a plain file name.", parameter);
        return name;
    }
}
