using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>Once per run: the built-in sprites by name, and the check of every scene-bound click call for the validate command.</summary>
public static class UiSetup
{
    static int validatorAdded;

    public static void Initialize()
    {
        Sprites.Register();
        if (Interlocked.Exchange(ref validatorAdded, 1) == 0) GameAssets.AddValidator(CheckClickCalls);
    }

    /// <summary>Builds every scene and prefab (running no game code) and reports click calls that name no method.</summary>
    public static IEnumerable<SceneFileError> CheckClickCalls(string assetsRoot)
    {
        var errors = new List<SceneFileError>();
        var reported = new HashSet<(string, int, int)>();
        var runtime = EngineRuntime.RequireCurrent();
        var library = new PrefabLibrary(Path.Combine(assetsRoot, "prefabs"));
        foreach (var name in library.Names)
        {
            var template = library.GetTemplate(name, out _);
            if (template is not null) Check(template, "prefabs/" + name + PrefabLibrary.Extension, errors, reported);
        }
        foreach (var name in GameAssets.SceneNames())
        {
            string label = "scenes/" + name + GameAssets.SceneExtension;
            var scratch = new Scene("(check clicks " + name + ")");
            using (runtime.BeginBuild(scratch))
                SceneFileLoader.LoadScene(GameAssets.ScenePath(name), label, library); // its own errors are reported by the scene check
            // Check every root before destroying any: a button may call into another root object.
            var roots = scratch.RootObjects.ToArray();
            foreach (var root in roots) Check(root, label, errors, reported);
            foreach (var root in roots) runtime.Lifecycle.DestroyNow(root);
        }
        return errors;
    }

    /// <summary>
    /// Each failing call is reported at the line it is written on: in the scene, or in the prefab it came from. A call
    /// written once in a prefab is reported once, not again for every instance of the prefab.
    /// </summary>
    static void Check(GameObject root, string file, List<SceneFileError> errors, HashSet<(string, int, int)> reported)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            for (int i = 0; i < button.OnClickCalls.Count; i++)
            {
                var call = button.OnClickCalls[i];
                if (call.TryResolve(out _, out _, out var problem)) continue;
                var spot = SourceSpots.TryGet(call, out var s) ? s : new SourceSpots.Spot(file, 0);
                if (!reported.Add((spot.File, spot.Line, i))) continue;
                errors.Add(new SceneFileError(spot.File, spot.Line, button.GameObject.Path, nameof(Button), $"{nameof(Button.OnClickCalls)}[{i}]", problem!));
            }
        }
    }
}
