namespace HushHouse.Engine;

/// <summary>A persistent map of string keys to integers. A missing key reads the caller's default.</summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>Sets several keys in one step: a store that keeps its values on the disk writes them in one save,
    /// so after a crash the disk holds all of them or none.</summary>
    void SetInts(IReadOnlyCollection<KeyValuePair<string, int>> batch);
    bool HasKey(string key);
    void DeleteKey(string key);
}
