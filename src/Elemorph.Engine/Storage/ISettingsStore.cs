namespace Elemorph.Engine.Storage;

/// <summary>
/// The persistent key/value store of ints, floats and strings. A read passes the default
/// returned for a key never written. Values written are there at the next start.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);
}
