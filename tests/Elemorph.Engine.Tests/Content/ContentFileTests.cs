/*
 * Checks that content files are read strictly and that a failure names the file, entry, field and
 * usually the line. Most tests load JSON from a temporary directory or parse it from bytes, using
 * generated type information for a sample level table, and compare the ContentException message.
 * Level wraps one entry in a valid table so that its position is known in advance. The last test
 * covers the step that splits a JSON path into the entry and field shown in those messages.
 */
using Elemorph.Engine.Content;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Content;

public class ContentFileTests
{
    private static string Level(string body) => "{ \"Levels\": [\n  { \"Name\": \"a\", \"Element_1\": \"Fire\" },\n  " + body + "\n] }";

    [Fact]
    public void A_good_file_with_comments_and_trailing_commas_loads()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("levels.json"), """
            // the level table
            { "Levels": [
                { "Name": "one", "Element_1": "Fire", "Enemies": 3, "Speed": 1.5, /* fast */ },
                { "Name": "two", "Element_1": "Water", "Boss": true, },
            ] }
            """);
        var table = ContentFile.Load(dir.File("levels.json"), SampleContentJson.Default.SampleLevelTable);
        Assert.Equal(2, table.Levels.Count);
        Assert.Equal(1.5f, table.Levels[0].Speed);
        Assert.True(table.Levels[1].Boss);
        // The second entry leaves Speed out, so this is the default and not a value read from the
        // file.
        Assert.Equal(1f, table.Levels[1].Speed);
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "wrong type", Level("""{ "Name": "b", "Element_1": 5 }"""), "levels.json: Levels[1]: Element_1: expected a string, found a number (line 3)" },
        { "number as text", Level("""{ "Name": "b", "Element_1": "Fire", "Enemies": "3" }"""), "levels.json: Levels[1]: Enemies: expected a whole number, found a string (line 3)" },
        { "fraction for a whole number", Level("""{ "Name": "b", "Element_1": "Fire", "Enemies": 2.5 }"""), "levels.json: Levels[1]: Enemies: expected a whole number, found a number (line 3)" },
        { "list expected", """{ "Levels": { "Name": "x" } }""", "levels.json: (root): Levels: expected a list, found an object (line 1)" },
        { "missing required field", Level("""{ "Name": "b" }"""), "levels.json: Levels[1]: Element_1: required field is missing (line 3)" },
        { "unknown field", Level("""{ "Name": "b", "Element_1": "Fire", "Elemnt_2": "Ice" }"""), "levels.json: Levels[1]: Elemnt_2: unknown field (line 3)" },
        { "field names are case-sensitive", Level("""{ "name": "b", "Element_1": "Fire" }"""), "levels.json: Levels[1]: name: unknown field (line 3)" },
        { "malformed JSON", Level("""{ "Name": "b", "Element_1": "Fire" """), "levels.json: Levels[1]: (value): malformed JSON: ']' is invalid without a matching open. (line 4)" },
        { "truncated", "{ \"Levels\": [\n  { \"Name\": \"a\",", "levels.json: Levels[0]: (value): malformed JSON: the file ends inside an unclosed object or list (line 2)" },
        { "empty file", "", "levels.json: (root): (value): malformed JSON: the file is empty (line 1)" },
        { "bad literal", Level("""{ "Name": "b", "Element_1": "Fire", "Boss": tru }"""), "levels.json: Levels[1]: Boss: malformed JSON: 'tru } ] }' is an invalid JSON literal. Expected the literal 'true'. (line 3)" },
        { "null document", "null", "levels.json: (root): (value): is null" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_the_file_entry_field_and_line(string label, string content, string expected)
    {
        // The label only tells the rows apart in the test results.
        _ = label;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("levels.json"), content);
        var e = Assert.Throws<ContentException>(() => ContentFile.Load(dir.File("levels.json"), SampleContentJson.Default.SampleLevelTable));
        // Only the start is compared, so a message may go on after the expected text. The full
        // message is shown if the check fails.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), e.Message);
        Assert.Equal("levels.json", e.File);
    }

    [Fact]
    public void A_missing_file_names_the_path()
    {
        using var dir = new TempDirectory();
        var e = Assert.Throws<ContentException>(() => ContentFile.Load(dir.File("nope.json"), SampleContentJson.Default.SampleLevelTable));
        // No entry or field applies when the file itself is missing, so both places read (file).
        // The exact path is given at the end.
        Assert.Equal($"nope.json: (file): (file): file not found at {dir.File("nope.json")}", e.Message);
    }

    [Fact]
    public void A_context_built_with_lenient_options_is_still_read_strictly()
    {
        // The body has both a trailing comma and an unknown field. The error must be about the
        // field, so the comma is accepted while the context's leniency towards unknown fields is
        // overridden.
        byte[] content = System.Text.Encoding.UTF8.GetBytes(Level("""{ "Name": "b", "Element_1": "Fire", "Extra": 1, }"""));
        var e = Assert.Throws<ContentException>(() => ContentFile.Parse(content, "levels.json", LenientSampleContentJson.Default.SampleLevelTable));
        Assert.Equal("levels.json: Levels[1]: Extra: unknown field (line 3)", e.Message);
    }

    /// <summary>
    /// The last name is the field and what precedes it, without the $, is the entry. A path ending
    /// in an index has no field and gives (value); an empty entry gives (root). A quoted key is one
    /// name, so the dot in 'odd.key' does not split it.
    /// </summary>
    [Theory]
    [InlineData("$.levels[3].Element_1", "levels[3]", "Element_1")]
    [InlineData("$.Name", "(root)", "Name")]
    [InlineData("$.levels[3]", "levels[3]", "(value)")]
    [InlineData("$", "(root)", "(value)")]
    [InlineData("$.a.b[0].c", "a.b[0]", "c")]
    [InlineData("$['odd key']", "(root)", "odd key")]
    [InlineData("$.items['odd.key']", "items", "odd.key")]
    public void Json_paths_split_into_entry_and_field(string path, string entry, string field)
    {
        Assert.Equal((entry, field), ContentFile.SplitPath(path));
    }
}
