/*
 * Turns the line-tracked JSON tree of one level file into typed values, collecting faults instead
 * of throwing them. A caller starts with `ReadDocument`, checks the names with `CheckFields`,
 * fetches nodes with `Member` or `Required`, and passes each node to a typed reader such as
 * `Point` or `Number`. The typed readers accept a null node silently, so an absent optional field
 * costs nothing and a missing required one is reported once, by `Required`. A null or empty result
 * therefore doesn't prove a fault; `Errors` tells.
 */
using HushHouse.Engine.SceneFiles;
using Plain = System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// Reads the values of one level-design file, remembering every line. A value that is missing, of the wrong kind or
/// not a known field adds one error naming the file, the line and the field; the reader goes on, so every fault of a
/// file is listed at once.
/// </summary>
public sealed class SourceReader
{
    public string File { get; }
    /// <summary>
    /// The caller's own list, only appended to here, so several readers can share one and its count
    /// may include errors from other files.
    /// </summary>
    public List<LevelError> Errors { get; }

    public SourceReader(string file, List<LevelError> errors)
    {
        File = file;
        Errors = errors;
    }

    public void Error(int line, string field, string message) => Errors.Add(new LevelError(File, line, field, message));

    /// <summary>The file's top object, or null (with an error) when it is not JSON or not an object.</summary>
    public JsonObjectNode? ReadDocument(string text)
    {
        try
        {
            if (JsonTree.Parse(text) is JsonObjectNode obj) return obj;
            Error(1, "(file)", "a level file holds one JSON object");
        }
        catch (JsonSyntaxException e) { Error(e.Line, "(file)", e.Message); }
        return null;
    }

    /// <summary>Reports every member of <paramref name="obj"/> that is not one of <paramref name="known"/>.</summary>
    public void CheckFields(JsonObjectNode obj, string path, params string[] known)
    {
        // Unknown names and repeated names are looked for in separate passes, so an unknown field
        // given twice yields both kinds of error.
        foreach (var (key, line, _) in obj.Members)
        {
            if (!known.Contains(key))
                Error(line, Join(path, key), $"unknown field \"{key}\" (known: {string.Join(", ", known)})");
        }

        // `Add` returns false from the second occurrence on, so the error lands on the repeat, not
        // on the first use; three uses give two errors.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, line, _) in obj.Members)
            if (!seen.Add(key)) Error(line, Join(path, key), $"\"{key}\" is given twice");
    }

    /// <summary>
    /// The top object has the empty path, which keeps a leading dot out: "" and "name" give "name",
    /// while "goal" and "name" give "goal.name".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// The first member of that name wins, so a repeat is ignored here and only `CheckFields`
    /// reports it. When there is none, the line is that of the enclosing object, which still gives
    /// an error somewhere to point.
    /// </summary>
    public (JsonNode? Node, int Line) Member(JsonObjectNode obj, string key)
    {
        foreach (var (k, line, value) in obj.Members) if (k == key) return (value, line);
        return (null, obj.Line);
    }

    /// <summary>
    /// Checks presence only; the kind of the value is left to the typed reader the node goes to
    /// next.
    /// </summary>
    public JsonNode? Required(JsonObjectNode obj, string path, string key, string what)
    {
        var (node, _) = Member(obj, key);
        if (node is null) Error(obj.Line, Join(path, key), $"missing: {what}");
        return node;
    }

    /// <summary>
    /// The point keeps the line of its array, so a later check on the position can still name the
    /// place in the source.
    /// </summary>
    public SourcePoint? Point(JsonNode? node, string field)
    {
        if (node is null) return null;
        if (node is JsonArrayNode { Items.Count: 3 } arr && arr.Items.All(i => i is JsonNumberNode))
        {
            var n = arr.Items.Cast<JsonNumberNode>().Select(i => i.Value).ToArray();
            return new SourcePoint(n[0], n[1], n[2], node.Line);
        }
        Error(node.Line, field, $"expected a point [x, y, z] in metres, found {Describe(node)}");
        return null;
    }

    /// <summary>
    /// The count must match exactly: with `count` 2, a list of three numbers is an error and gives
    /// null, not its first two.
    /// </summary>
    public double[]? Numbers(JsonNode? node, string field, int count)
    {
        if (node is null) return null;
        if (node is JsonArrayNode arr && arr.Items.Count == count && arr.Items.All(i => i is JsonNumberNode))
            return arr.Items.Cast<JsonNumberNode>().Select(i => i.Value).ToArray();
        Error(node.Line, field, $"expected {count} numbers, found {Describe(node)}");
        return null;
    }

    /// <summary>
    /// An empty string counts as a fault, so a non-null result has at least one character.
    /// </summary>
    public string? String(JsonNode? node, string field)
    {
        if (node is null) return null;
        if (node is JsonStringNode s && s.Value.Length > 0) return s.Value;
        Error(node.Line, field, $"expected a name, found {Describe(node)}");
        return null;
    }

    public double? Number(JsonNode? node, string field)
    {
        if (node is null) return null;
        if (node is JsonNumberNode n) return n.Value;
        Error(node.Line, field, $"expected a number, found {Describe(node)}");
        return null;
    }

    /// <summary>
    /// Missing and wrong-kind values both read as false, and only the second adds an error; a field
    /// whose default is true can't be read through this alone.
    /// </summary>
    public bool Bool(JsonNode? node, string field)
    {
        if (node is null) return false;
        if (node is JsonBoolNode b) return b.Value;
        Error(node.Line, field, $"expected true or false, found {Describe(node)}");
        return false;
    }

    /// <summary>
    /// Gives an empty list in place of null, so callers can loop over the result without a check.
    /// </summary>
    public IReadOnlyList<JsonNode> Array(JsonNode? node, string field)
    {
        if (node is null) return [];
        if (node is JsonArrayNode arr) return arr.Items;
        Error(node.Line, field, $"expected a list [...], found {Describe(node)}");
        return [];
    }

    public JsonObjectNode? Object(JsonNode? node, string field)
    {
        if (node is null) return null;
        if (node is JsonObjectNode obj) return obj;
        Error(node.Line, field, $"expected an object {{...}}, found {Describe(node)}");
        return null;
    }

    /// <summary>
    /// Short wording of the found value for error messages: a list shows only its length, and
    /// numbers use the invariant culture so 1.5 reads the same on every machine.
    /// </summary>
    static string Describe(JsonNode node) => node switch
    {
        JsonStringNode s => $"\"{s.Value}\"",
        JsonNumberNode n => n.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonArrayNode a => $"a list of {a.Items.Count}",
        _ => node.Kind,
    };

    /// <summary>A line-tracked value as a plain JSON node, for parts copied into the scene as they are written.</summary>
    public static Plain.JsonNode? ToPlain(JsonNode node) => node switch
    {
        JsonObjectNode o => new Plain.JsonObject(o.Members.Select(m => KeyValuePair.Create(m.Key, ToPlain(m.Value)))),
        JsonArrayNode a => new Plain.JsonArray(a.Items.Select(ToPlain).ToArray()),
        JsonStringNode s => Plain.JsonValue.Create(s.Value),
        JsonNumberNode n => n.IsInteger ? Plain.JsonValue.Create((long)n.Value) : Plain.JsonValue.Create(n.Value),
        JsonBoolNode b => Plain.JsonValue.Create(b.Value),
        _ => null,
    };
}
