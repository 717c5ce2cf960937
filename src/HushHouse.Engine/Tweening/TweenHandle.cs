using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A running scale tween. Settings chain: <c>Tween.Scale(go, to, 1f).SetPingPong().SetAxes(TweenAxes.XY)</c>.
/// It starts from the object's scale at creation unless <see cref="SetFrom"/> says otherwise, and lives until
/// it completes, is cancelled, or its object is destroyed; deactivating the object or disabling the component
/// that started it does not stop it.
/// </summary>
public sealed class TweenHandle
{
    internal readonly GameObject Target;
    internal Vector3 From;
    internal Vector3 To;
    internal readonly float Duration;
    internal Ease EaseKind = Ease.Linear;
    internal LoopType Loop = LoopType.None;
    /// <summary>Legs to play after the first; -1 for ever.</summary>
    internal int LoopsLeft;
    internal TweenAxes Axes = TweenAxes.All;
    internal bool Unscaled;
    internal Action? Completed;
    internal float Elapsed;
    internal bool Backwards;

    internal TweenHandle(GameObject target, Vector3 from, Vector3 to, float duration)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
    }

    public bool IsActive { get; internal set; } = true;
    public GameObject GameObject => Target;

    public TweenHandle SetEase(Ease ease) { EaseKind = ease; return this; }

    /// <summary>Back and forth; <paramref name="loops"/> legs after the first, -1 (the default) for ever.</summary>
    public TweenHandle SetPingPong(int loops = -1) => SetLoop(LoopType.PingPong, loops);

    /// <summary>Repeats from the start; <paramref name="loops"/> more times, -1 for ever.</summary>
    public TweenHandle SetRepeat(int loops = -1) => SetLoop(LoopType.Restart, loops);

    public TweenHandle SetLoop(LoopType type, int loops = -1)
    {
        Loop = type;
        LoopsLeft = type == LoopType.None ? 0 : loops < 0 ? -1 : loops;
        return this;
    }

    public TweenHandle SetAxes(TweenAxes axes) { Axes = axes; return this; }

    public TweenHandle SetFrom(Vector3 from) { From = from; return this; }

    /// <summary>Runs on real time, so it keeps moving while the game is paused or slowed.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true) { Unscaled = unscaled; return this; }

    public TweenHandle OnComplete(Action action) { Completed += action; return this; }

    public void Cancel() => IsActive = false;

    /// <summary>Advances by <paramref name="dt"/>; false once the tween has finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target.IsDestroyed) { IsActive = false; return false; }
        if (!(Duration > 0f))
        {
            Apply(Backwards ? 0f : 1f);
            return Finish();
        }
        Elapsed += Math.Max(0f, dt);
        while (Elapsed >= Duration)
        {
            if (LoopsLeft == 0)
            {
                Apply(Backwards ? 0f : 1f);
                return Finish();
            }
            Elapsed -= Duration;
            if (LoopsLeft > 0) LoopsLeft--;
            if (Loop == LoopType.PingPong) Backwards = !Backwards;
        }
        float t = Elapsed / Duration;
        Apply(Backwards ? 1f - t : t);
        return true;
    }

    bool Finish()
    {
        IsActive = false;
        try { Completed?.Invoke(); }
        catch (Exception e) { Log.Error($"tween of {Target.Path}: completion failed: {e.GetType().Name}: {e.Message}"); }
        return false;
    }

    void Apply(float progress)
    {
        float k = Easing.Apply(EaseKind, progress);
        var now = Target.Transform.LocalScale;
        var v = From + (To - From) * k;
        Target.Transform.LocalScale = new Vector3(
            Axes.HasFlag(TweenAxes.X) ? v.X : now.X,
            Axes.HasFlag(TweenAxes.Y) ? v.Y : now.Y,
            Axes.HasFlag(TweenAxes.Z) ? v.Z : now.Z);
    }
}
