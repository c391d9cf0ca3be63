/*
 * Loads content folders through GameContent.Load and checks both outcomes: good data comes back
 * usable, and bad data throws a ContentException whose message names the file, the entry and the
 * field. The shipped content is loaded first and its environments are built in a scene. The
 * refusal tests then work from a small temporary folder that mixes two inline tables with files
 * copied from the shipped content. A test makes one edit there, loads the folder and compares the
 * message. Because the edits search for exact text, a change to the shipped fire, pieces or
 * settings file can break tests here without any change to the loader.
 */
using Elemorph.Engine.Content;
using Elemorph.Game.Content;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Content;

public class ContentValidationTests
{
    /// <summary>
    /// Reads the real content directory rather than a temporary one, so a mistake in a shipped
    /// table or environment fails here first.
    /// </summary>
    [Fact]
    public void Every_shipped_file_loads_and_validates()
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        Assert.NotEmpty(content.Levels.Levels);
        Assert.NotEmpty(content.Environments);
        foreach (var row in content.Levels.Levels)
        {
            // Only the first row can fail this. A later row may leave its environment out because
            // it takes the nearest earlier row's, while row 0 has nothing before it to take.
            Assert.True(row.Environment is not null || row != content.Levels.Levels[0]);
        }
        foreach (var env in content.Environments.Keys)
        {
            // Every environment builds without a fault in a real scene.
            using var world = new GameWorld();
            var file = content.Environments[env];
            world.Load(scene => EnvironmentBuilder.Build(scene, null, file));
            // The error count is read after two steps, so faults that show only once the scene
            // runs are counted along with those from building it.
            world.Step(2);
            Assert.Equal(0, world.Runtime.ErrorCount);
        }
    }

    private const string Levels = """
        { "levels": [
          { "Element_1": "Fire", "Element_2": "None", "Environment": "fire", "showElementText": true, "AlwaysWin": true, "DifficultyValue": 10, "NewItem": "water-form" },
          { "Element_1": "None", "Element_2": "None", "Environment": null, "showElementText": false, "AlwaysWin": false, "DifficultyValue": 20 }
        ] }
        """;

    /// <summary>
    /// The id has to match the NewItem of row 0 in the level table, or the unedited folder would be
    /// refused for an unknown item. The text card-water occurs once, so swapping it touches
    /// PlayerImg alone.
    /// </summary>
    private const string Items = """
        { "items": [ { "id": "water-form", "Player": "monster-water", "PlayerImg": "card-water", "PreviousElementImg": "icon-fire", "ElementImg": "icon-water" } ] }
        """;

    /// <summary>A small content folder: two rows, one item and the shipped fire environment, with one file edited.</summary>
    private static string Folder(string file, string find, string replace)
    {
        // Each call gets a directory with a fresh name, so one test's edit can't leak into
        // another.
        var dir = Directory.CreateTempSubdirectory("elemorph-content-").FullName;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "environments"));
        File.WriteAllText(Path.Combine(content, "levels.json"), Levels);
        File.WriteAllText(Path.Combine(content, "items.json"), Items);
        // The environment, settings and pieces are the shipped ones, which is why the edits and
        // the expected numbers in the tests must follow those files when they change.
        File.Copy(Path.Combine(GameContent.LocateDirectory(), "environments", "fire.json"), Path.Combine(content, "environments", "fire.json"));
        File.Copy(Path.Combine(GameContent.LocateDirectory(), "settings.json"), Path.Combine(content, "settings.json"));
        File.Copy(Path.Combine(GameContent.LocateDirectory(), "pieces.json"), Path.Combine(content, "pieces.json"));
        var path = Path.Combine(content, file);
        // The arguments select one of three modes: a non-empty find is replaced, an empty find
        // with "delete" removes the file, and an empty find with any other replacement leaves the
        // folder as written.
        if (find.Length > 0)
        {
            var text = File.ReadAllText(path);
            // Replace does nothing when the text is absent, so without this check a stale search
            // text would leave the file valid and the test would fail later with a misleading
            // reason.
            Assert.Contains(find, text);
            // Replace changes every occurrence, so a search text has to be long enough to match
            // just the entry meant.
            File.WriteAllText(path, text.Replace(find, replace));
        }
        else if (replace == "delete")
        {
            File.Delete(path);
        }
        return content;
    }

    /// <summary>
    /// The baseline for the refusals: since the unedited folder loads, a refusal in another test
    /// comes from its edit and not from the folder.
    /// </summary>
    [Fact]
    public void The_small_folder_itself_is_valid()
    {
        var content = GameContent.Load(Folder("levels.json", "", ""));
        Assert.Equal(2, content.Levels.Levels.Length);
    }

    [Theory]
    [InlineData("levels.json", "\"Element_1\": \"Fire\"", "\"Element_1\": \"Lava\"", "content/levels.json: levels[0]: Element_1: unknown element 'Lava' (expected None, Fire, Water, Earth, Air, Bat or Spider)")]
    [InlineData("levels.json", "\"Environment\": \"fire\"", "\"Environment\": \"moon\"", "content/levels.json: levels[0]: Environment: unknown environment 'moon' (expected one of fire)")]
    [InlineData("levels.json", "\"Environment\": \"fire\"", "\"Environment\": null", "content/levels.json: levels[0]: Environment: row 0 needs an environment: rows without one use the nearest earlier row's")]
    [InlineData("levels.json", "\"DifficultyValue\": 20", "\"DifficultyValue\": 150", "content/levels.json: levels[1]: DifficultyValue: 150 is out of range [0, 100]")]
    [InlineData("levels.json", "\"DifficultyValue\": 20", "\"DifficultyValue\": \"hard\"", "content/levels.json: levels[1]: DifficultyValue: expected a number, found a string (line 3)")]
    [InlineData("levels.json", "\"AlwaysWin\": false, ", "", "content/levels.json: levels[1]: AlwaysWin: required field is missing (line 3)")]
    [InlineData("levels.json", "\"AlwaysWin\": false", "\"AlwaysWin\": false, \"Bonus\": 3", "content/levels.json: levels[1]: Bonus: unknown field (line 3)")]
    [InlineData("levels.json", "\"NewItem\": \"water-form\"", "\"NewItem\": \"sword\"", "content/levels.json: levels[0]: NewItem: unknown item 'sword'")]
    [InlineData("levels.json", "", "delete", "content/levels.json: (file): (file): file not found at *")]
    [InlineData("levels.json", "] }", "", "content/levels.json: levels[2]: (value): malformed JSON: the file ends inside an unclosed object or list (line 4)")]
    [InlineData("items.json", "card-water", "card-lava", "content/items.json: items[0]: PlayerImg: unknown picture 'card-lava' (expected one of card-fire, card-water, card-earth, card-air, card-bat, card-spider)")]
    [InlineData("environments/fire.json", "\"id\": \"fire\"", "\"id\": \"lava\"", "content/environments/fire.json: environment: id: the id 'lava' differs from the file name 'fire'")]
    [InlineData("environments/fire.json", "\"sky\": \"#f6a06a\"", "\"sky\": \"orange\"", "content/environments/fire.json: palette: sky: 'orange' is not a colour of the form #rrggbb")]
    [InlineData("environments/fire.json", "\"kind\": \"saw\"", "\"kind\": \"laser\"", "content/environments/fire.json: obstacles[3]: kind: \"laser\" is not one of spikes, block, saw")]
    [InlineData("environments/fire.json", "\"count\": 5 },\n    { \"from\": [3, 12]", "\"count\": 0 },\n    { \"from\": [3, 12]", "content/environments/fire.json: pickups[0]: count: 0 is out of range [1, 60]")]
    public void A_broken_file_stops_the_load_with_one_message_naming_file_entry_and_field(string file, string find, string replace, string expected)
    {
        var folder = Folder(file, find, replace);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        // A trailing star means that only the text before it is compared. The missing file case
        // needs this because its message goes on with the path of a temporary directory, which
        // differs on each run.
        if (expected.EndsWith('*'))
        {
            Assert.StartsWith(expected[..^1], e.Message);
        }
        else
        {
            Assert.Equal(expected, e.Message);
        }
    }

    /// <summary>
    /// Has to equal the text in the shipped fire environment, including the line break and the four
    /// spaces before the second group, or the search in Folder finds nothing.
    /// </summary>
    private const string ShippedChoices = """
            { "center": [-2.5, 4], "rows": 2, "columns": 3, "spacing": 1.5 },
            { "center": [2.5, 4], "rows": 2, "columns": 3, "spacing": 1.5 }
        """;

    /// <summary>
    /// The cases shift known good groups. Centers at -2.5 and 2.5 are accepted, while -3.2 and 3.2
    /// with the same three columns and spacing put the facing edges 1.4 farther apart and are
    /// refused. Moving only the right group from 2.5 to 1.8 opens 0.7 more beside the right wall,
    /// and is refused too.
    /// </summary>
    [Theory]
    // The layout that let a player drive up the middle and choose nothing.
    [InlineData("""{ "center": [-2.4, 4], "rows": 2, "columns": 2, "spacing": 1.3 }, { "center": [2.4, 4], "rows": 2, "columns": 2, "spacing": 1.3 }""", true)]
    // Wide enough groups, but a gap in the middle a body fits through.
    [InlineData("""{ "center": [-3.2, 4], "rows": 2, "columns": 3, "spacing": 1.5 }, { "center": [3.2, 4], "rows": 2, "columns": 3, "spacing": 1.5 }""", true)]
    // Closed in the middle, open along the right wall.
    [InlineData("""{ "center": [-2.5, 4], "rows": 2, "columns": 3, "spacing": 1.5 }, { "center": [1.8, 4], "rows": 2, "columns": 3, "spacing": 1.5 }""", true)]
    // One row per group still spans the route; so do two groups one behind the other.
    [InlineData("""{ "center": [-2.5, 4], "rows": 1, "columns": 3, "spacing": 1.5 }, { "center": [2.5, 4], "rows": 1, "columns": 3, "spacing": 1.5 }""", false)]
    [InlineData("""{ "center": [0, 4], "rows": 1, "columns": 5, "spacing": 2 }, { "center": [0, 8], "rows": 1, "columns": 2, "spacing": 2 }""", false)]
    public void A_layout_that_lets_the_monster_past_both_choice_groups_is_refused(string choices, bool refused)
    {
        // Trim drops the indentation before the first group only; the indentation between the two
        // groups stays, as it does in the file.
        var folder = Folder("environments/fire.json", ShippedChoices.Trim(), choices);
        if (!refused)
        {
            // Acceptance has no value to compare: the test passes when the load doesn't throw.
            GameContent.Load(folder);
            return;
        }
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        // The message gives the x at which the route can be walked, and that number is left open
        // by checking only the text on either side of it.
        Assert.StartsWith("content/environments/fire.json: choices: center: the route can be walked past both choice groups without touching one (at x ", e.Message);
        Assert.EndsWith("so the element could never be chosen; let the two groups span the route's width", e.Message);
    }

    /// <summary>
    /// The two kinds have opposite rules: real enemies must stand in the pen and harmless ones in
    /// the arena. The pen covers x 12 to 21, so moving a rival from x 15 to 5 puts it outside, and
    /// moving a critter from x -6 to 16 puts it beyond the arena's edge at 12. The last case
    /// removes all three rivals together with their trailing comma, so the list stays valid JSON
    /// and the rule about the pen is what fails.
    /// </summary>
    [Theory]
    // A rival standing in the arena never passes the pen's door, which then never shuts.
    [InlineData("{ \"kind\": \"real\", \"at\": [15, 74]", "{ \"kind\": \"real\", \"at\": [5, 74]",
        "enemies[0]: at: a real enemy waits in the enemy pen (x 12 to 21, z 71 to 85) and comes in through its door; the door shuts only once every rival has passed it")]
    // A critter in the pen would appear there once its door has shut, locked in.
    [InlineData("{ \"kind\": \"harmless\", \"at\": [-6, 80]", "{ \"kind\": \"harmless\", \"at\": [16, 80]",
        "enemies[3]: at: a harmless enemy appears inside the arena (x -12 to 12, z 66 to 90) once the pen's door has shut")]
    [InlineData("""
            { "kind": "real", "at": [15, 74], "scale": 1.0 },
            { "kind": "real", "at": [18, 78], "scale": 1.0 },
            { "kind": "real", "at": [15, 82], "scale": 1.0 },
        """, "", "enemies: enemies: the arena needs at least one real enemy in its pen")]
    public void Enemies_placed_where_the_arena_door_could_never_shut_are_refused(string find, string replace, string expected)
    {
        // The multi-line search text starts with indentation from the raw string, which is dropped
        // here; the one-line cases are unaffected.
        var folder = Folder("environments/fire.json", find.TrimStart(), replace);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal("content/environments/fire.json: " + expected, e.Message);
    }

    /// <summary>
    /// A hazard's position is its middle. At x -0.5 with width 1.2 it reaches from -1.1 to 0.1 and
    /// so stands in the middle of the lane, whereas at -4.3 it reaches only from -4.9 to -3.7.
    /// Likewise spikes 10 wide at x 0 run from -5 to 5. The layout case also shows inheritance: row
    /// 1 names no environment, yet its layout is looked up in fire.
    /// </summary>
    [Theory]
    // A wall of spikes across the whole route, with no ride over it.
    [InlineData("environments/fire.json", "{ \"at\": [0, 18], \"size\": [1.6, 1, 1.6], \"kind\": \"spikes\" }", "{ \"at\": [0, 18], \"size\": [10, 1, 1.6], \"kind\": \"spikes\" }",
        "content/environments/fire.json: obstacles: at: no way from the start to the gate (z 58) keeps clear of the hazards and on the route: the farthest the monster gets is z 16.")]
    // A pickup beyond the route's wall.
    [InlineData("environments/fire.json", "{ \"from\": [-3, 12], \"to\": [-3, 24], \"count\": 5 }", "{ \"from\": [-9, 12], \"to\": [-9, 24], \"count\": 5 }",
        "content/environments/fire.json: pickups[0]: from: the pickup at x -9, z 12 cannot be reached without touching a hazard or leaving the route")]
    // More rivals in the pen than are ever sent through its door: the door would never shut.
    [InlineData("environments/fire.json", "\"numberOfEnemiesToSend\": 10", "\"numberOfEnemiesToSend\": 2",
        "content/environments/fire.json: arena: numberOfEnemiesToSend: the pen holds 3 rivals but only 2 are sent into the arena")]
    // A piece whose hazard stands in the middle, down which the monster walks to the gate.
    [InlineData("pieces.json", "{\"at\": [-4.3, 7], \"size\": [1.2, 1, 1.6], \"kind\": \"spikes\"}", "{\"at\": [-0.5, 7], \"size\": [1.2, 1, 1.6], \"kind\": \"spikes\"}",
        "content/pieces.json: pieces[0].obstacles[0]: at: the hazard reaches from x -1.1 to 0.1, into the middle of the lane")]
    // A piece whose ground stops short of its length.
    [InlineData("pieces.json", "\"length\": 14, \"route\": [{\"from\": [-5, 0], \"to\": [5, 14]}]", "\"length\": 14, \"route\": [{\"from\": [-5, 0], \"to\": [5, 12]}]",
        "content/pieces.json: pieces[0]: route: the ground must run from z 0 to the piece's length 14, it runs to 12")]
    [InlineData("environments/fire.json", "{\"id\": \"a\", \"pieces\": [\"straight-pairs\"", "{\"id\": \"a\", \"pieces\": [\"straight-pear\"",
        "content/environments/fire.json: layouts[0]: pieces: unknown piece 'straight-pear'")]
    [InlineData("levels.json", "\"Environment\": null,", "\"Environment\": null, \"Layout\": \"zz\",",
        "content/levels.json: levels[1]: Layout: the environment 'fire' has no layout 'zz' (it has a, b, c, d, e)")]
    public void A_lane_whose_gate_or_pickups_cannot_be_reached_or_whose_door_never_shuts_is_refused(string file, string find, string replace, string expected)
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Folder(file, find, replace)));
        // Only the start is compared, so a message may carry further detail after the expected
        // text.
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// The edit builds a pocket on the left. Two spike strips run from x -5 to -1.2, around z 4 and
    /// z 9.8, and a block from x -1.8 to -1.2 closes the side between them. Pickups at x -2.5 lie
    /// inside, while no hazard comes nearer the middle than -1.2, so the rule on a single piece's
    /// middle lane is kept.
    /// </summary>
    [Fact]
    public void A_layout_whose_pieces_together_hide_a_pickup_behind_hazards_is_refused_where_a_row_plays_it()
    {
        // Each piece is sound on its own shape; spikes from both walls leave the middle clear
        // but wall in the pickups along the sides of the first piece, which only its lane shows.
        var folder = Folder("pieces.json", "{\"at\": [-4.3, 7], \"size\": [1.2, 1, 1.6], \"kind\": \"spikes\"}",
            "{\"at\": [-3.1, 4], \"size\": [3.8, 1, 1.2], \"kind\": \"spikes\"}, {\"at\": [-3.1, 9.8], \"size\": [3.8, 1, 1.2], \"kind\": \"spikes\"}, {\"at\": [-1.5, 7], \"size\": [0.6, 1, 7], \"kind\": \"block\"}");
        // Folder edits a single file, so the level table is changed separately. Row 1 must play
        // layout a, since the expected message ties the fault to that row and its composed lane.
        var levels = Path.Combine(folder, "levels.json");
        File.WriteAllText(levels, File.ReadAllText(levels).Replace("\"Environment\": null,", "\"Environment\": null, \"Layout\": \"a\","));
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.StartsWith("content/levels.json levels[1] (environments/fire.json, layout a): pickups[0]: from: the pickup at x -2.5, z ", e.Message);
    }

    /// <summary>
    /// The spikes are as wide as the wall refused at z 18, but they cover z 37 to 39, inside the
    /// stretch the ride crosses. Together the two cases show that the ride makes the difference.
    /// </summary>
    [Fact]
    public void A_wall_of_hazards_that_a_ride_carries_the_monster_over_is_accepted()
    {
        // The fire route's ride runs from z 29 to 44 over its spikes; a wall under it is fair.
        GameContent.Load(Folder("environments/fire.json", "{ \"at\": [-2, 38], \"size\": [2.4, 1, 2], \"kind\": \"spikes\" }", "{ \"at\": [0, 38], \"size\": [10, 1, 2], \"kind\": \"spikes\" }"));
    }

    /// <summary>The small folder with the value at <paramref name="path"/> (e.g. "levels[0].Element_1") of one file set to JSON null.</summary>
    private static string FolderWithNull(string file, string path)
    {
        var folder = Folder(file, "", "");
        string full = Path.Combine(folder, file);
        // Comments and trailing commas are allowed because the parser throws on both by default,
        // and the content files may hold them.
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(full), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Puts a dot before each index so that one split yields both names and indexes:
        // levels[0].Element_1 becomes levels, [0] and Element_1.
        var parts = path.Replace("[", ".[").Split('.');
        var node = root;
        // Stops one part early, at the parent, because the last part has to be assigned there and
        // not read.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            node = parts[i].StartsWith('[') ? node[int.Parse(parts[i][1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[parts[i]]!;
        }
        string last = parts[^1];
        // Assigning null stores an explicit JSON null and doesn't remove the entry. A list keeps
        // its length, and a name the object lacks is added with a null value.
        if (last.StartsWith('['))
        {
            node[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = null;
        }
        else
        {
            node[last] = null;
        }
        File.WriteAllText(full, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return folder;
    }

    /// <summary>
    /// The middle of each message shows how a place is named: a field at the top of a file is
    /// listed under (root), an entry that is itself null has (value) for its field, and a null
    /// deeper in an entry keeps its index, as in points[1].
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels", "(root): levels: expected a list")]
    [InlineData("levels.json", "levels[1]", "levels[1]: (value): expected an object")]
    [InlineData("levels.json", "levels[0].Element_1", "levels[0]: Element_1: expected a string")]
    [InlineData("items.json", "items[0].id", "items[0]: id: expected a string")]
    [InlineData("environments/fire.json", "palette", "(root): palette: expected an object")]
    [InlineData("environments/fire.json", "route", "(root): route: expected a list")]
    [InlineData("environments/fire.json", "obstacles[0].size", "obstacles[0]: size: expected a list")]
    [InlineData("environments/fire.json", "paths[0].points[1]", "paths[0]: points[1]: expected a list")]
    [InlineData("environments/fire.json", "arena.size", "arena: size: expected a list")]
    [InlineData("environments/fire.json", "decor", "(root): decor: expected a list")]
    [InlineData("environments/fire.json", "subLevels[0].active", "subLevels[0]: active: expected a list")]
    [InlineData("environments/fire.json", "multipliers.values", "multipliers: values: expected a list")]
    [InlineData("environments/fire.json", "barrels[0].at", "barrels[0]: at: expected a list")]
    [InlineData("environments/fire.json", "enemies[0]", "enemies[0]: (value): expected an object")]
    [InlineData("environments/fire.json", "element", "(root): element: expected a string")]
    [InlineData("settings.json", "adSdkKey", "(root): adSdkKey: expected a string")]
    [InlineData("environments/fire.json", "decor[0].at[1]", "decor[0]: at[1]: expected a list")]
    [InlineData("environments/fire.json", "palette.sky", "palette: sky: expected a string")]
    public void A_null_anywhere_is_one_message_naming_file_entry_and_field(string file, string path, string expected)
    {
        var folder = FolderWithNull(file, path);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        // The comparison stops before the line number, because writing the parsed tree back lays
        // the file out afresh and moves its lines.
        Assert.StartsWith($"content/{file}: {expected}, found null (line ", e.Message);
    }

    /// <summary>
    /// The counterpart of the refusals: a null in these fields must not stop the load. The item
    /// table here has no Enviornment field, so that case adds one holding null.
    /// </summary>
    [Theory]
    [InlineData("environments/fire.json", "palette.fog")]
    [InlineData("levels.json", "levels[0].NewItem")]
    [InlineData("items.json", "items[0].Enviornment")]
    public void A_null_where_the_field_is_optional_is_accepted(string file, string path)
    {
        var content = GameContent.Load(FolderWithNull(file, path));
        Assert.Equal(2, content.Levels.Levels.Length);
    }

    /// <summary>
    /// A lenient enum parse would take several of these: a comma list, surrounding spaces, a number
    /// or another letter case. The loader must refuse them, and the message must quote the name
    /// unchanged, spaces included.
    /// </summary>
    [Theory]
    [InlineData("Fire,Water")]
    [InlineData(" Fire ")]
    [InlineData("fire")]
    [InlineData("3")]
    [InlineData("Fire|Water")]
    [InlineData("")]
    public void Element_names_are_taken_exactly_as_written(string name)
    {
        var folder = Folder("levels.json", "\"Element_1\": \"Fire\"", $"\"Element_1\": \"{name}\"");
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal($"content/levels.json: levels[0]: Element_1: unknown element '{name}' (expected None, Fire, Water, Earth, Air, Bat or Spider)", e.Message);
    }

    /// <summary>
    /// The expected counts include what the shipped file already holds. 1667 entries of 60 make
    /// 100020 pickups, and the file's own 20 bring them to 100040; the enemies gain 6 and the pads
    /// 5 in the same way. Adding to those lists in the fire environment therefore changes these
    /// numbers.
    /// </summary>
    public static TheoryData<string, string, string> Floods => new()
    {
        { "\"pickups\": [", string.Concat(Enumerable.Repeat("{ \"from\": [0, 12], \"to\": [0, 20], \"count\": 60 },", 1667)), "pickups: count: 100040 pickups; an environment may have at most 500" },
        { "\"enemies\": [", string.Concat(Enumerable.Repeat("{ \"kind\": \"harmless\", \"at\": [0, 70] },", 100_000)), "enemies: enemies: 100006 enemies; an environment may have at most 100" },
        { "\"values\": [", string.Concat(Enumerable.Repeat("2, ", 100_000)), "multipliers: values: 100005 multiplier pads; an environment may have at most 50" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void An_environment_flooded_with_entries_is_refused_with_its_count(string find, string insert, string expected)
    {
        // The search text is the list's opening, which is kept with the flood placed right behind
        // it. Each inserted entry ends in a comma, so the file's own entries can follow.
        var folder = Folder("environments/fire.json", find, find + insert);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal("content/environments/fire.json: " + expected, e.Message);
    }

    [Fact]
    public void A_folder_without_a_level_table_names_the_level_table()
    {
        var folder = Folder("levels.json", "", "delete");
        // Now both the level table and the environments are missing, and the message must still be
        // about the level table.
        Directory.Delete(Path.Combine(folder, "environments"), recursive: true);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal($"content/levels.json: (file): (file): file not found at {Path.Combine(folder, "levels.json")}", e.Message);
    }

    [Fact]
    public void The_first_content_folder_found_is_used_even_when_it_is_incomplete()
    {
        // A broken install beside the app, and a complete content folder further up.
        var top = Directory.CreateTempSubdirectory("elemorph-locate-").FullName;
        // This folder has a level table and the nearer one doesn't, so a search that skipped
        // folders lacking that file would wrongly end up here.
        Directory.CreateDirectory(Path.Combine(top, "content", "environments"));
        File.WriteAllText(Path.Combine(top, "content", "levels.json"), Levels);
        string app = Path.Combine(top, "install", "bin");
        Directory.CreateDirectory(app);
        string broken = Path.Combine(top, "install", "content");
        Directory.CreateDirectory(broken);

        // The start directory install/bin has no content folder of its own, so the search has to
        // look in its parent, and it must stop there before it turns to the second start
        // directory.
        Assert.Equal(broken, GameContent.Search([app, top]));
        var e = Assert.Throws<ContentException>(() => GameContent.Load(GameContent.Search([app, top])));
        // The path in the message belongs to the nearer folder, which shows that the load reports
        // the incomplete install and doesn't fall back to the other folder.
        Assert.StartsWith("content/levels.json: (file): (file): file not found at " + broken, e.Message);
    }
}
