/*
 * Loads the project file into the engine's shared Tags and Layers and returns the problems found.
 * A file that cannot be read or parsed, or holds no object, ends the load with one error. After
 * that a bad entry is reported and skipped while the good ones still take effect. The "tags" array
 * is required; "layers" may be absent.
 */
#pragma warning disable RS0030 // an asset loader: reads project.json
namespace HushHouse.Engine.SceneFiles;

/// <summary>Reads assets/project.json: the tag list and the named layers.</summary>
public static class ProjectSettings
{
    public const string FileName = "project.json";

    /// <summary>
    /// GameAssets calls this in Initialize and again in ValidateAll, so the same tags and layers
    /// can be registered repeatedly in one run.
    /// </summary>
    public static IReadOnlyList<SceneFileError> Load(string path)
    {
        var errors = new List<SceneFileError>();
        JsonNode doc;
        try { doc = JsonTree.Parse(File.ReadAllBytes(path)); }
        catch (JsonSyntaxException e) { errors.Add(new(FileName, e.Line, null, null, null, e.Message)); return errors; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.Add(new(FileName, 0, null, null, null, $"cannot read the file: {e.Message}")); return errors; }
        if (doc is not JsonObjectNode obj) { errors.Add(new(FileName, doc.Line, null, null, null, "the file must hold a JSON object")); return errors; }

        if (obj.Get("tags") is JsonArrayNode tags)
        {
            foreach (var t in tags.Items)
            {
                if (t is JsonStringNode s && s.Value.Length > 0) Tags.Add(s.Value);
                else errors.Add(new(FileName, t.Line, null, null, "tags", "a tag must be a non-empty string"));
            }
        }
        else
        {
            errors.Add(new(FileName, obj.Line, null, null, "tags", "missing the \"tags\" array"));
        }

        if (obj.Get("layers") is JsonObjectNode layers)
        {
            foreach (var (name, line, value) in layers.Members)
            {
                // The integer test keeps the cast exact: 31 is accepted, 32 and 2.5 are reported
                // at the key's line.
                if (value is JsonNumberNode { IsInteger: true } n && n.Value is >= 0 and <= 31) Layers.Define((int)n.Value, name);
                else errors.Add(new(FileName, line, null, null, "layers", $"layer \"{name}\" needs a number 0 to 31"));
            }
        }
        return errors;
    }
}
