/*
 * Rescans the JSON text to build a table from every path to its line, then looks up the requested
 * path. When it is absent, LineOf drops the last step and tries again until a recorded parent
 * turns up. The paths must be built exactly as DataNode builds them, including case, or the answer
 * slips to a parent's line.
 */
using System.Text;
using System.Text.Json;

namespace HushHouse.Engine;

/// <summary>Finds the line of a JSON path ("$.layers[0].states[2].length") in a document's text, for error messages.</summary>
internal static class JsonLines
{
    /// <summary>1-based line of the value at <paramref name="path"/>, or of its nearest existing parent; 0 when the text cannot be read.</summary>
    public static int LineOf(string json, string path)
    {
        Dictionary<string, int> lines;
        try { lines = Map(json); }
        catch (JsonException) { return 0; }
        for (string p = path; ; p = Parent(p))
        {
            if (lines.TryGetValue(p, out int line)) return line;
            if (p == "$" || p.Length == 0) return 0;
        }
    }

    static string Parent(string path)
    {
        // Cuts at the last step of either kind: "$.layers[0]" becomes "$.layers", and that becomes
        // "$".
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "$" : path[..cut];
    }

    static Dictionary<string, int> Map(string json)
    {
        // The reader reports byte offsets, so line starts are counted in UTF-8 bytes rather than
        // characters.
        var bytes = Encoding.UTF8.GetBytes(json);
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        int LineAt(long offset)
        {
            int idx = lineStarts.BinarySearch((int)offset);
            return (idx >= 0 ? idx : ~idx - 1) + 1;
        }

        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // each open container: its path, whether it is an array, and the next index
        var stack = new Stack<(string Path, bool Array, int Index)>();
        // Path of the property whose value comes next; null inside arrays.
        string? pending = null;
        while (reader.Read())
        {
            string here;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                pending = stack.Peek().Path + "." + reader.GetString();
                // The name's line is recorded first and stays, even if the value begins on a later
                // line. For repeated names the first one also wins.
                result.TryAdd(pending, LineAt(reader.TokenStartIndex));
                continue;
            }
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.Pop(); continue; }
            if (stack.Count == 0)
            {
                here = "$";
            }
            else if (stack.Peek().Array)
            {
                // The stack holds tuple values, so the entry is taken off and put back to advance
                // its index.
                var top = stack.Pop();
                here = $"{top.Path}[{top.Index}]";
                stack.Push((top.Path, true, top.Index + 1));
            }
            else
            {
                here = pending ?? stack.Peek().Path;
            }

            pending = null;
            result.TryAdd(here, LineAt(reader.TokenStartIndex));
            if (reader.TokenType == JsonTokenType.StartObject) stack.Push((here, false, 0));
            else if (reader.TokenType == JsonTokenType.StartArray) stack.Push((here, true, 0));
        }
        return result;
    }
}
