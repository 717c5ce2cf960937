namespace HushHouse.Engine;

/// <summary>Advances every enabled animator and legacy animation once per frame, after the frame steps and before the after-update steps.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> animators = new();
    readonly List<Animation> animations = new();
    // copies to walk while a step adds or removes players (kept, so a frame allocates nothing)
    readonly List<Animator> steppingAnimators = new();
    readonly List<Animation> steppingAnimations = new();

    public int Order => 100;
    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) { if (!animations.Contains(a)) animations.Add(a); }
    internal void Remove(Animation a) => animations.Remove(a);

    public void OnAfterUpdate() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Advances everything by the given frame times (game time, real time).</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        steppingAnimators.Clear();
        steppingAnimators.AddRange(animators);
        foreach (var a in steppingAnimators)
        {
            if (a.IsDestroyed) { animators.Remove(a); continue; }
            try { a.FrameStep(deltaTime, unscaledDeltaTime); }
            catch (Exception e) { Lifecycle.Report(a, "animator update", e); }
        }
        steppingAnimations.Clear();
        steppingAnimations.AddRange(animations);
        foreach (var a in steppingAnimations)
        {
            if (a.IsDestroyed) { animations.Remove(a); continue; }
            try { a.Advance(deltaTime); }
            catch (Exception e) { Lifecycle.Report(a, "animation update", e); }
        }
    }

    public void OnShutdown()
    {
        animators.Clear();
        animations.Clear();
    }
}
