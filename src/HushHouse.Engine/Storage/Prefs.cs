namespace HushHouse.Engine;

/// <summary>
/// The game's preferences: integers by key that outlive a run. Every call goes to <see cref="Store"/>,
/// which the executable replaces with a <see cref="FilePreferencesStore"/> at start-up.
/// </summary>
public static class Prefs
{
    static IPreferencesStore store = new MemoryPreferencesStore();

    public static IPreferencesStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    /// <summary>Sets all of <paramref name="batch"/> at once: the disk holds every one of them or none.</summary>
    public static void SetInts(params KeyValuePair<string, int>[] batch) => store.SetInts(batch);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
}
