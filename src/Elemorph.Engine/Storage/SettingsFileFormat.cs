/*
 * Converts between the bytes of the settings file and typed values in memory, keeping no state
 * between calls. Parse walks the top-level object: entries of the three known sections go through
 * ReadValue into one dictionary, and any other section is kept as raw text. Serialise goes the
 * other way, splitting that dictionary by kind into the three sections and then appending the raw
 * ones. Reading is all or nothing: the first bad entry throws, so a caller never receives a
 * half-filled document.
 */
using System.Globalization;
using System.Text.Json;

namespace Elemorph.Engine.Storage;

/// <summary>
/// The JSON of <c>settings.json</c>: <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// Other top-level sections (written by a newer copy of the game) are carried through untouched,
/// so an older copy never erases them.
/// </summary>
internal static class SettingsFileFormat
{
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    /// <summary>Reads a file's bytes; throws <see cref="FormatException"/> (or <see cref="JsonException"/>) naming what is wrong.</summary>
    public static SettingsDocument Parse(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            throw new FormatException("the file is empty");
        }
        // Strict parsing: a comment or trailing comma throws JsonException. The document is
        // disposed on return, so whatever is kept must be copied out as strings or numbers, never
        // as a JsonElement.
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object at the top, found {Describe(root.ValueKind)}");
        }
        var result = new SettingsDocument();
        foreach (var section in root.EnumerateObject())
        {
            // The match is case-sensitive, so a section named "Ints" counts as unknown and is
            // carried through unread.
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
            {
                result.OtherSections.Add((section.Name, section.Value.GetRawText()));
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{section.Name}\" should be an object, found {Describe(section.Value.ValueKind)}");
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                // All three sections fill the same dictionary, so a name that occurs twice, even
                // under different sections, keeps only the value read last.
                result.Values[entry.Name] = ReadValue(section.Name, entry);
            }
        }
        return result;
    }

    /// <summary>
    /// The three known sections are written even when empty; the others follow in list order. Their
    /// names must not repeat a known one, which Parse guarantees for the lists it builds.
    /// </summary>
    public static byte[] Serialise(IReadOnlyDictionary<string, StoredValue> values, IReadOnlyList<(string Name, string Json)> otherSections)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, values, IntsSection, StoredValueKind.Int);
            WriteSection(w, values, FloatsSection, StoredValueKind.Float);
            WriteSection(w, values, StringsSection, StoredValueKind.String);
            foreach (var (name, json) in otherSections)
            {
                w.WritePropertyName(name);
                // The text is written unchecked, which relies on it being valid JSON already, as
                // GetRawText output from a parsed document is.
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        // Must come after the writer's block: disposing the writer flushes its buffered JSON into
        // the stream, so an earlier newline could land ahead of it.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static StoredValue ReadValue(string section, JsonProperty entry)
    {
        var e = entry.Value;
        switch (section)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or 3000000000, which then reach the default case.
            case IntsSection when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i):
                return StoredValue.OfInt(i);
            // A number too large for a float, such as 1e39, can parse as infinity; IsFinite turns
            // it away, so infinities are accepted only in their string form.
            case FloatsSection when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f):
                return StoredValue.OfFloat(f);
            case FloatsSection when e.ValueKind == JsonValueKind.String && TryParseSpecialFloat(e.GetString()!, out float special):
                return StoredValue.OfFloat(special);
            case StringsSection when e.ValueKind == JsonValueKind.String:
                return StoredValue.OfString(e.GetString()!);
            default:
                string expected = section switch
                {
                    IntsSection => "a whole number",
                    FloatsSection => "a number",
                    _ => "a string",
                };
                // For example, 1.5 under "ints" as "volume" gives: "ints"."volume" should be a
                // whole number, found a number 1.5.
                throw new FormatException($"\"{section}\".\"{entry.Name}\" should be {expected}, found {Describe(e.ValueKind)} {Truncate(e.GetRawText())}");
        }
    }

    private static void WriteSection(Utf8JsonWriter w, IReadOnlyDictionary<string, StoredValue> values, string name, StoredValueKind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, v) in values)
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
            var v = values[k];
            w.WritePropertyName(k);
            switch (kind)
            {
                case StoredValueKind.Int:
                    w.WriteNumberValue(v.Int);
                    break;
                case StoredValueKind.Float when float.IsFinite(v.Float):
                    // The invariant culture keeps the decimal separator a point; a comma would not
                    // be valid JSON. "R" gives text that reads back as the same float.
                    w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case StoredValueKind.Float:
                    // JSON has no number for these, so they become strings, spelled exactly as
                    // TryParseSpecialFloat expects. NaN is tested first because NaN > 0 is false
                    // and would come out as "-Infinity".
                    w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteStringValue(v.String);
                    break;
            }
        }
        w.WriteEndObject();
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

    /// <summary>
    /// Keeps a long value from flooding the error message: 50 characters become the first 40 plus
    /// three dots.
    /// </summary>
    private static string Truncate(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}

/// <summary>What a settings file holds: the values, and the sections this version does not know, as raw JSON.</summary>
internal sealed class SettingsDocument
{
    /// <summary>
    /// Keys differ by case, and each has one value of one kind across all sections.
    /// </summary>
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    public List<(string Name, string Json)> OtherSections { get; } = [];
}

internal enum StoredValueKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with the type it was written with.</summary>
internal readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float, string? String)
{
    /// <summary>
    /// The fields a kind doesn't use get fixed values in these factories, so record equality
    /// depends only on the kind and its own value.
    /// </summary>
    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, value, 0f, null);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, 0, value, null);

    public static StoredValue OfString(string value) => new(StoredValueKind.String, 0, 0f, value);
}
