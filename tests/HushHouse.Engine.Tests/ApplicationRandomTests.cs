/*
 * Tests GameRandom's seeding, its integer and float ranges, and its Value property. The generator
 * is static, so tests that judge a sequence or a spread seed it first, which makes their thousands
 * of draws repeatable. Dispose reseeds it after each test case.
 */
namespace HushHouse.Engine.Tests.Services;

public sealed class ApplicationRandomTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this runs after every one and keeps a fixed
    /// seed from leaking into later tests.
    /// </summary>
    public void Dispose() => GameRandom.Seed(Environment.TickCount);

    /// <summary>
    /// Mixes the three kinds of draw, giving 150 values, so that equal lists prove they all follow
    /// the seed.
    /// </summary>
    static List<double> Draw()
    {
        var list = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(GameRandom.Range(0, 1000));
            list.Add(GameRandom.Range(-1f, 1f));
            list.Add(GameRandom.Value);
        }
        return list;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        GameRandom.Seed(1234);
        var a = Draw();
        GameRandom.Seed(1234);
        var b = Draw();
        GameRandom.Seed(1235);
        var c = Draw();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// A maximum at or below the minimum gives the minimum instead of throwing, and so does 7 to 8,
    /// because the maximum is excluded.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(-3, -3, -3)]
    [InlineData(7, 8, 7)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void An_empty_or_one_wide_integer_range_gives_its_minimum(int min, int max, int expected)
    {
        for (int i = 0; i < 20; i++) Assert.Equal(expected, GameRandom.Range(min, max));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 15)]
    public void Integer_ranges_reach_every_value_from_the_minimum_and_never_the_maximum(int min, int max)
    {
        GameRandom.Seed(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Counting distinct values proves that each one was reached: -2 to 2 must yield exactly
        // four, from -2 to 1.
        Assert.Equal(max - min, seen.Count);
        // The width of this range does not fit in an int, where max - min would wrap to -1.
        Assert.InRange(GameRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    /// <summary>
    /// The bounds may come reversed, and both are allowed as results. From -5 to 5, the draws must
    /// include one below -4.5 and one above 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(3f, -3f)]
    [InlineData(0.1f, 0.3f)]
    public void Float_ranges_stay_within_both_bounds_in_either_order(float a, float b)
    {
        GameRandom.Seed(7);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b), min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = GameRandom.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // Spread over the range, not stuck at one end.
        Assert.True(min < lo + (hi - lo) * 0.05f && max > hi - (hi - lo) * 0.05f, $"values from {min} to {max}");
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Value_is_between_zero_and_one()
    {
        GameRandom.Seed(3);
        double sum = 0;
        for (int i = 0; i < 5000; i++)
        {
            float v = GameRandom.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        // The mean of 5000 even draws strays from 0.5 by only about 0.004, so the 0.05 margin is
        // wide yet still catches a skewed generator.
        Assert.InRange(sum / 5000, 0.45, 0.55);
    }
}
