using System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// The objects of a generated scene, found by path the way the scene loader finds them: children by name (the
/// first of a name), ".." for the parent, "/Root/..." from the scene's roots (the first root under which the whole
/// path exists); a prefab instance holds its prefab's objects, then the children the instance adds.
/// </summary>
public sealed class GeneratedTree
{
    public sealed class Node(string name, JsonObject data, Node? parent)
    {
        public string Name { get; } = name;
        public JsonObject Data { get; } = data;
        public Node? Parent { get; } = parent;
        internal List<Node>? Kids;
    }

    readonly Func<string, JsonObject?> prefabRoot;
    readonly List<Node> roots;

    /// <param name="prefabRoot">A prefab's root object by prefab name, or null when there is no such prefab.</param>
    public GeneratedTree(JsonArray objects, Func<string, JsonObject?> prefabRoot)
    {
        this.prefabRoot = prefabRoot;
        roots = objects.OfType<JsonObject>().Select(o => new Node(NameOf(o), o, null)).ToList();
    }

    string NameOf(JsonObject o)
    {
        if (o["name"] is JsonValue n && n.TryGetValue(out string? name)) return name;
        // an instance without a name of its own takes its prefab's name (the loader names a prefab's root after the file)
        if (o["prefab"] is JsonValue p && p.TryGetValue(out string? prefab)) return prefab;
        return "GameObject";
    }

    public IReadOnlyList<Node> Children(Node node)
    {
        if (node.Kids is not null) return node.Kids;
        var kids = new List<Node>();
        foreach (var o in OwnChildren(node.Data, depth: 0)) kids.Add(new Node(NameOf(o), o, node));
        return node.Kids = kids;
    }

    IEnumerable<JsonObject> OwnChildren(JsonObject o, int depth)
    {
        if (depth < 16 && o["prefab"] is JsonValue p && p.TryGetValue(out string? prefab) && prefabRoot(prefab) is { } root)
            foreach (var c in OwnChildren(root, depth + 1)) yield return c;
        if (o["children"] is JsonArray kids)
            foreach (var c in kids.OfType<JsonObject>()) yield return c;
    }

    public Node? Child(Node parent, string name) => Children(parent).FirstOrDefault(c => c.Name == name);

    public Node? Find(string absolutePath)
    {
        var parts = absolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in roots.Where(r => r.Name == parts[0]))
            if (Walk(r, parts, 1) is { } found) return found;
        return null;
    }

    /// <summary>What a reference written on <paramref name="owner"/> names, as the loader resolves it.</summary>
    public Node? Resolve(Node owner, string path)
    {
        if (path == ".") return owner;
        if (path.StartsWith('/')) return Find(path);
        return Walk(owner, path.Split('/', StringSplitOptions.RemoveEmptyEntries), 0);
    }

    Node? Walk(Node from, string[] parts, int start)
    {
        Node? current = from;
        for (int i = start; i < parts.Length && current is not null; i++)
            current = parts[i] switch { "." => current, ".." => current.Parent, var part => Child(current, part) };
        return current;
    }
}
