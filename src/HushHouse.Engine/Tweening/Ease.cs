namespace HushHouse.Engine;

/// <summary>Shapes of a tween's progress.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InOutSine }

/// <summary>What a tween does at the end of a leg.</summary>
public enum LoopType
{
    /// <summary>Stops after one leg.</summary>
    None,
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays back to the start, then forward again: each leg is one loop.</summary>
    PingPong,
}

/// <summary>The scale axes a tween drives; the others keep whatever they hold.</summary>
[Flags]
public enum TweenAxes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

internal static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
        _ => t,
    };
}
