/*
 * Reads JSON values strictly, turning every mismatch into an AssetDataException that carries the
 * place of the fault. Parse makes the root node; Optional, Required, Items and Members step down
 * to children and extend the path as they go. The As methods convert a node's own value, and the
 * shortcuts that take a field name combine a lookup with a conversion. Every node carries the
 * whole source text, which JsonLines scans again only when an error is built, so successful reads
 * pay nothing for line numbers.
 */
using System.Numerics;
using System.Text.Json;

namespace HushHouse.Engine;

/// <summary>
/// A value of a JSON data file with the file name and JSON path it came from, so every complaint names both.
/// Field names are matched without regard to case; fields a reader does not know are errors (they are usually typos).
/// </summary>
internal readonly struct DataNode
{
    public JsonElement Element { get; }
    public string File { get; }
    public string Path { get; }
    readonly string source;

    DataNode(JsonElement element, string file, string path, string source) { Element = element; File = file; Path = path; this.source = source; }

    /// <summary>
    /// JsonLines reads the same text with the same two allowances. If they differed, text accepted
    /// here could fail there and errors would lose their line number.
    /// </summary>
    static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Parses a whole file's text. The document is cloned so the node outlives the parser.</summary>
    public static DataNode Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, options);
            return new DataNode(doc.RootElement.Clone(), file, "$", json);
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from 0, while messages count from 1.
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw new AssetDataException(file, "$", $"invalid JSON at line {line}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e, line);
        }
    }

    /// <summary>
    /// The line is looked up by path, so Path must keep the document's own spelling of field names.
    /// </summary>
    public AssetDataException Error(string problem) => new(File, Path, problem, null, JsonLines.LineOf(source, Path));

    /// <summary>
    /// Also works for a field that is absent: the line lookup then falls back to this object's
    /// line.
    /// </summary>
    public AssetDataException FieldError(string field, string problem)
    {
        string path = $"{Path}.{field}";
        return new(File, path, problem, null, JsonLines.LineOf(source, path));
    }

    /// <summary>
    /// Matters for nodes from Parse, Items and Members, which can hold a JSON null; Optional
    /// already turns one into a missing node.
    /// </summary>
    public bool IsNull => Element.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined;

    public DataNode ExpectObject()
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Error($"expected an object, found {Describe(Element)}");
        return this;
    }

    /// <summary>Rejects fields not in <paramref name="known"/>.</summary>
    public void AllowOnly(params string[] known)
    {
        ExpectObject();
        foreach (var p in Element.EnumerateObject())
        {
            if (!known.Any(k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase)))
                throw FieldError(p.Name, $"unknown field '{p.Name}' (known: {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// An explicit null counts as absent. The first match wins when a name occurs twice or in
    /// different case, and the path takes the name as written in the document, not as asked for.
    /// </summary>
    public DataNode? Optional(string field)
    {
        ExpectObject();
        foreach (var p in Element.EnumerateObject())
        {
            if (string.Equals(p.Name, field, StringComparison.OrdinalIgnoreCase))
                return p.Value.ValueKind == JsonValueKind.Null ? null : new DataNode(p.Value, File, $"{Path}.{p.Name}", source);
        }

        return null;
    }

    public DataNode Required(string field) => Optional(field) ?? throw FieldError(field, $"missing field '{field}'");

    /// <summary>
    /// Runs lazily: the array check happens when enumeration starts, not at the call. Paths get a
    /// 0-based index, such as "$.layers[0]".
    /// </summary>
    public IEnumerable<DataNode> Items()
    {
        if (Element.ValueKind != JsonValueKind.Array) throw Error($"expected an array, found {Describe(Element)}");
        int i = 0;
        foreach (var e in Element.EnumerateArray()) yield return new DataNode(e, File, $"{Path}[{i++}]", source);
    }

    /// <summary>
    /// Lazy like Items, and keeps document order, including repeated names.
    /// </summary>
    public IEnumerable<(string Name, DataNode Value)> Members()
    {
        ExpectObject();
        foreach (var p in Element.EnumerateObject()) yield return (p.Name, new DataNode(p.Value, File, $"{Path}.{p.Name}", source));
    }

    public float AsFloat()
    {
        // The finite check refuses numbers too large for a double, which can parse as infinity.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error($"expected a number, found {Describe(Element)}");
        return (float)d;
    }

    public int AsInt()
    {
        // Fractions such as 1.5 and values outside the 32-bit range fail here too.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out int i)) throw Error($"expected a whole number, found {Describe(Element)}");
        return i;
    }

    public bool AsBool()
    {
        if (Element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"expected true or false, found {Describe(Element)}");
        return Element.GetBoolean();
    }

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String) throw Error($"expected a text, found {Describe(Element)}");
        return Element.GetString()!;
    }

    public Vector3 AsVector3()
    {
        if (Element.ValueKind != JsonValueKind.Array || Element.GetArrayLength() != 3) throw Error($"expected [x, y, z], found {Describe(Element)}");
        // Each component is its own node, so a bad y is reported at the path ending in [1].
        var items = Items().ToArray();
        return new Vector3(items[0].AsFloat(), items[1].AsFloat(), items[2].AsFloat());
    }

    /// <summary>
    /// The fallback covers only an absent or null field; a value of the wrong type still throws.
    /// </summary>
    public float Float(string field, float fallback) => Optional(field)?.AsFloat() ?? fallback;
    public float Float(string field) => Required(field).AsFloat();
    public int Int(string field, int fallback) => Optional(field)?.AsInt() ?? fallback;
    public bool Bool(string field, bool fallback) => Optional(field)?.AsBool() ?? fallback;
    public string String(string field) => Required(field).AsString();
    public string? String(string field, string? fallback) => Optional(field)?.AsString() ?? fallback;

    /// <summary>A number that must be positive (lengths, durations).</summary>
    public float PositiveFloat(string field, float? fallback = null)
    {
        var node = fallback is null ? Required(field) : Optional(field);
        if (node is null) return fallback!.Value;
        float v = node.Value.AsFloat();
        if (v <= 0) throw node.Value.Error($"'{field}' must be greater than 0, found {v}");
        return v;
    }

    /// <summary>
    /// Words the found value for "expected ..., found ..." messages; containers are only named, so
    /// a message does not swallow a large block of text.
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
