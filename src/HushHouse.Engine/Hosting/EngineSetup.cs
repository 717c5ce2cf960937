using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine;

/// <summary>
/// Once per run, before scenes load: each facility that keeps data of its own under the assets folder
/// (animator controllers, clips, synthesised sounds, generated sprites) registers its assets and validators here.
/// </summary>
public static class EngineSetup
{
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
