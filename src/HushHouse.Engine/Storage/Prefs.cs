namespace HushHouse.Engine;

/// <summary>
/// The game's preferences: integers by key that outlive a run. Every call goes to <see cref="Store"/>,
/// which the executable replaces with a <see cref="FilePreferencesStore"/> at start-up.
/// </summary>
public static class Prefs
{
    static readonly RunLocal<IPreferencesStore> storeOfRun = new(() => new MemoryPreferencesStore());

    public static IPreferencesStore Store
    {
        get => storeOfRun.Value;
        set => storeOfRun.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => storeOfRun.Value.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => storeOfRun.Value.SetInt(key, value);
    /// <summary>Sets all of <paramref name="batch"/> at once: the disk holds every one of them or none.</summary>
    public static void SetInts(params KeyValuePair<string, int>[] batch) => storeOfRun.Value.SetInts(batch);
    public static bool HasKey(string key) => storeOfRun.Value.HasKey(key);
    public static void DeleteKey(string key) => storeOfRun.Value.DeleteKey(key);
}
