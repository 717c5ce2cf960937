namespace HushHouse.Desktop.Audio;

/// <summary>
/// The share of a placed sound heard through a wall (its low-passed copy) against the clear one. A change of wall
/// (a door shut or opened) glides over <see cref="Seconds"/> so the sound does not click; the two shares always add
/// up to one, as the two copies play the same samples in step.
/// </summary>
public struct MuffleFade
{
    /// <summary>Time of a full change from clear to muffled (seconds).</summary>
    public const float Seconds = 0.15f;

    float behind, target;

    /// <summary>A fade that starts settled: all muffled or all clear.</summary>
    public MuffleFade(bool muffled) => behind = target = muffled ? 1f : 0f;

    /// <summary>Share of the low-passed copy, 0 to 1.</summary>
    public readonly float Behind => behind;
    /// <summary>Share of the clear copy, 0 to 1.</summary>
    public readonly float Clear => 1f - behind;
    public readonly bool Settled => behind == target;

    public void Target(bool muffled) => target = muffled ? 1f : 0f;

    /// <summary>Moves the shares <paramref name="dt"/> seconds on; true when they changed.</summary>
    public bool Step(float dt)
    {
        if (behind == target) return false;
        float step = Math.Max(0f, dt) / Seconds;
        behind = behind < target ? Math.Min(target, behind + step) : Math.Max(target, behind - step);
        return true;
    }
}
