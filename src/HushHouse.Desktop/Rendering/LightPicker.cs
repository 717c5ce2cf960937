using System.Numerics;

namespace HushHouse.Desktop.Rendering;

/// <summary>Chooses the point lights that light one object.</summary>
public static class LightPicker
{
    /// <summary>
    /// Fills <paramref name="chosen"/> with the indices of the lights whose range reaches the sphere, the ones
    /// closest relative to their range first, as many as fit; returns how many.
    /// </summary>
    public static int Choose(IReadOnlyList<PointLightData> lights, Vector3 centre, float radius, Span<int> chosen)
    {
        Span<float> score = stackalloc float[chosen.Length];
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Color == Vector3.Zero) continue;
            float gap = Vector3.Distance(l.Position, centre) - radius;
            if (gap >= l.Range) continue;
            float s = MathF.Max(gap, 0) / l.Range;
            if (n == chosen.Length && s >= score[n - 1]) continue;
            int k = n < chosen.Length ? n++ : n - 1;
            while (k > 0 && score[k - 1] > s)
            {
                chosen[k] = chosen[k - 1];
                score[k] = score[k - 1];
                k--;
            }
            chosen[k] = i;
            score[k] = s;
        }
        return n;
    }
}
