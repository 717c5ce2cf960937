#pragma warning disable RS0030 // the seeded random service itself
namespace HushHouse.Engine;

/// <summary>The game's random numbers. One generator for the whole game; <see cref="Seed"/> makes a run repeatable.</summary>
public static class GameRandom
{
    const int FloatSteps = 1 << 24;

    static readonly Lock gate = new();
    static readonly RunLocal<Random> randomOfRun = new(() => new Random());

    public static void Seed(int seed)
    {
        lock (gate) randomOfRun.Value = new Random(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>;
    /// <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (gate) return randomOfRun.Value.Next(minInclusive, maxExclusive);
    }

    /// <summary>A number between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = Value;
        float result = minInclusive + (maxInclusive - minInclusive) * t;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(result, lo, hi);
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float Value
    {
        get
        {
            int step;
            lock (gate) step = randomOfRun.Value.Next(0, FloatSteps + 1);
            return step / (float)FloatSteps;
        }
    }
}
