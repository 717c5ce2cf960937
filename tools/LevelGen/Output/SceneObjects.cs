using System.Collections;
using System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Output;

/// <summary>
/// Builds objects in the engine's scene-file form. Component fields are given as anonymous objects
/// (<c>C("Light", new { Type = "Point", Range = 4 })</c>), written in the order they are declared.
/// </summary>
public static class SceneObjects
{
    public static JsonObject O(string name, double[]? pos = null, double[]? rot = null, double[]? scale = null,
        IEnumerable<JsonNode>? comps = null, IEnumerable<JsonNode>? children = null, bool active = true,
        string? tag = null, string? layer = null, string? prefab = null)
    {
        var o = new JsonObject();
        if (prefab is not null) o["prefab"] = prefab;
        o["name"] = name;
        if (tag is not null) o["tag"] = tag;
        if (layer is not null) o["layer"] = layer;
        if (!active) o["active"] = false;
        if (pos is not null) o["position"] = Node(pos);
        if (rot is not null) o["rotation"] = Node(rot);
        if (scale is not null) o["scale"] = Node(scale);
        if (comps is not null && comps.Any()) o["components"] = new JsonArray(comps.ToArray());
        if (children is not null && children.Any()) o["children"] = new JsonArray(children.ToArray());
        return o;
    }

    /// <summary>
    /// Marks an object with the source it was made from ("source": "file:line", right after its name), so an error the
    /// game's validation finds on it, or inside it, also names the place a designer wrote it.
    /// </summary>
    public static JsonObject WrittenAt(JsonObject o, string file, int line)
    {
        var members = o.ToList();
        o.Clear();
        bool placed = false;
        foreach (var (k, v) in members)
        {
            o[k] = v;
            if (k == "name") { o["source"] = $"{file}:{line}"; placed = true; }
        }
        if (!placed) o["source"] = $"{file}:{line}";
        return o;
    }

    /// <summary>
    /// A component entry: its type, then the fields of <paramref name="fields"/> (where "enabled" is the entry's own
    /// flag), then <paramref name="named"/> under "fields": the fields whose names are keys of the entry, such as "type".
    /// </summary>
    public static JsonObject C(string type, object? fields = null, object? named = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) Merge(c, fields);
        if (named is not null) c["fields"] = J(named);
        return c;
    }

    /// <summary>A plain JSON object from an anonymous object (or a dictionary).</summary>
    public static JsonObject J(object fields)
    {
        var o = new JsonObject();
        Merge(o, fields);
        return o;
    }

    static void Merge(JsonObject target, object fields)
    {
        if (fields is JsonObject jo)
        {
            foreach (var (k, v) in jo) target[k] = v?.DeepClone();
            return;
        }
        if (fields is IEnumerable<KeyValuePair<string, object?>> pairs)
        {
            foreach (var (k, v) in pairs) target[k] = Node(v);
            return;
        }
        foreach (var p in fields.GetType().GetProperties())
            target[p.Name.TrimStart('@')] = Node(p.GetValue(fields));
    }

    /// <summary>Any value as a JSON node: numbers, strings, booleans, sequences, anonymous objects, nodes.</summary>
    public static JsonNode? Node(object? value) => value switch
    {
        null => null,
        JsonNode n => n.Parent is null ? n : n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create((double)f),
        IEnumerable e => new JsonArray(e.Cast<object?>().Select(Node).ToArray()),
        _ => J(value),
    };
}
