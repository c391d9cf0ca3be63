using System.Globalization;
using System.Text.Json;
using Elemorph.Engine.Diagnostics;

namespace Elemorph.Engine.Storage;

/// <summary>
/// Ints, floats and strings kept in <c>settings.json</c> in the data directory. Every write goes
/// to a temporary file renamed over the old one, keeping the previous good copy as
/// <c>settings.json.bak</c>. A file that can't be read is set aside as <c>settings.json.corrupt-N</c>
/// with one warning, and the store falls back to the backup or to the defaults; nothing is written
/// until the game sets a key, so stored progress is never replaced by defaults. When the directory
/// can't be written the values stay in memory for the run.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly LogSink _log;
    private readonly Lock _lock = new();
    private bool _dirty;
    private bool _writeFailureReported;
    private bool _unreadableMainInPlace;

    /// <summary>Opens the store in <paramref name="directory"/> and reads what is there (or falls back as described on the type).</summary>
    public FileSettingsStore(string directory, LogSink log)
    {
        Directory = Path.GetFullPath(directory);
        _log = log;
        Load();
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    internal string TempPath => FilePath + ".tmp";

    /// <summary>Where the values came from at start: the file, the backup, or nothing (defaults).</summary>
    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>True while a write failed and the values live only in memory.</summary>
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

    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(ValueKind.String, 0, 0f, value));
    }

    /// <summary>Writes the values again if an earlier write failed; returns whether the file now holds them.</summary>
    public bool Flush()
    {
        lock (_lock)
        {
            return !_dirty || Save();
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
            Save();
        }
    }

    private void Load()
    {
        if (TryRead(FilePath, out var values, out string? problem))
        {
            Adopt(values!, SettingsSource.File);
            return;
        }
        bool mainExisted = problem is not null;
        if (mainExisted)
        {
            string? asidePath = SetAside(FilePath);
            string fallback = File.Exists(BackupPath) ? "using the backup" : "using defaults";
            _log.Warning(asidePath is null
                ? $"settings: {FilePath} could not be read ({problem}) nor moved aside; {fallback}, and it is left untouched"
                : $"settings: {FilePath} could not be read ({problem}); set aside as {Path.GetFileName(asidePath)}, {fallback}");
            _unreadableMainInPlace = asidePath is null;
        }
        if (TryRead(BackupPath, out values, out string? backupProblem))
        {
            if (!mainExisted)
            {
                _log.Warning($"settings: {FilePath} is missing; using the backup {Path.GetFileName(BackupPath)}");
            }
            Adopt(values!, SettingsSource.Backup);
            return;
        }
        if (backupProblem is not null)
        {
            string? asidePath = SetAside(BackupPath);
            _log.Warning($"settings: {BackupPath} could not be read ({backupProblem})"
                + (asidePath is null ? "" : $"; set aside as {Path.GetFileName(asidePath)}") + "; using defaults");
        }
        LoadedFrom = SettingsSource.Defaults;
    }

    private void Adopt(Dictionary<string, Value> values, SettingsSource source)
    {
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
        LoadedFrom = source;
    }

    /// <summary>False with a null problem when the file does not exist; false with a reason when it can't be read.</summary>
    private static bool TryRead(string path, out Dictionary<string, Value>? values, out string? problem)
    {
        values = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        try
        {
            values = Parse(bytes);
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
        catch (JsonException e)
        {
            problem = $"malformed JSON at line {(e.LineNumber ?? 0) + 1}";
            return false;
        }
    }

    private static Dictionary<string, Value> Parse(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            throw new FormatException("the file is empty");
        }
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object at the top, found {Describe(root.ValueKind)}");
        }
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
            {
                // A later version may add sections; keeping the file readable beats losing progress.
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{section.Name}\" should be an object, found {Describe(section.Value.ValueKind)}");
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                result[entry.Name] = ReadValue(section.Name, entry);
            }
        }
        return result;
    }

    private static Value ReadValue(string section, JsonProperty entry)
    {
        var e = entry.Value;
        switch (section)
        {
            case IntsSection when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i):
                return new Value(ValueKind.Int, i, 0f, null);
            case FloatsSection when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f):
                return new Value(ValueKind.Float, 0, f, null);
            case FloatsSection when e.ValueKind == JsonValueKind.String && TryParseSpecialFloat(e.GetString()!, out float special):
                return new Value(ValueKind.Float, 0, special, null);
            case StringsSection when e.ValueKind == JsonValueKind.String:
                return new Value(ValueKind.String, 0, 0f, e.GetString());
            default:
                string expected = section switch
                {
                    IntsSection => "a whole number",
                    FloatsSection => "a number",
                    _ => "a string",
                };
                throw new FormatException($"\"{section}\".\"{entry.Name}\" should be {expected}, found {Describe(e.ValueKind)} {Truncate(e.GetRawText())}");
        }
    }

    private static bool TryParseSpecialFloat(string text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Truncate(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private byte[] Serialise()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, IntsSection, ValueKind.Int);
            WriteSection(w, FloatsSection, ValueKind.Float);
            WriteSection(w, StringsSection, ValueKind.String);
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, ValueKind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, v) in _values)
        {
            if (v.Kind == kind)
            {
                keys.Add(k);
            }
        }
        // Sorted so the file diffs cleanly and reads the same on every run.
        keys.Sort(StringComparer.Ordinal);
        foreach (string k in keys)
        {
            var v = _values[k];
            w.WritePropertyName(k);
            switch (kind)
            {
                case ValueKind.Int:
                    w.WriteNumberValue(v.Int);
                    break;
                case ValueKind.Float when float.IsFinite(v.Float):
                    w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case ValueKind.Float:
                    w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteStringValue(v.String);
                    break;
            }
        }
        w.WriteEndObject();
    }

    private bool Save()
    {
        try
        {
            if (_unreadableMainInPlace)
            {
                // The unreadable file could not be moved before; it may hold progress, so never write over it.
                if (File.Exists(FilePath) && SetAside(FilePath) is null)
                {
                    throw new IOException($"the unreadable {FileName} could not be moved aside");
                }
                _unreadableMainInPlace = false;
            }
            System.IO.Directory.CreateDirectory(Directory);
            byte[] bytes = Serialise();
            using (var tmp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(bytes);
                tmp.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                // Copy rather than move, so settings.json exists at every instant.
                string bakTemp = BackupPath + ".tmp";
                File.Copy(FilePath, bakTemp, overwrite: true);
                File.Move(bakTemp, BackupPath, overwrite: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
            _writeFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Warning($"settings: could not write {FilePath} ({e.Message}); changes are kept in memory for this run");
            }
            return false;
        }
    }

    /// <summary>Renames an unreadable file to the first free <c>.corrupt-N</c> name; null when that fails.</summary>
    private static string? SetAside(string path)
    {
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                string target = $"{path}.corrupt-{n}";
                if (!File.Exists(target))
                {
                    File.Move(path, target);
                    return target;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private enum ValueKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(ValueKind Kind, int Int, float Float, string? String);
}

/// <summary>Where a settings store found its values when it opened.</summary>
public enum SettingsSource
{
    Defaults,
    File,
    Backup,
}
