/*
 * Hands out prefab templates by name. GetTemplate answers from its cache or has SceneFileLoader
 * build the file, passing this library along so that nested prefabs come back through the same
 * method. Results are kept by name, failures included, so a broken file is read and logged once.
 * Without a folder, only templates given to Add can be found.
 */
#pragma warning disable RS0030 // an asset loader: lists and reads prefab files
namespace HushHouse.Engine.SceneFiles;

/// <summary>Prefab templates by name, loaded from the prefabs folder on first use and kept for the run.</summary>
public sealed class PrefabLibrary
{
    readonly string? folder;
    /// <summary>
    /// A null value means the file was read but gave no template; a missing key means it has not
    /// been loaded yet.
    /// </summary>
    readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneFileError>> errorsByPrefab = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    public PrefabLibrary(string? folder) => this.folder = folder;

    public const string Extension = ".prefab.json";

    public IEnumerable<string> Names => folder is null || !Directory.Exists(folder)
        ? Enumerable.Empty<string>()
        : Directory.GetFiles(folder, "*" + Extension).Select(p => Path.GetFileName(p)[..^Extension.Length]).Order(StringComparer.Ordinal);

    /// <summary>Registers a template made in code (tests, generated content).</summary>
    public void Add(GameObject template)
    {
        template.IsTemplate = true;
        // Replaces an earlier template of that name and, as the cache is asked first, takes
        // precedence over a file.
        templates[template.Name] = template;
    }

    /// <summary>Whether the prefab's file was read and could not be built: its errors say why.</summary>
    public bool HasOwnErrors(string name) => templates.TryGetValue(name, out var t) && t is null && ErrorsOf(name).Count > 0;

    public IReadOnlyList<SceneFileError> ErrorsOf(string name) => errorsByPrefab.TryGetValue(name, out var e) ? e : Array.Empty<SceneFileError>();

    public GameObject? GetTemplate(string name, out string? problem)
    {
        problem = null;
        // A cached failure returns null with no problem text; callers learn the reason from
        // HasOwnErrors and ErrorsOf.
        if (templates.TryGetValue(name, out var cached)) return cached;
        if (folder is null || !IsSafeName(name)) { problem = $"unknown prefab \"{name}\""; return null; }
        string path = Path.Combine(folder, name + Extension);
        if (!File.Exists(path)) { problem = $"unknown prefab \"{name}\""; return null; }
        // A name enters the cache only after its build, so if a holds b and b holds a, the inner
        // request for a finds it still loading and stops the recursion here.
        if (!loading.Add(name)) { problem = $"prefab \"{name}\" contains itself"; return null; }
        try
        {
            var errors = new List<SceneFileError>();
            var template = SceneFileLoader.LoadTemplate(path, "prefabs/" + name + Extension, this, errors);
            if (template is not null) template.Name = name;
            templates[name] = template;
            errorsByPrefab[name] = errors;
            foreach (var e in errors) Log.Error(e.ToString());
            return template;
        }
        finally { loading.Remove(name); }
    }

    /// <summary>
    /// The name becomes part of a path, so separators and ".." are refused, even within a name like
    /// "a..b".
    /// </summary>
    static bool IsSafeName(string name)
        => name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('/', StringComparison.Ordinal) && !name.Contains('\\', StringComparison.Ordinal);
}
