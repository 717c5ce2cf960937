using System.Runtime.CompilerServices;

namespace HushHouse.Engine.SceneFiles;

/// <summary>
/// Where a value built from a data file was written: the file and line of each serializable object (a click call, a
/// cut-scene step) the loader made. Clones of a prefab keep the spot of the prefab's value, so a check that runs on
/// built objects can still name the line a designer wrote.
/// </summary>
public static class SourceSpots
{
    public readonly record struct Spot(string File, int Line);

    static readonly ConditionalWeakTable<object, StrongBox<Spot>> spots = new();

    internal static void Record(object value, string file, int line) => spots.AddOrUpdate(value, new StrongBox<Spot>(new Spot(file, line)));

    /// <summary>A copy made of <paramref name="original"/> was written where the original was.</summary>
    internal static void CopyTo(object original, object copy)
    {
        if (spots.TryGetValue(original, out var box)) spots.AddOrUpdate(copy, box);
    }

    public static bool TryGet(object value, out Spot spot)
    {
        if (spots.TryGetValue(value, out var box)) { spot = box.Value; return true; }
        spot = default;
        return false;
    }
}
