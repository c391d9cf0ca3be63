using Elemorph.Engine.Diagnostics;

namespace Elemorph.Engine.Storage;

/// <summary>
/// Ints, floats and strings kept in <c>settings.json</c> in the data directory.
/// <para>
/// Every change is saved at once: the new file is written beside the old one and synced to the
/// disk, the old one is copied to <c>settings.json.bak</c> (synced too), the new one is renamed
/// over the old, and the folder is synced. Any step that fails aborts the save and leaves the old
/// file in place; the values stay in memory and the save is tried again at the next change and on
/// <see cref="Flush"/>. A symbolic link is followed: the file it points to is replaced and the link stays.
/// </para>
/// <para>
/// At start, a file that was read completely but does not parse is set aside as
/// <c>settings.json.corrupt-N</c> and the backup (or the defaults) takes over. A file that can't be
/// read (an I/O error, no permission, locked by another program), that is not a regular file, or
/// that is over <see cref="MaxFileBytes"/> is left exactly as it is and nothing is written for the
/// rest of the run (<see cref="SaveState.Blocked"/>), so stored progress is never replaced by defaults.
/// </para>
/// </summary>
public sealed partial class FileSettingsStore : ISettingsStore, ISaveStatus
{
    /// <summary>The name of the settings file in the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Files larger than this are never read: the game's own file is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Json)> _otherSections = [];
    private readonly LogSink _log;
    private readonly IStorageFileSystem _files;
    private readonly Lock _lock = new();
    private bool _dirty;
    private int _failedSaves;
    private SaveState _state;

    /// <summary>
    /// Opens the store in <paramref name="directory"/> and reads what is there (see the type). A
    /// <paramref name="readOnly"/> store reads but never writes, renames or sets anything aside:
    /// for a second copy of the game on the same data folder.
    /// </summary>
    public FileSettingsStore(string directory, LogSink log, IStorageFileSystem? files = null, bool readOnly = false)
    {
        Directory = Path.GetFullPath(directory);
        _log = log;
        _files = files ?? new LocalFileSystem();
        _state = readOnly ? SaveState.ReadOnly : SaveState.Saved;
        MainPath = FilePath;
        Load();
    }

    /// <summary>The data directory the file lives in (made absolute).</summary>
    public string Directory { get; }

    /// <summary>The settings file in the data directory (possibly a symbolic link).</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>The copy of the previous file, kept by every save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>The file that is read and replaced: <see cref="FilePath"/>, or the final target when that is a symbolic link.</summary>
    public string MainPath { get; private set; }

    /// <summary>Where the values came from at start: the file, the backup, or nothing (defaults).</summary>
    public SettingsSource LoadedFrom { get; private set; }

    /// <inheritdoc/>
    public SaveState State
    {
        get
        {
            lock (_lock)
            {
                return _state;
            }
        }
    }

    /// <summary>True while changes live only in memory (a save failed, or this run can't save).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock)
            {
                return _dirty;
            }
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Int ? v.Int : defaultValue;
        }
    }

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Float ? v.Float : defaultValue;
        }
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.String ? v.String! : defaultValue;
        }
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.OfString(value));
    }

    /// <summary>Saves again what an earlier failed save kept in memory (call it on quit); true when the file holds every value.</summary>
    public bool Flush()
    {
        lock (_lock)
        {
            return !_dirty || Save();
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
            Save();
        }
    }
}

/// <summary>Where a settings store found its values when it opened.</summary>
public enum SettingsSource
{
    /// <summary>Nothing was stored (or nothing could be read): every read gives its default.</summary>
    Defaults,
    /// <summary>The settings file.</summary>
    File,
    /// <summary>The backup, because the settings file was missing or corrupt.</summary>
    Backup,
}
