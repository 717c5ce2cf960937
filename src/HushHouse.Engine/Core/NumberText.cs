namespace HushHouse.Engine;

/// <summary>
/// The text of small whole numbers, all made at first use and kept: a counter shown every second (a timer
/// counting down to values it never showed before) then costs no allocation. Numbers outside the kept range
/// are formatted as usual.
/// </summary>
public static class NumberText
{
    const int Kept = 10000;
    static readonly string[] texts = Enumerable.Range(0, Kept).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The invariant-culture text of <paramref name="n"/>.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Kept) return n.ToString(CultureInfo.InvariantCulture);
        return texts[n];
    }
}
