namespace HushHouse.Engine;

/// <summary>
/// Runs the engine without a window at a fixed frame time, with input scripted by the caller, so a test can
/// play seconds of a level in milliseconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A host over a new run (which takes over the services configured before it).</summary>
    public HeadlessHost(float frameTime = 1f / 60f)
        : this(new EngineRuntime(), frameTime)
    {
    }

    /// <summary>A host over a run its caller created and configured; the host disposes it.</summary>
    public HeadlessHost(EngineRuntime runtime, float frameTime = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        FrameTime = frameTime;
        Runtime = runtime;
    }

    public EngineRuntime Runtime { get; }
    public float FrameTime { get; set; }
    /// <summary>The raw device input; values stay until changed, so "hold right for 2 s" is a set, an advance and a reset.</summary>
    public InputState Input => Runtime.InputState;
    /// <summary>Called before every frame with the frame number about to run; tests script input per frame here.</summary>
    public Action<int>? BeforeFrame { get; set; }

    public void StepFrame()
    {
        BeforeFrame?.Invoke(Runtime.TimeState.FrameCount + 1);
        Runtime.Step(FrameTime);
    }

    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++) StepFrame();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds; false when <paramref name="maxSeconds"/> of real time passed first.</summary>
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>Presses a named button for one frame (down on this frame, up on the next).</summary>
    public void TapButton(string name)
    {
        Input.SetButton(name, true);
        StepFrame();
        Input.SetButton(name, false);
    }

    public void Dispose() => Runtime.Dispose();
}
