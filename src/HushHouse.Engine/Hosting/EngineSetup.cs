using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>
/// Once per run, before scenes load: each facility that keeps data of its own under the assets folder
/// (animator controllers, clips, synthesised sounds, generated sprites) registers its assets and validators here.
/// </summary>
public static class EngineSetup
{
    /// <summary>
    /// Starts on workers what <see cref="Initialize"/> and the first scene's load will need and no window does: the
    /// UI sprites' drawing, the animation files' reading and the first scene file's parsing. The host calls it first
    /// thing, so that work runs while the window opens.
    /// </summary>
    public static void BeginLoading(string assetsRoot, string? firstScene = null)
    {
        Sprites.BeginDrawing();
        AnimationAssets.BeginReading(assetsRoot);
        if (firstScene is not null) SceneFileLoader.Prefetch(Path.Combine(assetsRoot, "scenes", firstScene + GameAssets.SceneExtension));
    }

    public static void Initialize(string assetsRoot)
    {
        ComponentTypes.RegisterAssembly(typeof(EngineSetup).Assembly);
        UiSetup.Initialize();
        StartupTrace.Mark("component-types");
        AnimationAssets.Initialize(assetsRoot);
        StartupTrace.Mark("animation");
        SoundLibrary.Initialize(assetsRoot);
        StartupTrace.Mark("sounds");
    }
}
