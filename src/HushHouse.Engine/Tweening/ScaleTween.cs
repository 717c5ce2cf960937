using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Scene-data form of a scale tween: when the component first runs it tweens its object's scale on
/// <see cref="Axes"/> from the current scale to <see cref="To"/>, <see cref="Duration"/> seconds per leg.
/// The tween, once started, outlives disabling this component (like any tween); destroying the object ends it.
/// </summary>
public sealed class ScaleTween : Behaviour
{
    public Vector3 To { get; set; } = new(1.1f, 1.1f, 1f);
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.Linear;
    public LoopType Loop { get; set; } = LoopType.PingPong;
    /// <summary>Legs after the first; -1 for ever.</summary>
    public int Loops { get; set; } = -1;
    public TweenAxes Axes { get; set; } = TweenAxes.XY;
    public bool UnscaledTime { get; set; }

    [NonSerializedProperty] public TweenHandle? Handle { get; private set; }

    protected override void Start()
    {
        Handle = Tween.Scale(GameObject, To, Math.Max(0f, Duration)).SetEase(Ease).SetLoop(Loop, Loops).SetAxes(Axes).SetUnscaledTime(UnscaledTime);
    }
}
