/*
 * Holds the content files, their JSON Schemas and the game's own loader against one another, so
 * that none of the three can change alone. Shipped files are evaluated against their schemas,
 * deliberately broken copies must be refused by both schema and loader, and Compare walks the
 * serializer's type information next to each schema to find differing fields. SchemaFor ties a
 * content file to its schema for the tests that read content, and a new kind of file needs an
 * entry there as well as in SchemasAndTypes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Elemorph.Engine.Content;
using Elemorph.Game.Content;
using Elemorph.Game.Content.Data;
using Json.Schema;

namespace Elemorph.Game.Tests.Content;

/// <summary>
/// The JSON Schemas in content/schemas/ that editors check content files against: every shipped
/// file names its schema and passes it, the schemas refuse what the game refuses, and they list
/// exactly the fields the game reads.
/// </summary>
public class ContentSchemaTests
{
    /// <summary>
    /// The parser refuses comments and trailing commas by default, so files that use them need
    /// these options.
    /// </summary>
    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string ContentDir => GameContent.LocateDirectory();

    /// <summary>
    /// Paths are relative with forward slashes on every platform, because SchemaFor and the test
    /// names depend on that form. The ordinal sort keeps the order of cases the same on every
    /// machine.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(ContentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(ContentDir, path).Replace('\\', '/');
            // The schemas lie inside the content folder but are not content themselves.
            if (!rel.StartsWith("schemas/", StringComparison.Ordinal))
            {
                data.Add(rel);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_names_its_schema_and_passes_it(string file)
    {
        string path = Path.Combine(ContentDir, file);
        using var doc = JsonDocument.Parse(File.ReadAllText(path), Jsonc);
        Assert.True(doc.RootElement.TryGetProperty("$schema", out var reference), $"{file} names no $schema");
        // The reference is relative to the file that holds it, so a file in environments/ has to
        // climb out of its folder first. GetFullPath folds the ".." away, which the comparison of
        // paths below relies on.
        string schemaPath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, reference.GetString()!));
        Assert.True(File.Exists(schemaPath), $"{file}: its schema {reference} is not there");
        Assert.Equal(Path.Combine(ContentDir, "schemas", SchemaFor(file)), schemaPath);
        AssertValid(LoadSchema(SchemaFor(file)), doc.RootElement, file);
    }

    /// <summary>
    /// Each case makes one edit to a shipped file: a name outside the allowed set, a number out of
    /// range, a missing or unknown field, a badly formed colour or id, a point with one coordinate,
    /// or a line and a circle given together. The text to find must match the file exactly, spacing
    /// included, so reformatting or retuning content can call for a change here.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "\"Element_1\": \"Fire\"", "\"Element_1\": \"Lava\"")]
    [InlineData("levels.json", "\"DifficultyValue\": 10", "\"DifficultyValue\": 150")]
    [InlineData("levels.json", "\"AlwaysWin\": true,", "")]
    [InlineData("levels.json", "\"AlwaysWin\": true", "\"AlwaysWin\": true, \"Bonus\": 3")]
    [InlineData("items.json", "\"Player\": \"monster-water\"", "\"Player\": \"monster-lava\"")]
    [InlineData("settings.json", "\"targetFrameRate\": 60", "\"targetFrameRate\": 5")]
    [InlineData("settings.json", "\"bannerAdUnitId\": \"feb7882dead7b482\"", "\"bannerAdUnitId\": \"FEB7882DEAD7B482\"")]
    [InlineData("environments/fire.json", "\"sky\": \"#f6a06a\"", "\"sky\": \"orange\"")]
    [InlineData("environments/fire.json", "\"kind\": \"saw\"", "\"kind\": \"laser\"")]
    [InlineData("environments/fire.json", "\"route\": [ { \"from\": [-5, -6]", "\"route\": [ { \"from\": [-5]")]
    [InlineData("environments/fire.json", "\"penSide\": \"right\"", "\"penSide\": \"middle\"")]
    [InlineData("environments/fire.json", "{ \"from\": [-3, 12], \"to\": [-3, 24], \"count\": 5 }", "{ \"from\": [-3, 12], \"to\": [-3, 24], \"center\": [0, 0], \"radius\": 2, \"count\": 5 }")]
    public void The_schemas_refuse_what_the_game_refuses(string file, string find, string replace)
    {
        string text = File.ReadAllText(Path.Combine(ContentDir, file));
        // Fails clearly when the content has moved on; otherwise ReplaceFirst would be handed text
        // that it cannot find.
        Assert.Contains(find, text);
        string broken = ReplaceFirst(text, find, replace);

        // The edited text must still parse, so that the schema is what refuses it. That is why the
        // case that drops AlwaysWin takes its comma along.
        using var doc = JsonDocument.Parse(broken, Jsonc);
        var result = LoadSchema(SchemaFor(file)).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.False(result.IsValid, $"the schema let through {file} with {replace}");

        // The loader reads a whole content directory, so the broken file goes into a full copy and
        // the shipped one stays untouched.
        string copy = CopyOfContent();
        File.WriteAllText(Path.Combine(copy, file), broken);
        Assert.Throws<ContentException>(() => GameContent.Load(copy));
    }

    public static TheoryData<string, string> SchemasAndTypes() => new()
    {
        { "levels.schema.json", nameof(LevelsFile) },
        { "items.schema.json", nameof(ItemsFile) },
        { "settings.schema.json", nameof(SettingsFile) },
        { "environment.schema.json", nameof(EnvironmentFile) },
        { "pieces.schema.json", nameof(PiecesFile) },
    };

    [Theory]
    [MemberData(nameof(SchemasAndTypes))]
    public void Each_schema_lists_exactly_the_fields_the_game_reads(string schemaFile, string typeName)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "schemas", schemaFile)))!.AsObject();
        // Any name not listed is taken as EnvironmentFile, so a new root type needs its own arm.
        JsonTypeInfo info = typeName switch
        {
            nameof(LevelsFile) => ContentJsonContext.Default.LevelsFile,
            nameof(ItemsFile) => ContentJsonContext.Default.ItemsFile,
            nameof(SettingsFile) => ContentJsonContext.Default.SettingsFile,
            nameof(PiecesFile) => ContentJsonContext.Default.PiecesFile,
            _ => ContentJsonContext.Default.EnvironmentFile,
        };
        var problems = new List<string>();
        // The schema is passed twice, as the node to compare and as the root in which references
        // are looked up.
        Compare(info, root, root, typeName, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Walks the loader's type and the schema side by side, noting fields that one has and the other lacks.</summary>
    private static void Compare(JsonTypeInfo info, JsonObject schema, JsonObject root, string at, List<string> problems)
    {
        // Fields may sit behind a reference or an either-or, so the node is resolved before
        // anything is read from it.
        var node = Resolve(schema, root);
        // An array is compared through its element type and the schema's items, with "[]" added to
        // the path in the messages.
        if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element && node["items"] is JsonObject items)
        {
            Compare(info.Options.GetTypeInfo(element), items, root, at + "[]", problems);
            return;
        }
        // Plain values have no fields, so the walk ends here.
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var declared = node["properties"]?.AsObject() ?? [];
        // These are the names as they appear in JSON, which makes them comparable with the
        // schema's keys.
        var read = info.Properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        problems.AddRange(read.Where(n => !declared.ContainsKey(n)).Select(n => $"{at}.{n}: read by the game, missing from the schema"));
        problems.AddRange(declared.Select(p => p.Key).Where(n => !read.Contains(n)).Select(n => $"{at}.{n}: in the schema, unknown to the game"));
        // A schema that leaves additionalProperties out allows unknown fields, so null is reported
        // just like true.
        if (node["additionalProperties"]?.GetValue<bool>() != false)
        {
            problems.Add($"{at}: the schema allows unknown fields, the game does not");
        }
        foreach (var p in info.Properties)
        {
            // Only fields known to both sides are followed; one that the schema lacks has already
            // been noted above.
            if (declared[p.Name] is JsonObject sub)
            {
                Compare(info.Options.GetTypeInfo(p.PropertyType), sub, root, $"{at}.{p.Name}", problems);
            }
        }
    }

    /// <summary>Follows a "#/$defs/..." reference, and from an either-or takes the branch that is not null.</summary>
    private static JsonObject Resolve(JsonObject node, JsonObject root)
    {
        // One step may lead to another, such as an either-or whose branch is a reference. The
        // limit of ten ends the loop even if references run in a circle.
        for (int guard = 0; guard < 10; guard++)
        {
            if (node["$ref"]?.GetValue<string>() is { } reference)
            {
                // Cuts the prefix, so "#/$defs/point" looks up "point" in the root's definitions.
                node = root["$defs"]![reference["#/$defs/".Length..]]!.AsObject();
            }
            else if (node["anyOf"] is JsonArray branches)
            {
                // A branch that is only a reference has no type, so it passes as not null and is
                // followed in the next round.
                node = branches.OfType<JsonObject>().First(b => b["type"]?.ToString() != "null");
            }
            else
            {
                return node;
            }
        }
        return node;
    }

    /// <summary>
    /// Everything that is not one of the four named files counts as an environment, whatever its
    /// folder.
    /// </summary>
    private static string SchemaFor(string file) => file switch
    {
        "levels.json" => "levels.schema.json",
        "items.json" => "items.schema.json",
        "settings.json" => "settings.schema.json",
        "pieces.json" => "pieces.schema.json",
        _ => "environment.schema.json",
    };

    /// <summary>
    /// The Guid gives every load a base URI of its own, so loading the same schema in several tests
    /// does not register it twice under one name.
    /// </summary>
    private static JsonSchema LoadSchema(string name) =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(ContentDir, "schemas", name)), baseUri: new Uri($"https://schemas.elemorph.invalid/{Guid.NewGuid():N}/{name}"));

    private static void AssertValid(JsonSchema schema, JsonElement instance, string file)
    {
        // The list format returns a flat set of results, so errors deep inside the file are found
        // without walking a tree.
        var result = schema.Evaluate(instance, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = (result.Details ?? []).Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"));
        Assert.True(result.IsValid, $"{file} does not pass its schema:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// Only the first match is changed, which keeps the break to a single place. The text must
    /// contain the string, as the index would otherwise be -1 and the slice would throw.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    private static string CopyOfContent()
    {
        // The temporary folder is new on each call, so File.Copy, which refuses to overwrite,
        // never meets an existing file.
        string to = Path.Combine(Directory.CreateTempSubdirectory("elemorph-schema-").FullName, "content");
        foreach (var file in Directory.GetFiles(ContentDir, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(ContentDir, file));
            // Creates subfolders such as environments/ before the copy, since File.Copy does not
            // make them.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
