namespace HushHouse.Engine;

/// <summary>A data file under assets/ that cannot be used; the message names the file, the JSON path and the field.</summary>
public sealed class AssetDataException : Exception
{
    public string File { get; }
    /// <summary>JSON path of the offending value, "$" for the document, e.g. "$.layers[0].states[2].length".</summary>
    public string JsonPath { get; }

    /// <summary>1-based line of the value (or of its nearest parent when the value is missing); 0 when unknown.</summary>
    public int Line { get; }
    /// <summary>What is wrong, without the file and path.</summary>
    public string Problem { get; }

    public AssetDataException(string file, string jsonPath, string problem, Exception? inner = null, int line = 0)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
        Line = line;
    }
}
