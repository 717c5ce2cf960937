namespace HushHouse.Engine;

/// <summary>
/// An engine facility that needs a place in the frame: physics syncs and raises triggers after the physics-step
/// callbacks, navigation moves agents before the frame steps, the animator evaluates after them.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Systems run in ascending order within each stage.</summary>
    int Order => 0;
    void OnFrameStart() { }
    /// <summary>After the physics-step callbacks of each physics step.</summary>
    void OnFixedStep() { }
    /// <summary>Before the frame steps.</summary>
    void OnBeforeUpdate() { }
    /// <summary>After the frame steps, resumed sequences and delayed calls; before the after-update steps.</summary>
    void OnAfterUpdate() { }
    /// <summary>After the after-update steps: the frame is ready to draw.</summary>
    void OnAfterLateUpdate() { }
    void OnSceneUnloading(Scene scene) { }
    void OnSceneUnloaded(Scene scene) { }
    void OnSceneLoaded(Scene scene) { }
    void OnShutdown() { }
}
