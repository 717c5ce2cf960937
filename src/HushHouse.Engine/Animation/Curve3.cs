/*
 * Copies the keys into parallel time and value arrays once, then answers each Sample by finding
 * the two keys around the time and blending them. For a looping clip the arrays also hold keys of
 * the cycles before and after, which keeps the motion smooth across the seam. Sample does not wrap
 * the time, so a looping curve expects a time within one cycle.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>Keyframed 3-vector (Euler degrees, offsets, scales) sampled with a Catmull-Rom spline, wrapping for looping clips.</summary>
public sealed class Curve3
{
    readonly float[] times;
    readonly Vector3[] values;
    readonly int count;
    readonly bool linear;

    public int KeyCount => count;

    /// <param name="keys">keys sorted by time, all within [0, length]</param>
    public Curve3(IReadOnlyList<(float Time, Vector3 Value)> keys, float length, bool loop, bool linear = false)
    {
        if (keys.Count == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.linear = linear;
        count = keys.Count;
        var t = new List<float>();
        var v = new List<Vector3>();
        if (loop && length > 0)
        {
            // pad with the keys of the neighbouring cycles so sampling never needs to wrap indices
            int n = keys.Count;
            // Keys at 0.2 and 0.8 with length 1 become -0.8, -0.2, 0.2, 0.8, 1.2, 1.8. The double
            // modulo keeps the index valid for a single key, where i starts at -1.
            for (int i = n - 2; i < n; i++) { var k = keys[((i % n) + n) % n]; t.Add(k.Time - length); v.Add(k.Value); }
            foreach (var k in keys) { t.Add(k.Time); v.Add(k.Value); }
            for (int i = 0; i < 2; i++) { var k = keys[i % n]; t.Add(k.Time + length); v.Add(k.Value); }
        }
        else
        {
            foreach (var k in keys) { t.Add(k.Time); v.Add(k.Value); }
        }
        times = t.ToArray();
        values = v.ToArray();
    }

    public Vector3 Sample(float time)
    {
        if (time <= times[0]) return values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return values[last];
        int hi = Array.BinarySearch(times, time);
        if (hi >= 0) return values[hi];
        // A miss returns the complement of the first later key's index; the range checks above
        // guarantee a key on both sides.
        hi = ~hi;
        int lo = hi - 1;
        float span = times[hi] - times[lo];
        float u = span > 1e-8f ? (time - times[lo]) / span : 0;
        if (linear) return Vector3.Lerp(values[lo], values[hi], u);
        // At the ends of the array the outer neighbour is missing, so the end key is used twice.
        Vector3 p0 = values[Math.Max(lo - 1, 0)], p1 = values[lo], p2 = values[hi], p3 = values[Math.Min(hi + 1, last)];
        return CatmullRom(p0, p1, p2, p3, u);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
