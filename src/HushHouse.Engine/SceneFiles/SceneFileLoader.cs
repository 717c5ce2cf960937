#pragma warning disable RS0030 // an asset loader: reads scene files
using System.Numerics;
using System.Reflection;

namespace HushHouse.Engine.SceneFiles;

/// <summary>
/// Builds objects from a scene or prefab file. Two passes: first every object and component is created, so any
/// reference can be resolved; then every field is set. Bad values are reported and skipped, never thrown.
/// </summary>
public sealed class SceneFileLoader
{
    public const int FormatVersion = 1;
    /// <summary>Keys of a component entry that are not its fields; a field of one of these names is set under "fields".</summary>
    public static readonly IReadOnlySet<string> ReservedComponentKeys = new HashSet<string>(StringComparer.Ordinal) { "type", "enabled", "add", "comment", "fields" };
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal) { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "source" };

    readonly string fileLabel;
    readonly bool buildingTemplate;
    readonly List<SceneFileError> errors = new();
    readonly List<(JsonObjectNode Node, Component Component, GameObject Owner, string TypeName)> pendingFields = new();
    readonly List<GameObject> roots = new();
    readonly ValueReader values;
    readonly PrefabLibrary prefabs;
    // Objects the file describes but that could not be built (their own error says why): references into them are not reported again.
    readonly List<string> unbuilt = new();
    // Each object referred to but not there: the index of its error and the lines of the later references to it.
    readonly Dictionary<string, (int Index, List<int> Later)> missingObjects = new(StringComparer.Ordinal);

    SceneFileLoader(string fileLabel, bool template, PrefabLibrary prefabs)
    {
        this.fileLabel = fileLabel;
        buildingTemplate = template;
        this.prefabs = prefabs;
        values = new ValueReader(this);
    }

    public IReadOnlyList<SceneFileError> Errors => errors;

    internal string FileLabel => fileLabel;

    /// <summary>Builds a scene file's objects into the scene being built (or the active scene).</summary>
    public static IReadOnlyList<SceneFileError> LoadScene(string path, string fileLabel, PrefabLibrary prefabs)
    {
        var loader = new SceneFileLoader(fileLabel, template: false, prefabs);
        var doc = loader.ReadDocument(path);
        if (doc is not null)
        {
            if (doc.Get("objects") is JsonArrayNode arr)
            {
                foreach (var item in arr.Items)
                {
                    var go = loader.BuildObject(item, null);
                    if (go is not null) loader.roots.Add(go);
                }
            }
            else
            {
                loader.Report(doc.Line, null, null, "objects", "a scene file needs an \"objects\" array");
            }

            loader.CheckTopKeys(doc, "objects");
            loader.SetAllFields();
            loader.ReportMissingObjects();
        }
        return loader.errors;
    }

    /// <summary>Builds a prefab file into a template object that never becomes active.</summary>
    internal static GameObject? LoadTemplate(string path, string fileLabel, PrefabLibrary prefabs, List<SceneFileError> errorsOut)
    {
        var loader = new SceneFileLoader(fileLabel, template: true, prefabs);
        var doc = loader.ReadDocument(path);
        GameObject? root = null;
        if (doc is not null)
        {
            var rootNode = doc.Get("root");
            if (rootNode is null)
            {
                loader.Report(doc.Line, null, null, "root", "a prefab file needs a \"root\" object");
            }
            else
            {
                root = loader.BuildObject(rootNode, null);
                if (root is not null) loader.roots.Add(root);
            }
            loader.CheckTopKeys(doc, "root");
            loader.SetAllFields();
            loader.ReportMissingObjects();
        }
        errorsOut.AddRange(loader.errors);
        return root;
    }

    // the first scene's file read and parsed on a worker while the window opens (see Prefetch)
    static (string Path, long Length, DateTime Written, Task<JsonNode> Parse)? prefetched;
    static readonly Lock prefetchGate = new();

    /// <summary>
    /// Starts reading and parsing the scene file at <paramref name="path"/> on a worker; the next load of that file
    /// takes the result if the file is unchanged since. Any failure is left for that load to meet and report.
    /// </summary>
    public static void Prefetch(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return;
        var task = Task.Run(() => JsonTree.Parse(File.ReadAllBytes(path)));
        lock (prefetchGate) prefetched = (Path.GetFullPath(path), file.Length, file.LastWriteTimeUtc, task);
    }

    static JsonNode? TakePrefetched(string path)
    {
        (string Path, long Length, DateTime Written, Task<JsonNode> Parse) p;
        lock (prefetchGate)
        {
            // the first load takes it, or lets it go when it reads another file: the guess was wrong
            if (prefetched is not { } held) return null;
            prefetched = null;
            if (!string.Equals(held.Path, Path.GetFullPath(path), StringComparison.Ordinal)) return null;
            p = held;
        }
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != p.Length || file.LastWriteTimeUtc != p.Written) return null;
        try { return p.Parse.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is JsonSyntaxException or IOException or UnauthorizedAccessException) { return null; }
    }

    JsonObjectNode? ReadDocument(string path)
    {
        JsonNode doc;
        try { doc = TakePrefetched(path) ?? JsonTree.Parse(File.ReadAllBytes(path)); }
        catch (JsonSyntaxException e) { Report(e.Line, null, null, null, e.Message); return null; }
        catch (IOException e) { Report(0, null, null, null, $"cannot read the file: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Report(0, null, null, null, $"cannot read the file: {e.Message}"); return null; }
        if (doc is not JsonObjectNode obj) { Report(doc.Line, null, null, null, "the file must hold a JSON object"); return null; }
        // a generated file's errors are fixed in its sources: each error says by what the file is made
        if (obj.Get("generated") is JsonStringNode made) generatedBy = made.Value;
        var format = obj.Get("format");
        if (format is not JsonNumberNode { IsInteger: true } f) Report(obj.Line, null, null, "format", "missing the \"format\" version number");
        else if ((int)f.Value != FormatVersion) Report(f.Line, null, null, "format", $"format {(int)f.Value} is not supported (this build reads {FormatVersion})");
        return obj;
    }

    void CheckTopKeys(JsonObjectNode doc, string content)
    {
        foreach (var (key, line, _) in doc.Members)
        {
            if (key != "format" && key != content && key != "comment" && key != "generated")
                Report(line, null, null, key, $"unknown top-level key \"{key}\"");
        }
    }

    // ---- pass 1: objects and components ----

    GameObject? BuildObject(JsonNode node, GameObject? parent)
    {
        if (node is not JsonObjectNode obj) { Report(node.Line, parent, null, null, $"expected an object, found {node.Kind}"); return null; }
        string name = obj.Get("name") is JsonStringNode n ? n.Value : "GameObject";
        GameObject go;
        if (obj.Get("prefab") is JsonNode prefabNode)
        {
            string unbuiltPath = (parent is null ? "/" : parent.Path + "/") + (obj.Get("name") is JsonStringNode ? name : prefabNode is JsonStringNode pn ? pn.Value : name);
            if (prefabNode is not JsonStringNode prefabName) { Report(prefabNode.Line, parent, null, "prefab", "expected the prefab's name"); unbuilt.Add(unbuiltPath); return null; }
            var template = ResolvePrefab(prefabName.Value, prefabName.Line, parent, null, "prefab");
            if (template is null) { unbuilt.Add(unbuiltPath); return null; }
            go = ObjectCloner.Clone(template, buildingTemplate ? null : EngineRuntime.RequireCurrent().SceneForNewObjects);
            if (obj.Get("name") is null) go.Name = template.Name;
            else go.Name = name;
            if (buildingTemplate) MarkTemplate(go);
        }
        else
        {
            go = buildingTemplate ? new GameObject(name, null, template: true) : new GameObject(name);
        }
        if (parent is not null) go.Transform.SetParentSilently(parent.Transform);

        foreach (var (key, line, value) in obj.Members)
        {
            if (!ObjectKeys.Contains(key)) { Report(line, go, null, key, $"unknown object key \"{key}\""); continue; }
            switch (key)
            {
                case "name":
                    if (value is not JsonStringNode) Report(value.Line, go, null, "name", "expected a string");
                    break;
                case "source":
                    // where a generated object was written by its designer ("assets/levels/level03.json:12")
                    if (value is JsonStringNode src) sources[go] = src.Value;
                    else Report(value.Line, go, null, "source", "expected the file and line it comes from");
                    break;
                case "tag":
                    if (value is not JsonStringNode tag) Report(value.Line, go, null, "tag", "expected a string");
                    else if (!Tags.IsKnown(tag.Value)) Report(value.Line, go, null, "tag", $"unknown tag \"{tag.Value}\"");
                    else go.Tag = tag.Value;
                    break;
                case "layer":
                    if (value is JsonStringNode ln)
                    {
                        int layer = Layers.NameToLayer(ln.Value);
                        if (layer < 0) Report(value.Line, go, null, "layer", $"unknown layer \"{ln.Value}\"");
                        else go.Layer = layer;
                    }
                    else if (value is JsonNumberNode { IsInteger: true } li && li.Value is >= 0 and <= 31)
                    {
                        go.Layer = (int)li.Value;
                    }
                    else
                    {
                        Report(value.Line, go, null, "layer", "expected a layer name or a number 0 to 31");
                    }

                    break;
                case "active":
                    if (value is JsonBoolNode b) go.SetActiveSilently(b.Value);
                    else Report(value.Line, go, null, "active", "expected true or false");
                    break;
                case "position":
                    if (ReadTransformValue(value, typeof(Vector3), go, "position") is Vector3 p) go.Transform.LocalPosition = p;
                    break;
                case "rotation":
                    // Euler angles are kept as written, so they read back the same (see Transform.LocalEulerAngles).
                    if (value is JsonArrayNode { Items.Count: 3 } && ReadTransformValue(value, typeof(Vector3), go, "rotation") is Vector3 e) go.Transform.LocalEulerAngles = e;
                    else if (ReadTransformValue(value, typeof(Quaternion), go, "rotation") is Quaternion q) go.Transform.LocalRotation = q;
                    break;
                case "scale":
                    if (ReadTransformValue(value, typeof(Vector3), go, "scale") is Vector3 s) go.Transform.LocalScale = s;
                    break;
                case "components":
                    if (value is not JsonArrayNode comps) Report(value.Line, go, null, "components", "expected an array");
                    else foreach (var c in comps.Items) BuildComponent(c, go);
                    break;
                case "children":
                    if (value is not JsonArrayNode kids) Report(value.Line, go, null, "children", "expected an array");
                    else foreach (var k in kids.Items) BuildObject(k, go);
                    break;
            }
        }
        return go;
    }

    object? ReadTransformValue(JsonNode value, Type type, GameObject go, string field)
        => values.TryRead(value, type, new ValueReader.Context(go, null, field), out var v) ? v : null;

    static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var c in go.Transform.Children) MarkTemplate(c.GameObject);
    }

    void BuildComponent(JsonNode node, GameObject go)
    {
        if (node is not JsonObjectNode obj) { Report(node.Line, go, null, null, $"a component must be an object, found {node.Kind}"); return; }
        if (obj.Get("type") is not JsonStringNode typeNode) { Report(obj.Line, go, null, "type", "a component needs its \"type\""); return; }
        if (!ComponentTypes.TryFind(typeNode.Value, out var type, out var problem)) { Report(typeNode.Line, go, typeNode.Value, null, problem!); return; }

        // On a prefab instance, an entry for a type the prefab already has overrides that component.
        Component? component = go.GetComponent(type) is { } existing && existing.GetType() == type && obj.Get("add") is not JsonBoolNode { Value: true } ? existing : null;
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e)
            {
                Report(typeNode.Line, go, type.Name, null, $"cannot be created: {(e.InnerException ?? e).Message}");
                return;
            }
            go.AttachComponent(component);
        }
        if (obj.Get("enabled") is JsonNode en)
        {
            if (en is JsonBoolNode eb && component is Behaviour beh) beh.SetEnabledSilently(eb.Value);
            else Report(en.Line, go, type.Name, "enabled", component is Behaviour ? "expected true or false" : "this component has no enabled flag");
        }
        pendingFields.Add((obj, component, go, type.Name));
    }

    // ---- pass 2: fields ----

    void SetAllFields()
    {
        foreach (var (node, component, owner, typeName) in pendingFields)
        {
            var type = component.GetType();
            var unreadable = new HashSet<string>(StringComparer.Ordinal);
            // "fields" holds fields by name with no key of its own: the way to set a field called "type" or "enabled"
            var members = node.Members.Where(m => !ReservedComponentKeys.Contains(m.Key)).ToList();
            if (node.Get("fields") is JsonNode fieldsNode)
            {
                if (fieldsNode is not JsonObjectNode fieldsObj)
                {
                    Report(fieldsNode.Line, owner, typeName, "fields", "expected an object of field names and values");
                }
                else
                {
                    foreach (var m in fieldsObj.Members)
                    {
                        if (members.Any(o => o.Key == m.Key)) Report(m.KeyLine, owner, typeName, m.Key, $"\"{m.Key}\" is set twice: in \"fields\" and beside it");
                        else members.Add(m);
                    }
                }
            }
            foreach (var (key, line, value) in members)
            {
                var ctx = new ValueReader.Context(owner, typeName, key);
                var field = SerializedFields.Find(type, key);
                if (field is not null)
                {
                    if (values.TryRead(value, field.FieldType, ctx, out var v)) field.SetValue(component, v);
                    else unreadable.Add(key);
                    continue;
                }
                var prop = SerializedFields.FindProperty(type, key);
                if (prop is not null)
                {
                    if (values.TryRead(value, prop.PropertyType, ctx, out var v))
                    {
                        try { prop.SetValue(component, v); }
                        catch (TargetInvocationException e) { Report(value.Line, owner, typeName, key, (e.InnerException ?? e).Message); }
                    }
                    continue;
                }
                Report(line, owner, typeName, key, $"unknown field \"{key}\"");
            }
            // a field whose written value was refused already has its error: "not set" would say the same again
            foreach (var f in SerializedFields.For(type))
            {
                if (f.IsDefined(typeof(RequiredAttribute)) && f.GetValue(component) is null && !unreadable.Contains(f.Name))
                    Report(node.Line, owner, typeName, f.Name, "required reference is not set");
            }
        }
    }

    // ---- references ----

    /// <summary>
    /// The object a path names, or null with <paramref name="missing"/> the full path of the first object on the way
    /// that is not there (the target itself when only the last step fails).
    /// </summary>
    internal GameObject? ResolvePath(GameObject owner, string path, out string missing)
    {
        missing = path;
        if (path == ".") return owner;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (path.StartsWith('/'))
        {
            if (parts.Length == 0) return null;
            IndexRoots();
            if (!rootsByName!.TryGetValue(parts[0], out var candidates)) { missing = "/" + parts[0]; return null; }
            // roots may share a name: take the first under which the whole path exists
            foreach (var r in candidates)
                if (Walk(r.Transform, parts, 1, out _) is { } found) return found.GameObject;
            Walk(candidates[0].Transform, parts, 1, out missing);
            return null;
        }
        return Walk(owner.Transform, parts, 0, out missing)?.GameObject;
    }

    /// <summary>Follows path parts from <paramref name="start"/>; on failure, the full path of the first object that is not there.</summary>
    Transform? Walk(Transform start, string[] parts, int from, out string missing)
    {
        missing = "";
        var current = start;
        for (int i = from; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part == ".") continue;
            var next = part == ".." ? current.Parent : ChildNamed(current, part);
            if (next is null)
            {
                missing = part == ".." ? string.Join('/', parts) : current.GameObject.Path + "/" + part;
                return null;
            }
            current = next;
        }
        return current;
    }

    // Looking a child up by name scans its siblings; the references of a file are resolved after every object is
    // built, so each parent's children are indexed once and each lookup is constant (the first of a name, as Find).
    readonly Dictionary<Transform, Dictionary<string, Transform>> childIndex = new(ReferenceEqualityComparer.Instance);
    Dictionary<string, List<GameObject>>? rootsByName;

    Transform? ChildNamed(Transform parent, string name)
    {
        if (parent.ChildCount < 8) return parent.Find(name);
        if (!childIndex.TryGetValue(parent, out var byName))
        {
            byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
            for (int i = 0; i < parent.ChildCount; i++) byName.TryAdd(parent.GetChild(i).GameObject.Name, parent.GetChild(i));
            childIndex[parent] = byName;
        }
        return byName.GetValueOrDefault(name);
    }

    void IndexRoots()
    {
        if (rootsByName is not null) return;
        rootsByName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        foreach (var r in roots)
        {
            if (!rootsByName.TryGetValue(r.Name, out var list)) rootsByName[r.Name] = list = new List<GameObject>();
            list.Add(r);
        }
    }

    /// <summary>
    /// Reports a reference to an object that is not there, once per missing object: the first reference gets the
    /// error, in its place among the others; the later ones are counted into it (see <see cref="ReportMissingObjects"/>).
    /// </summary>
    internal void ReportMissingObject(string missing, string written, int line, GameObject owner, string? component, string field)
    {
        if (unbuilt.Any(u => missing == u || missing.StartsWith(u + "/", StringComparison.Ordinal))) return;
        if (missingObjects.TryGetValue(missing, out var seen)) { seen.Later.Add(line); return; }
        string message = missing.EndsWith("/" + written.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(), StringComparison.Ordinal)
            ? $"no object at \"{written}\""
            : $"no object at \"{written}\": there is no {missing}";
        Report(line, owner, component, field, message);
        missingObjects[missing] = (errors.Count - 1, new List<int>());
    }

    /// <summary>A reference to an object that lacks the component the field needs: reported once per object and type.</summary>
    internal void ReportMissingComponent(GameObject target, string typeName, int line, GameObject owner, string? component, string field)
    {
        string key = target.Path + "#" + typeName;
        if (missingObjects.TryGetValue(key, out var seen)) { seen.Later.Add(line); return; }
        Report(line, owner, component, field, $"{target.Path} has no {typeName}");
        missingObjects[key] = (errors.Count - 1, new List<int>());
    }

    void ReportMissingObjects()
    {
        foreach (var (index, later) in missingObjects.Values)
        {
            if (later.Count == 0) continue;
            var lines = later.Distinct().ToList();
            var e = errors[index];
            errors[index] = e with { Message = e.Message + $"; {later.Count} more reference(s) to it, line(s) {string.Join(", ", lines.Take(10))}{(lines.Count > 10 ? ", ..." : "")}" };
        }
        missingObjects.Clear();
    }

    internal GameObject? ResolvePrefab(string name, int line, GameObject? owner, string? component, string? field)
    {
        var template = prefabs.GetTemplate(name, out var problem);
        // a prefab file that is there but broken reports its own errors; its instances do not repeat them
        if (template is null && !prefabs.HasOwnErrors(name)) Report(line, owner, component, field, problem ?? $"unknown prefab \"{name}\"");
        return template;
    }

    internal void Report(int line, GameObject? owner, string? component, string? field, string message)
        => errors.Add(new SceneFileError(fileLabel, line, owner?.Path, component, field, message) { GeneratedBy = generatedBy, Source = SourceOf(owner) });

    // The "source" of generated objects: an error on an object, or on anything inside one, names it too.
    readonly Dictionary<GameObject, string> sources = new(ReferenceEqualityComparer.Instance);

    string? SourceOf(GameObject? owner)
    {
        if (sources.Count == 0) return null;
        for (var t = owner?.Transform; t is not null; t = t.Parent)
            if (sources.TryGetValue(t.GameObject, out var s)) return s;
        return null;
    }

    string? generatedBy;
}
