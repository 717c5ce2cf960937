using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Starts and stops tweens of objects' scales; they advance once per frame after the frame steps.</summary>
public static class Tween
{
    /// <summary>Tweens the object's local scale from its current value to <paramref name="to"/> over <paramref name="duration"/> seconds per leg.</summary>
    public static TweenHandle Scale(GameObject target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "a tween's duration must be 0 or more");
        var handle = new TweenHandle(target, target.Transform.LocalScale, to, duration);
        EngineRuntime.RequireCurrent().GetOrAddSystem<TweenSystem>().Add(handle);
        return handle;
    }

    /// <summary>Cancels every tween of the object.</summary>
    public static void Cancel(GameObject target) => EngineRuntime.Current?.GetSystem<TweenSystem>()?.Cancel(target);

    public static bool IsTweening(GameObject target) => EngineRuntime.Current?.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;
}

/// <summary>Advances the running tweens after the frame steps, on game time or, per tween, real time.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    readonly List<TweenHandle> tweens = new();
    readonly List<TweenHandle> adding = new();
    bool running;

    public void Add(TweenHandle t)
    {
        if (running) adding.Add(t); else tweens.Add(t);
    }

    public void Cancel(GameObject target)
    {
        foreach (var t in tweens) if (t.Target == target) t.IsActive = false;
        foreach (var t in adding) if (t.Target == target) t.IsActive = false;
    }

    public bool IsTweening(GameObject target)
    {
        foreach (var t in tweens) if (t.IsActive && t.Target == target && !target.IsDestroyed) return true;
        foreach (var t in adding) if (t.IsActive && t.Target == target && !target.IsDestroyed) return true;
        return false;
    }

    public int Count => tweens.Count + adding.Count;

    void IEngineSystem.OnAfterUpdate()
    {
        running = true;
        try
        {
            float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.Advance(t.Unscaled ? real : scaled)) tweens[i] = null!;
            }
            tweens.RemoveAll(static t => t is null);
        }
        finally
        {
            running = false;
            tweens.AddRange(adding);
            adding.Clear();
        }
    }

    void IEngineSystem.OnShutdown() { tweens.Clear(); adding.Clear(); }
}
