/*
 * Guards one dictionary with one lock, so calls from several threads take turns and null keys
 * throw before the lock is taken.
 */
namespace HushHouse.Engine;

/// <summary>Keeps preferences for the life of the process only; the default store and the one tests use.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly Lock gate = new();
    /// <summary>
    /// Keys match by exact characters, so "Volume" and "volume" are separate entries.
    /// </summary>
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values[key] = value;
    }

    public void SetInts(IReadOnlyCollection<KeyValuePair<string, int>> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        // A separate pass before any write, so a null key throws with the store unchanged.
        foreach (var (key, _) in batch) ArgumentNullException.ThrowIfNull(key);
        // One lock spans the loop, so readers never see half a batch; a repeated key keeps its
        // last value.
        lock (gate) foreach (var (key, value) in batch) values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values.Remove(key);
    }
}
