namespace HushHouse.Engine;

/// <summary>A data file under assets/ that cannot be used; the message names the file, the JSON path and the field.</summary>
public sealed class AssetDataException : Exception
{
    public string File { get; }
    /// <summary>JSON path of the offending value, "$" for the document, e.g. "$.layers[0].states[2].length".</summary>
    public string JsonPath { get; }

    public AssetDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
    }
}
