namespace HushHouse.Engine;

/// <summary>A persistent map of string keys to integers. A missing key reads the caller's default.</summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
