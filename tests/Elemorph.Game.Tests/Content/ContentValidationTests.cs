using Elemorph.Engine.Content;
using Elemorph.Game.Content;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Content;

public class ContentValidationTests
{
    [Fact]
    public void Every_shipped_file_loads_and_validates()
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        Assert.NotEmpty(content.Levels.Levels);
        Assert.NotEmpty(content.Environments);
        foreach (var row in content.Levels.Levels)
        {
            Assert.True(row.Environment is not null || row != content.Levels.Levels[0]);
        }
        foreach (var env in content.Environments.Keys)
        {
            // Every environment builds without a fault in a real scene.
            using var world = new GameWorld();
            var file = content.Environments[env];
            world.Load(scene => EnvironmentBuilder.Build(scene, null, file));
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

    private const string Items = """
        { "items": [ { "id": "water-form", "Player": "monster-water", "PlayerImg": "card-water", "PreviousElementImg": "icon-fire", "ElementImg": "icon-water" } ] }
        """;

    /// <summary>A small content folder: two rows, one item and the shipped fire environment, with one file edited.</summary>
    private static string Folder(string file, string find, string replace)
    {
        var dir = Directory.CreateTempSubdirectory("elemorph-content-").FullName;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "environments"));
        File.WriteAllText(Path.Combine(content, "levels.json"), Levels);
        File.WriteAllText(Path.Combine(content, "items.json"), Items);
        File.Copy(Path.Combine(GameContent.LocateDirectory(), "environments", "fire.json"), Path.Combine(content, "environments", "fire.json"));
        var path = Path.Combine(content, file);
        if (find.Length > 0)
        {
            var text = File.ReadAllText(path);
            Assert.Contains(find, text);
            File.WriteAllText(path, text.Replace(find, replace));
        }
        else if (replace == "delete")
        {
            File.Delete(path);
        }
        return content;
    }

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
        if (expected.EndsWith('*'))
        {
            Assert.StartsWith(expected[..^1], e.Message);
        }
        else
        {
            Assert.Equal(expected, e.Message);
        }
    }
}
