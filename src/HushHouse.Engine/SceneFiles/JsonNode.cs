/*
 * Turns JSON text into a tree of nodes that each carry a 1-based line, so that loaders can report
 * a bad value by its place. JsonTree.Parse records where each line begins, checks the encoding,
 * then lets ReadValue descend recursively over a single reader, with LineOf turning token offsets
 * into lines. Malformed JSON and invalid UTF-8 surface as JsonSyntaxException, which carries a
 * line too. Kind is worded to fit into messages such as "expected an object, found a string".
 */
using System.Text;
using System.Text.Json;

namespace HushHouse.Engine.SceneFiles;

/// <summary>A JSON value that remembers the line it stood on, so every error can name it.</summary>
public abstract class JsonNode
{
    public int Line { get; init; }
    public abstract string Kind { get; }
}

public sealed class JsonObjectNode : JsonNode
{
    /// <summary>
    /// Kept in file order with duplicate keys included: for {"a":1,"a":2} Get("a") returns the 1,
    /// while a loop over the list meets both.
    /// </summary>
    public List<(string Key, int KeyLine, JsonNode Value)> Members { get; } = new();
    public override string Kind => "an object";

    public JsonNode? Get(string key)
    {
        foreach (var m in Members) if (m.Key == key) return m.Value;
        return null;
    }
}

public sealed class JsonArrayNode : JsonNode
{
    public List<JsonNode> Items { get; } = new();
    public override string Kind => "an array";
}

public sealed class JsonStringNode : JsonNode
{
    public required string Value { get; init; }
    public override string Kind => "a string";
}

public sealed class JsonNumberNode : JsonNode
{
    public required double Value { get; init; }
    public required bool IsInteger { get; init; }
    public override string Kind => "a number";
}

public sealed class JsonBoolNode : JsonNode
{
    public required bool Value { get; init; }
    public override string Kind => "a boolean";
}

public sealed class JsonNullNode : JsonNode
{
    public override string Kind => "null";
}

/// <summary>Thrown for text that is not JSON at all; carries the 1-based line.</summary>
public sealed class JsonSyntaxException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>Reads JSON (comments and trailing commas allowed) into line-tracked nodes.</summary>
public static class JsonTree
{
    public static JsonNode Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    public static JsonNode Parse(byte[] utf8)
    {
        // Element i is the byte offset at which line i + 1 begins: "a\nb" gives 0 and 2.
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        // The reader only checks the encoding of a string when it is read out; check the whole text first so
        // a bad byte is an error with its place rather than an exception from the middle of a build.
        int bad = FirstInvalidUtf8(utf8);
        if (bad >= 0)
        {
            int line = LineOf(lineStarts, bad);
            // The column counts bytes, not characters: a bad byte at offset 12 in a line that
            // starts at 10 is column 3.
            throw new JsonSyntaxException(line, $"invalid UTF-8 at byte offset {bad} (column {bad - lineStarts[line - 1] + 1}); save the file as UTF-8");
        }
        // The depth limit also bounds the recursion of ReadValue; deeper nesting raises a
        // JsonException, which is caught below.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            if (!reader.Read()) throw new JsonSyntaxException(1, "the file is empty");
            var node = ReadValue(ref reader, lineStarts);
            // Reading once more makes the reader look past the root value; otherwise trailing text
            // would go unnoticed.
            if (reader.Read()) throw new JsonSyntaxException(LineOf(lineStarts, reader.TokenStartIndex), "unexpected text after the end of the document");
            return node;
        }
        catch (JsonException e)
        {
            throw new JsonSyntaxException((int)(e.LineNumber ?? 0) + 1, "not valid JSON: " + FirstSentence(e.Message));
        }
    }

    /// <summary>Offset of the first byte that does not begin a valid UTF-8 sequence; -1 when the text is valid.</summary>
    public static int FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        // Valid text leaves here; the loop below only serves to locate the bad byte.
        if (System.Text.Unicode.Utf8.IsValid(utf8)) return -1;
        for (int i = 0; i < utf8.Length;)
        {
            if (Rune.DecodeFromUtf8(utf8[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    static string FirstSentence(string m)
    {
        // The reader's message ends with its own position, counted from 0, which would contradict
        // the 1-based line reported beside it.
        int i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).Trim();
    }

    static int LineOf(List<int> starts, long offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo + 1;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one, so the caller's
    /// next Read lands on whatever follows.
    /// </summary>
    static JsonNode ReadValue(ref Utf8JsonReader r, List<int> starts)
    {
        int line = LineOf(starts, r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonObjectNode { Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    int keyLine = LineOf(starts, r.TokenStartIndex);
                    // Steps from the property name to its value, where ReadValue must start.
                    r.Read();
                    obj.Members.Add((key, keyLine, ReadValue(ref r, starts)));
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var arr = new JsonArrayNode { Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) arr.Items.Add(ReadValue(ref r, starts));
                return arr;
            }
            case JsonTokenType.String: return new JsonStringNode { Line = line, Value = r.GetString()! };
            case JsonTokenType.Number:
            {
                // Decided by how the number is written: 3 is an integer, 3.0 is not, nor is a
                // whole number beyond the range of a long.
                bool isInt = r.TryGetInt64(out _);
                return new JsonNumberNode { Line = line, Value = r.GetDouble(), IsInteger = isInt };
            }
            case JsonTokenType.True: return new JsonBoolNode { Line = line, Value = true };
            case JsonTokenType.False: return new JsonBoolNode { Line = line, Value = false };
            case JsonTokenType.Null: return new JsonNullNode { Line = line };
            default: throw new JsonSyntaxException(line, $"unexpected {r.TokenType}");
        }
    }
}
