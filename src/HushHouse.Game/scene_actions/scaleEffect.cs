using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Pulses its object's x and y scale between the starting scale and <see cref="scl"/>, <see cref="time"/> s each way, for ever.</summary>
public sealed class scaleEffect : Behaviour
{
    public float time = 1f;
    public float scl = 1.1f;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        Tween.Scale(GameObject, new Vector3(scl, scl, s.Z), MathF.Max(0f, time))
            .SetEase(Ease.Linear).SetLoop(LoopType.PingPong, -1).SetAxes(TweenAxes.XY);
    }
}
