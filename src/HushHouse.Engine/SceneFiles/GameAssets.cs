#pragma warning disable RS0030 // an asset loader: finds and reads the project's data files
namespace HushHouse.Engine.SceneFiles;

/// <summary>
/// The assets folder of a run: project settings, scenes (scenes/NAME.scene.json, registered by NAME) and prefabs.
/// Facilities that keep data files of their own (animators, clips, sounds) find them under <see cref="Root"/>.
/// </summary>
public static class GameAssets
{
    public const string SceneExtension = ".scene.json";
    static readonly List<Func<string, IEnumerable<SceneFileError>>> validators = new();

    public static string? Root { get; private set; }
    public static PrefabLibrary Prefabs { get; private set; } = new(null);

    /// <summary>The assets folder shipped beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Points the run at an assets folder: reads the project settings and registers every scene file.</summary>
    public static IReadOnlyList<SceneFileError> Initialize(string root)
    {
        Root = Path.GetFullPath(root);
        Prefabs = new PrefabLibrary(Path.Combine(Root, "prefabs"));
        var errors = new List<SceneFileError>();
        string project = Path.Combine(Root, ProjectSettings.FileName);
        if (File.Exists(project)) errors.AddRange(ProjectSettings.Load(project));
        else errors.Add(new SceneFileError(ProjectSettings.FileName, 0, null, null, null, $"missing in {Root}"));
        foreach (var name in SceneNames())
        {
            string path = ScenePath(name);
            string label = "scenes/" + name + SceneExtension;
            SceneManager.Register(name, () =>
            {
                foreach (var e in SceneFileLoader.LoadScene(path, label, Prefabs)) Log.Error(e.ToString());
            });
        }
        return errors;
    }

    public static IEnumerable<string> SceneNames()
    {
        if (Root is null) return Enumerable.Empty<string>();
        string dir = Path.Combine(Root, "scenes");
        if (!Directory.Exists(dir)) return Enumerable.Empty<string>();
        return Directory.GetFiles(dir, "*" + SceneExtension).Select(p => Path.GetFileName(p)[..^SceneExtension.Length]).Order(StringComparer.Ordinal);
    }

    public static string ScenePath(string name) => Path.Combine(Root ?? ".", "scenes", name + SceneExtension);

    /// <summary>A facility's check of its own data files, run by the validate command; given the assets root.</summary>
    public static void AddValidator(Func<string, IEnumerable<SceneFileError>> validator)
    {
        lock (validators) validators.Add(validator);
    }

    /// <summary>Checks every scene, prefab and facility data file; builds them without running any game code.</summary>
    public static List<SceneFileError> ValidateAll()
    {
        if (Root is null) throw new InvalidOperationException("GameAssets.Initialize first");
        var errors = new List<SceneFileError>();
        string project = Path.Combine(Root, ProjectSettings.FileName);
        if (File.Exists(project)) errors.AddRange(ProjectSettings.Load(project));
        else errors.Add(new SceneFileError(ProjectSettings.FileName, 0, null, null, null, $"missing in {Root}"));

        var runtime = EngineRuntime.RequireCurrent();
        var library = new PrefabLibrary(Path.Combine(Root, "prefabs"));
        foreach (var name in library.Names)
        {
            library.GetTemplate(name, out var problem);
            errors.AddRange(library.ErrorsOf(name));
            if (problem is not null) errors.Add(new SceneFileError("prefabs/" + name + PrefabLibrary.Extension, 0, null, null, null, problem));
        }
        foreach (var name in SceneNames())
        {
            var scratch = new Scene("(validate " + name + ")");
            using (runtime.BeginBuild(scratch))
                errors.AddRange(SceneFileLoader.LoadScene(ScenePath(name), "scenes/" + name + SceneExtension, library));
            foreach (var root in scratch.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
        }
        Func<string, IEnumerable<SceneFileError>>[] extra;
        lock (validators) extra = validators.ToArray();
        foreach (var v in extra)
        {
            try { errors.AddRange(v(Root)); }
            catch (Exception e) { errors.Add(new SceneFileError("(validator)", 0, null, null, null, $"{v.Method.DeclaringType?.Name} failed: {e.Message}")); }
        }
        return errors;
    }
}
