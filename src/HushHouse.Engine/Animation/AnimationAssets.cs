#pragma warning disable RS0030 // an asset loader: lists the clip and controller folders
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>
/// The clips (assets/clips) and controllers (assets/animators) of the project, loaded once by name.
/// </summary>
public static class AnimationAssets
{
    static readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, AnimationClip> Clips => clips;
    public static IReadOnlyDictionary<string, AnimatorController> Controllers => controllers;

    public static AnimationClip? Clip(string name) => clips.GetValueOrDefault(name);
    public static AnimatorController? Controller(string name) => controllers.GetValueOrDefault(name);

    /// <summary>
    /// Loads every clip, then every controller, under <paramref name="assetsRoot"/>. Returns the problems found
    /// (one per broken file); the files that load are registered either way.
    /// </summary>
    public static IReadOnlyList<AssetDataException> LoadAll(string assetsRoot) => RegisterAll(Read(assetsRoot));

    /// <summary>What the files under one assets folder hold: read without touching what is registered, so it can run on any thread.</summary>
    sealed record Files(string Root, List<AnimationClip> Clips, List<AnimatorController> Controllers, List<AssetDataException> Errors);

    static Files Read(string assetsRoot)
    {
        var found = new Files(assetsRoot, new(), new(), new());
        var byName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        string clipDir = Path.Combine(assetsRoot, "clips");
        if (Directory.Exists(clipDir))
        {
            foreach (var file in Directory.GetFiles(clipDir, "*" + AnimationClipLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { var c = AnimationClipLoader.LoadFile(file); found.Clips.Add(c); byName[c.Name] = c; }
                catch (AssetDataException e) { found.Errors.Add(e); }
            }
        }

        string controllerDir = Path.Combine(assetsRoot, "animators");
        if (Directory.Exists(controllerDir))
        {
            // a controller names clips of this folder, or ones registered before (as loading one file at a time did)
            AnimationClip? ClipNamed(string n) => byName.GetValueOrDefault(n) ?? Clip(n);
            foreach (var file in Directory.GetFiles(controllerDir, "*" + AnimatorControllerLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { found.Controllers.Add(AnimatorControllerLoader.LoadFile(file, ClipNamed)); }
                catch (AssetDataException e) { found.Errors.Add(e); }
            }
        }
        return found;
    }

    static IReadOnlyList<AssetDataException> RegisterAll(Files files)
    {
        foreach (var c in files.Clips) Register(c);
        foreach (var c in files.Controllers) Register(c);
        return files.Errors;
    }

    /// <summary>A reading started on a worker, with the folder it reads.</summary>
    sealed record Reading(string Root, Task<Files> Task);

    static Reading? reading;

    /// <summary>
    /// Starts reading the files on a worker, for <see cref="Initialize"/> to take: the host calls it first thing, so the
    /// reading runs while the window opens.
    /// </summary>
    public static void BeginReading(string assetsRoot)
    {
        string root = Path.GetFullPath(assetsRoot);
        var task = new Task<Files>(() =>
        {
            var files = Read(root);
            // a state paced by its stride is measured once, by sampling its clip: here on the worker, not when a
            // character first walks in it in play
            foreach (var controller in files.Controllers) StrideSpeed.Prepare(controller);
            return files;
        });
        if (Interlocked.CompareExchange(ref reading, new Reading(root, task), null) is null) task.Start(TaskScheduler.Default);
    }

    /// <summary>The worker's reading started for <paramref name="assetsRoot"/>, or null when none was started for that folder.</summary>
    static bool TryTakeReading(string assetsRoot, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Task<Files>? task)
    {
        var taken = Interlocked.Exchange(ref reading, null);
        task = taken is not null && string.Equals(taken.Root, Path.GetFullPath(assetsRoot), StringComparison.Ordinal) ? taken.Task : null;
        return task is not null;
    }

    // a reading not yet registered, for the first look-up that needs it (see Initialize)
    static Task<Files>? late;
    static readonly Lock lateGate = new();

    /// <summary>Registers what the files hold, here and in the asset database, and logs the broken ones.</summary>
    static void Register(Files files)
    {
        foreach (var e in RegisterAll(files)) Log.Error(e.Message);
        foreach (var clip in clips.Values) AssetDatabase.Register(clip);
        foreach (var controller in controllers.Values) AssetDatabase.Register(controller);
    }

    static Asset? ProvideLate(Type type, string name)
    {
        bool clip = type.IsAssignableFrom(typeof(AnimationClip)), controller = type.IsAssignableFrom(typeof(AnimatorController));
        if (!clip && !controller) return null;
        lock (lateGate)
        {
            // the first asker waits for the worker and registers; later ones find what it registered
            if (late is { } pending)
            {
                late = null;
                Register(pending.GetAwaiter().GetResult());
            }
            if (controller && controllers.TryGetValue(name, out var c)) return c;
            if (clip && clips.TryGetValue(name, out var k)) return k;
            return null;
        }
    }

    static bool validatorAdded;

    /// <summary>
    /// Start-up: loads the clips and controllers, registers them in the <see cref="AssetDatabase"/> so scenes find them by name,
    /// logs the broken files and adds the check of these files to the validate command.
    /// </summary>
    public static void Initialize(string assetsRoot)
    {
        if (TryTakeReading(assetsRoot, out var started) && !started.IsCompleted)
        {
            // still being read on the worker: the first look-up of a clip or controller waits for the files and
            // registers them, so a start whose first scene has no animator (the menus) does not wait for them
            lock (lateGate) late = started;
            AssetDatabase.AddProvider(ProvideLate);
        }
        else
        {
            Register(started is not null ? started.GetAwaiter().GetResult() : Read(assetsRoot));
        }
        if (validatorAdded) return;
        validatorAdded = true;
        GameAssets.AddValidator(Validate);
    }

    /// <summary>Every problem of the clip and controller files under <paramref name="assetsRoot"/> (nothing is registered).</summary>
    public static IEnumerable<SceneFileError> Validate(string assetsRoot)
    {
        var found = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var errors = new List<SceneFileError>();
        string clipDir = Path.Combine(assetsRoot, "clips");
        if (Directory.Exists(clipDir))
        {
            foreach (var file in Directory.GetFiles(clipDir, "*" + AnimationClipLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { var c = AnimationClipLoader.LoadFile(file); found[c.Name] = c; }
                catch (AssetDataException e) { errors.Add(ToError("clips/", e)); }
            }
        }

        string controllerDir = Path.Combine(assetsRoot, "animators");
        if (Directory.Exists(controllerDir))
        {
            foreach (var file in Directory.GetFiles(controllerDir, "*" + AnimatorControllerLoader.Extension).Order(StringComparer.Ordinal))
            {
                try { AnimatorControllerLoader.LoadFile(file, n => found.GetValueOrDefault(n)); }
                catch (AssetDataException e) { errors.Add(ToError("animators/", e)); }
            }
        }

        return errors;
    }

    internal static SceneFileError ToError(string folder, AssetDataException e) =>
        new(folder + e.File, e.Line, null, null, e.JsonPath, e.Problem);

    public static void Register(AnimationClip clip) => clips[clip.Name] = clip;
    public static void Register(AnimatorController controller) => controllers[controller.Name] = controller;

    public static void Clear()
    {
        clips.Clear();
        controllers.Clear();
    }
}
