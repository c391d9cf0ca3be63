/*
 * Adds each set to Writes and then passes it to an inner memory store, so later reads return the
 * stored value; reads and HasKey leave no record.
 */
using Elemorph.Engine.Storage;

namespace Elemorph.Game.Tests.Support;

/// <summary>A memory store that records every write, to see what was stored and how often.</summary>
internal sealed class RecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    /// <summary>
    /// Kept in call order, including writes that change nothing. Values are boxed with their own
    /// type, so an int 1 does not equal a float 1.
    /// </summary>
    public List<(string Key, object Value)> Writes { get; } = [];

    /// <summary>
    /// Counts writes of all three types; a key never written gives 0.
    /// </summary>
    public int WritesOf(string key) => Writes.Count(w => w.Key == key);

    public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes.Add((key, value));
        _inner.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue) => _inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        Writes.Add((key, value));
        _inner.SetFloat(key, value);
    }

    public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes.Add((key, value));
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);
}
