/*
 * Keeps two process-wide tables: a set of tags that can grow, and 32 layer slots that map names to
 * indexes. A layer's index is also its bit position in an int mask, which is why there are exactly
 * 32. Project names go in through Add and Define, and lookups see them from then on.
 */
namespace HushHouse.Engine;

/// <summary>The project's tag list. Scene files may only use these tags (or small decimal numbers, which buttons carry).</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    static readonly HashSet<string> known = new(StringComparer.Ordinal) { Untagged, MainCamera, "Respawn", "Finish", "EditorOnly", "GameController" };

    public static IReadOnlyCollection<string> All => known;
    public static void Add(string tag) => known.Add(tag);

    public static bool IsKnown(string tag) => known.Contains(tag) || IsDecimal(tag);

    /// <summary>
    /// "0" to "9999" pass, leading zeros included; "", "-1" and "12345" do not.
    /// </summary>
    static bool IsDecimal(string tag)
    {
        if (tag.Length is 0 or > 4) return false;
        foreach (char ch in tag) if (ch is < '0' or > '9') return false;
        return true;
    }
}

/// <summary>Layer names to indexes (0 to 31) from the project settings.</summary>
public static class Layers
{
    static readonly string?[] names = new string?[32];

    static Layers() => Reset();

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    /// <summary>
    /// Sets all 32 bits, so every layer is in the mask.
    /// </summary>
    public const int AllLayers = ~0;

    internal static void Reset()
    {
        // Drops names given through Define; slots not filled below stay null and read as "" in
        // LayerToName.
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), "layers are 0 to 31");
        names[index] = name;
    }

    /// <summary>-1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        // If two slots share a name, the lowest index wins.
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int index) => index is >= 0 and < 32 ? names[index] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            // Unknown names add no bit. "Default" and "UI" give 1 + 32 = 33.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
