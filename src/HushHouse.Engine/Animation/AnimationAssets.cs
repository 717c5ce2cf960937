namespace HushHouse.Engine;

/// <summary>
/// The clips (assets/clips) and controllers (assets/animators) of the project, loaded once by name.
/// </summary>
public static class AnimationAssets
{
    static readonly Dictionary<string, AnimationClip> clips = new();
    static readonly Dictionary<string, AnimatorController> controllers = new();

    public static IReadOnlyDictionary<string, AnimationClip> Clips => clips;
    public static IReadOnlyDictionary<string, AnimatorController> Controllers => controllers;

    public static AnimationClip? Clip(string name) => clips.GetValueOrDefault(name);
    public static AnimatorController? Controller(string name) => controllers.GetValueOrDefault(name);

    /// <summary>
    /// Loads every clip, then every controller, under <paramref name="assetsRoot"/>. Returns the problems found
    /// (one per broken file); the files that load are registered either way.
    /// </summary>
    public static IReadOnlyList<AssetDataException> LoadAll(string assetsRoot)
    {
        var errors = new List<AssetDataException>();
        string clipDir = Path.Combine(assetsRoot, "clips");
        if (Directory.Exists(clipDir))
            foreach (var file in Directory.GetFiles(clipDir, "*" + AnimationClipLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { Register(AnimationClipLoader.LoadFile(file)); }
                catch (AssetDataException e) { errors.Add(e); }
            }
        string controllerDir = Path.Combine(assetsRoot, "animators");
        if (Directory.Exists(controllerDir))
            foreach (var file in Directory.GetFiles(controllerDir, "*" + AnimatorControllerLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { Register(AnimatorControllerLoader.LoadFile(file, Clip)); }
                catch (AssetDataException e) { errors.Add(e); }
            }
        return errors;
    }

    public static void Register(AnimationClip clip) => clips[clip.Name] = clip;
    public static void Register(AnimatorController controller) => controllers[controller.Name] = controller;

    public static void Clear()
    {
        clips.Clear();
        controllers.Clear();
    }
}
