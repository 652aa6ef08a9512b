namespace Polo.Engine.Prefs;

/// <summary>
/// A device's key-value store of ints, floats and strings. A missing key (or one that holds
/// another type) reads as 0, 0.0 or "". Writes are visible at once.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every write durable (the stores here already commit each write).</summary>
    void Save();
}
