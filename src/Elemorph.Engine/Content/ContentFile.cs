/*
 * Turns authored JSON into typed objects and reports a bad file as one located error. Load reads
 * the bytes and hands them to Parse, which swaps in strict options, deserializes, and then walks
 * the same bytes again to refuse nulls the serializer let through. When deserializing fails, Map
 * sorts the exception by its message text and rebuilds entry, field and line from the exception's
 * JSON path, re-reading the bytes for a wrong type. The only state kept between calls is the table
 * of strict options. The null walk has to come after a successful deserialize, because it relies
 * on well-formed JSON.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Elemorph.Engine.Content;

/// <summary>
/// Loads authored JSON through a source-generated type info. Comments and trailing commas are
/// allowed; property names are case-sensitive; an unknown field, a wrong type, a missing
/// required member, a null where the type has no <c>?</c> (and any null in a list of objects,
/// strings or lists) or malformed JSON is a <see cref="ContentException"/> naming the file, entry, field and line.
/// </summary>
public static partial class ContentFile
{
    /// <summary>
    /// Maps a caller's options to their strict copy, so the copy and the type metadata cached in it
    /// are built once per source, not on each load. The keys are weak, so an entry doesn't keep a
    /// game's options alive.
    /// </summary>
    private static readonly ConditionalWeakTable<JsonSerializerOptions, JsonSerializerOptions> Strict = [];

    /// <summary>The options content is read with; a game context can be built on them (<c>new GameJson(ContentFile.CreateOptions())</c>).</summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Reads and parses a content file; <paramref name="displayName"/> is how errors name it (e.g. "content/levels.json"), the file name when omitted.</summary>
    public static T Load<T>(string path, JsonTypeInfo<T> typeInfo, string? displayName = null)
    {
        string name = displayName ?? Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types here derive from IOException, so this handler must stay ahead
            // of the general one, which would otherwise report a missing file as unreadable.
            throw new ContentException(name, "(file)", "(file)", $"file not found at {path}", null, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "(file)", "(file)", $"could not be read: {e.Message}", null, e);
        }
        return Parse(bytes, name, typeInfo);
    }

    /// <summary>Reads content from bytes already in memory; <paramref name="fileName"/> names it in errors.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> utf8, string fileName, JsonTypeInfo<T> typeInfo)
    {
        var info = WithContentOptions(typeInfo);
        T? result;
        try
        {
            result = JsonSerializer.Deserialize(utf8, info);
        }
        catch (JsonException e)
        {
            throw Map(e, fileName, utf8, info);
        }
        if (result is null)
        {
            // A document that is just the word null deserializes without error, so it is refused
            // here. RejectNulls can then start with its root marked nullable.
            throw new ContentException(fileName, "(root)", "(value)", "is null");
        }
        RejectNulls(utf8, fileName, info);
        return result;
    }

    /// <summary>
    /// The serializer lets a JSON null into any reference, annotated or not; the code after it
    /// trusts the annotations. So the file is walked once more beside the type metadata.
    /// </summary>
    private static void RejectNulls(ReadOnlySpan<byte> utf8, string file, JsonTypeInfo root)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One item per container still open. NextIndex is the index of the next element in an
        // array and -1 in an object, which is how the value code below tells the two apart.
        var open = new List<(JsonTypeInfo? Info, string Path, int NextIndex)>();
        string path = "$";
        Type? type = root.Type;
        bool nullable = true;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    {
                        // A property name can only occur inside an object, so the stack has at
                        // least one item here.
                        var (info, at, _) = open[^1];
                        string name = reader.GetString()!;
                        var property = info is { Kind: JsonTypeInfoKind.Object } ? Find(info, name) : null;
                        if (property is null)
                        {
                            // Not ours to judge (a "$schema" line, say): the serializer already accepted or refused it.
                            reader.Read();
                            // Read steps onto the value and Skip passes everything nested in it,
                            // so its brackets never reach the stack and the pushes and pops stay
                            // paired.
                            reader.Skip();
                            continue;
                        }
                        // These three variables carry over to the next token, which is the
                        // property's value. The continue goes back to the reader loop, not just
                        // out of the switch.
                        path = at + "." + name;
                        type = property.PropertyType;
                        nullable = property.IsSetNullable;
                        continue;
                    }
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    continue;
            }
            // Only array elements enter here; a property's value keeps what its name set. With
            // "$.levels" open at index 3, the element gets the path "$.levels[3]" and the stored
            // index becomes 4.
            if (open.Count > 0 && open[^1].NextIndex >= 0)
            {
                var (list, at, index) = open[^1];
                open[^1] = (list, at, index + 1);
                path = $"{at}[{index}]";
                type = list?.ElementType;
                // An element of unknown type is let through. Otherwise only Nullable value types
                // may be null: a list of int? accepts it, while a list of strings refuses it even
                // if declared with string?, since the element type carries no such annotation.
                nullable = type is null || Nullable.GetUnderlyingType(type) is not null;
            }
            if (reader.TokenType == JsonTokenType.Null && !nullable)
            {
                var (entry, field) = SplitNullPath(path);
                throw new ContentException(file, entry, field, $"expected {Friendly(type)}, found null", LineOf(utf8, reader.TokenStartIndex));
            }
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                // When the options know no metadata for the type, the container is pushed with
                // null info. Its properties are then skipped and its elements count as nullable,
                // so nothing beneath it is judged by guesswork.
                JsonTypeInfo? info = type is not null && root.Options.TryGetTypeInfo(type, out var next) ? next : null;
                open.Add((info, path, reader.TokenType == JsonTokenType.StartArray ? 0 : -1));
            }
        }
    }

    /// <summary>
    /// Compares with the JSON name, not the C# member name, and is case-sensitive like the
    /// serializer's own matching under the content options.
    /// </summary>
    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Like <see cref="SplitPath"/>, but an item of a nested list is a field of its entry: "$.paths[0].points[1]" -> ("paths[0]", "points[1]").</summary>
    private static (string Entry, string Field) SplitNullPath(string path)
    {
        int dot = path.LastIndexOf('.');
        // The dot must lie past the one in the leading "$.". "$.names[2]" has only that one, so it
        // goes to SplitPath and becomes ("names[2]", "(value)").
        if (path.EndsWith(']') && dot > 1)
        {
            return (path[2..dot], path[(dot + 1)..]);
        }
        return SplitPath(path);
    }

    /// <summary>The same type info read with the content options, whatever the game's context was built with.</summary>
    private static JsonTypeInfo<T> WithContentOptions<T>(JsonTypeInfo<T> typeInfo)
    {
        var source = typeInfo.Options;
        // Checks the same five settings that the copy below sets. A setting added to one list must
        // be added to the other and to CreateOptions, or callers will be read under different
        // rules.
        if (source.ReadCommentHandling == JsonCommentHandling.Skip && source.AllowTrailingCommas
            && !source.PropertyNameCaseInsensitive && source.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow
            && source.NumberHandling == JsonNumberHandling.Strict)
        {
            return typeInfo;
        }
        var strict = Strict.GetValue(source, static s =>
        {
            // Copying keeps the source's resolver and converters, so the game's generated metadata
            // still serves the strict options and the GetTypeInfo call below can find T.
            var o = new JsonSerializerOptions(s)
            {
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                PropertyNameCaseInsensitive = false,
                UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
                NumberHandling = JsonNumberHandling.Strict,
            };
            // Locks the copy before it is shared through the table, so no later caller can change
            // its settings.
            o.MakeReadOnly();
            return o;
        });
        return (JsonTypeInfo<T>)strict.GetTypeInfo(typeof(T));
    }

    /// <summary>
    /// Sorts by message text in a fixed order: unknown field, missing field, wrong type. A message
    /// that fits none of the three patterns is reported as malformed JSON.
    /// </summary>
    private static ContentException Map(JsonException e, string file, ReadOnlySpan<byte> utf8, JsonTypeInfo typeInfo)
    {
        // The exception counts lines from 0, while ContentException counts from 1.
        int? line = e.LineNumber is long l ? (int)l + 1 : null;
        var (entry, field) = SplitPath(e.Path);
        string message = e.Message;
        Match m;
        if ((m = UnmappedRegex().Match(message)).Success)
        {
            // The path may or may not already end at the unknown property.
            string unknown = m.Groups[1].Value;
            // With the path "$.levels[3]" the split gives "(value)", so the entry stays
            // "levels[3]" and the field becomes the unknown name. With "$.player" the field
            // "player" is really the container, so it moves into the entry.
            if (field != unknown)
            {
                entry = Join(entry, field);
                field = unknown;
            }
            return new ContentException(file, entry, field, "unknown field", line, e);
        }
        if ((m = MissingRegex().Match(message)).Success)
        {
            string missing = m.Groups[1].Value;
            // The path points at the object lacking the member, so all of it becomes the entry and
            // the missing name becomes the field.
            string at = field == "(value)" ? entry : Join(entry, field);
            return new ContentException(file, at, missing, "required field is missing", line, e);
        }
        if (ConvertRegex().IsMatch(message))
        {
            var token = Locate(utf8, e.Path);
            string expected = Friendly(ExpectedType(typeInfo, e.Path));
            // The found text brings its own leading ", found ", so an empty one still leaves a
            // complete sentence. The line of the located value is preferred to the exception's.
            return new ContentException(file, entry, field, $"expected {expected}{token.Found}", token.Line ?? line, e);
        }
        // The reader quotes the text it choked on, which may run over lines; keep the message on one.
        string reader = StripLocation(e.InnerException?.Message ?? message).Replace('\r', ' ').Replace('\n', ' ');
        // Gives an empty file and a cut-off file plain wording; other reader messages pass through
        // behind the prefix.
        string problem = reader switch
        {
            _ when reader.Contains("does not contain any JSON tokens", StringComparison.Ordinal) => "malformed JSON: the file is empty",
            _ when reader.Contains("Expected depth to be zero", StringComparison.Ordinal)
                || reader.Contains("reached end of data", StringComparison.Ordinal) => "malformed JSON: the file ends inside an unclosed object or list",
            _ => "malformed JSON: " + reader,
        };
        return new ContentException(file, entry, field, problem, line, e);
    }

    /// <summary>"$.levels[3].Element_1" -> ("levels[3]", "Element_1"); a path ending at an index or the root names "(value)".</summary>
    internal static (string Entry, string Field) SplitPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return ("(root)", "(value)");
        }
        string p = path.StartsWith('$') ? path[1..] : path;
        if (p.StartsWith('.'))
        {
            p = p[1..];
        }
        if (p.EndsWith(']') && !p.EndsWith("']", StringComparison.Ordinal))
        {
            return (p, "(value)");
        }
        int cut;
        string field;
        if (p.EndsWith("']", StringComparison.Ordinal))
        {
            // Handles names written in bracket-quote form: "levels[3]['b c']" gives the entry
            // "levels[3]" and the field "b c".
            cut = p.LastIndexOf("['", StringComparison.Ordinal);
            field = p[(cut + 2)..^2];
        }
        else
        {
            cut = p.LastIndexOf('.');
            int bracket = p.LastIndexOf(']');
            // Cuts at whichever separator comes last. If that is a ']', the cut moves one further
            // so the bracket stays with the entry: "a[2]b" gives "a[2]" and "b".
            cut = Math.Max(cut, bracket);
            field = p[(cut + 1)..];
            if (cut >= 0 && p[cut] == ']')
            {
                cut++;
            }
        }
        // A cut of -1 means there was no separator, and 0 means nothing stands before it; either
        // way the field sits directly in the document.
        string entry = cut <= 0 ? "(root)" : p[..cut].TrimEnd('.');
        return (entry.Length == 0 ? "(root)" : entry, field);
    }

    /// <summary>
    /// Keeps the placeholders out of joined paths: "(root)" with "player" gives "player", and
    /// "levels[3]" with "(value)" gives "levels[3]".
    /// </summary>
    private static string Join(string entry, string field) =>
        field == "(value)" ? entry : entry == "(root)" ? field : entry + "." + field;

    private static string Friendly(Type? type)
    {
        if (type is null)
        {
            return "another kind of value";
        }
        // Unwraps int? to int and the like, so an optional member is described like a required
        // one.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a string";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            return "a whole number";
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }
        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }
        // Requiring exactly one type argument keeps dictionaries out: they have two, and are
        // written as JSON objects, so they fall to the last return.
        if (type.IsArray || (type.IsGenericType && type.GetGenericArguments().Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)))
        {
            return "a list";
        }
        return "an object";
    }

    /// <summary>Follows the JSON path through the type metadata to the member type expected there.</summary>
    private static Type? ExpectedType(JsonTypeInfo root, string? path)
    {
        JsonTypeInfo? info = root;
        Type? type = root.Type;
        foreach (string segment in Segments(path))
        {
            if (info is null)
            {
                return null;
            }
            if (segment.StartsWith('['))
            {
                type = info.ElementType;
            }
            else
            {
                type = null;
                foreach (var p in info.Properties)
                {
                    if (p.Name == segment)
                    {
                        type = p.PropertyType;
                        break;
                    }
                }
            }
            if (type is null)
            {
                return null;
            }
            // Missing metadata matters only if another segment follows. On the last segment the
            // type is already known and is still returned.
            info = info.Options.TryGetTypeInfo(type, out var next) ? next : null;
        }
        return type;
    }

    /// <summary>"$.a[2]['b c']" -> "a", "[2]", "b c".</summary>
    private static List<string> Segments(string? path)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(path))
        {
            return result;
        }
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] is not ('.' or '['))
                {
                    end++;
                }
                result.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                result.Add(path[(i + 2)..end]);
                i = Math.Min(path.Length, end + 2);
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                end = end < 0 ? path.Length - 1 : end;
                result.Add(path[i..(end + 1)]);
                i = end + 1;
            }
            else
            {
                // Steps over a character that starts no segment; each branch moves i forward, so
                // the loop ends on odd paths too.
                i++;
            }
        }
        return result;
    }

    /// <summary>Reads the file again to find the value at the path: what it is and on which line.</summary>
    private static (string Found, int? Line) Locate(ReadOnlySpan<byte> utf8, string? path)
    {
        var target = Segments(path);
        var stack = new List<string>();
        // Runs parallel to stack, with the next index for an array and -1 for an object. Both
        // lists must be pushed and popped together.
        var arrayIndex = new List<int>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string? pendingName = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    pendingName = reader.GetString();
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.RemoveAt(stack.Count - 1);
                    arrayIndex.RemoveAt(arrayIndex.Count - 1);
                    continue;
                }
                // A value: its segment is the pending property name or the next index of the enclosing array.
                string segment = "";
                if (pendingName is not null)
                {
                    segment = pendingName;
                    pendingName = null;
                }
                else if (arrayIndex.Count > 0 && arrayIndex[^1] >= 0)
                {
                    segment = $"[{arrayIndex[^1]}]";
                    arrayIndex[^1]++;
                }
                // Tested before the container is pushed, so an object or list can itself be the
                // value sought.
                if (Matches(stack, segment, target))
                {
                    return (", found " + Describe(reader.TokenType), LineOf(utf8, reader.TokenStartIndex));
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    stack.Add(segment);
                    arrayIndex.Add(reader.TokenType == JsonTokenType.StartArray ? 0 : -1);
                }
            }
        }
        catch (JsonException)
        {
        }
        // Reached when no value matches or the reader fails on the text first. The null line makes
        // Map fall back to the exception's own.
        return ("", null);
    }

    /// <summary>The stack holds the segments of the enclosing containers, "" for the document itself.</summary>
    private static bool Matches(List<string> stack, string segment, List<string> target)
    {
        if (stack.Count == 0)
        {
            return target.Count == 0;
        }
        if (stack.Count != target.Count)
        {
            return false;
        }
        // Skips the document's "" at index 0, hence the shift by one. For the target "levels",
        // "[3]", "x" the stack is "", "levels", "[3]": equal counts, with the last target segment
        // left for the value itself.
        for (int i = 1; i < stack.Count; i++)
        {
            if (stack[i] != target[i - 1])
            {
                return false;
            }
        }
        return target[^1] == segment;
    }

    /// <summary>
    /// Counts the newline bytes before the index, starting from 1, so a CRLF pair counts once. It
    /// scans from the start of the file, and is called only to describe a fault or a matched value.
    /// </summary>
    private static int LineOf(ReadOnlySpan<byte> utf8, long index)
    {
        int line = 1;
        for (int i = 0; i < index && i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
            }
        }
        return line;
    }

    /// <summary>
    /// Locate passes only tokens that start a value, so the default arm stands for StartObject.
    /// </summary>
    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        _ => "an object",
    };

    /// <summary>
    /// Drops the location the serializer appends, because ContentException adds its own. " Path:"
    /// is tried first because it precedes the line number, so one cut removes both.
    /// </summary>
    private static string StripLocation(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    [GeneratedRegex(@"The JSON property '(.*?)' could not be mapped")]
    private static partial Regex UnmappedRegex();

    /// <summary>
    /// The lazy group stops at the first closing quote, so if several members are missing only the
    /// first is reported.
    /// </summary>
    [GeneratedRegex(@"missing required properties including: '(.*?)'")]
    private static partial Regex MissingRegex();

    [GeneratedRegex(@"could not be converted to ")]
    private static partial Regex ConvertRegex();
}
