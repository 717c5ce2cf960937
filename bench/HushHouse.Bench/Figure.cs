namespace HushHouse.Bench;

/// <summary>One measured figure against its goal, printed as "NAME: VALUE UNIT (goal GOAL): met" or "...: short".</summary>
public sealed record Figure(string Name, double Value, string Unit, string Goal, bool Met)
{
    /// <summary>A figure that could not be taken counts as short, with the reason in place of a value.</summary>
    public static Figure Failed(string name, string unit, string goal, string why) => new(name, double.NaN, unit, goal, false) { Why = why };

    public string? Why { get; init; }

    public static Figure AtMost(string name, double value, string unit, double goal) =>
        new(name, value, unit, "<= " + Format(goal), value <= goal);

    public override string ToString()
    {
        string value = double.IsNaN(Value) ? $"not measured ({Why})" : $"{Format(Value)} {Unit}";
        return $"{Name}: {value} (goal {Goal}): {(Met ? "met" : "short")}";
    }

    public static string Format(double v) => Math.Abs(v) >= 100 || v == Math.Floor(v)
        ? v.ToString("0", CultureInfo.InvariantCulture)
        : v.ToString(Math.Abs(v) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
}
