namespace HushHouse.Engine;

/// <summary>A layer's current (or next) state as the animator sees it this frame.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name) => state != null && (state.Name == name || state.FullPath == name);

    /// <summary>0 on entry, 1 after one full pass; keeps growing while the state stays current (looping or not).</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => state?.Length ?? 0;
    public bool Loop => state?.Loop ?? false;
    public float Speed => state?.Speed ?? 0;
    public float SpeedMultiplier { get; }
    public int FullPathHash => state?.FullPathHash ?? 0;
    public int ShortNameHash => state?.ShortNameHash ?? 0;
    /// <summary>The state's name; empty when there is none (no controller, or no next state).</summary>
    public string Name => state?.Name ?? "";
    /// <summary>The state itself; null when there is none.</summary>
    public AnimatorState? State => state;

    public override string ToString() => state is null ? "(no state)" : $"{state.FullPath} @ {NormalizedTime:0.###}";
}
