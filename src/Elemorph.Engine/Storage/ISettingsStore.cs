namespace Elemorph.Engine.Storage;

/// <summary>
/// The persistent key/value store of ints, floats and strings. A read passes the default
/// returned for a key never written. Values written are there at the next start.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is (or another kind is).</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is (or another kind is).</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is (or another kind is).</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Whether anything is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);
}
