/*
 * Checks how a Gameplay component sets itself up from a table of level rows and a stored level
 * index: which row plays, which environment gets built and which two elements the choice labels
 * offer. A test builds a Fixture, which seeds the settings, loads a scene with the component and
 * its two label groups, and steps one frame. The test then reads the result from the component,
 * the settings, the scene or the recorded random requests. Gameplay.CurrentLevel is read through
 * the type, so it is shared by whatever worlds run in the process.
 */
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Level;

public class LevelSetupTests
{
    /// <summary>A level controller over a synthetic table whose environments record which one was built.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(level[] rows, int? storedLevel = null, bool instantiate = true, IRandom? random = null)
        {
            // The index is stored before the world exists, because the row has been chosen by the
            // time this constructor returns. With a null storedLevel the key is left unset, which
            // is the fresh-store case.
            var settings = new MemorySettingsStore();
            if (storedLevel is { } s)
            {
                settings.SetInt(StoredKeys.CurrentLevel, s);
            }
            World = new GameWorld(random, settings);
            World.Load(scene =>
            {
                Gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
                // The rows are assigned after AddComponent, so setup can read them only once this
                // line has run; the step after the callback gives it a frame before a test looks.
                Gameplay.levelM = new LevelManager { Levels = rows };
                Gameplay.InstanciateEnvironment = instantiate;
                Gameplay.Choise1 = Group(scene, "Choise1");
                Gameplay.Choise2 = Group(scene, "Choise2");
            });
            World.Step();
        }

        public GameWorld World { get; }

        public Gameplay Gameplay { get; private set; } = null!;

        public void Dispose() => World.Dispose();

        private static ElementControl Group(Scene scene, string name)
        {
            var obj = new SceneObject(scene, name);
            var labelObj = new SceneObject(scene, "Label", obj.Transform);
            var control = obj.AddComponent<ElementControl>();
            control.txt = labelObj.AddComponent<Text>();
            return control;
        }
    }

    /// <summary>
    /// The built object carries the template's name, so a test can tell from BuiltEnvironment which
    /// row's environment was used.
    /// </summary>
    private static Template Env(string name) => new(name, (scene, parent) => new SceneObject(scene, name, parent));

    /// <summary>
    /// 42 and true are distinctive values, so finding them on the component shows they were copied
    /// from the row.
    /// </summary>
    private static level Row(Template? env = null, ElementType e1 = ElementType.None, ElementType e2 = ElementType.None, bool text = true) =>
        new() { Environment = env, Element_1 = e1, Element_2 = e2, showElementText = text, DifficultyValue = 42, AlwaysWin = true };

    [Fact]
    public void A_fresh_store_plays_row_zero_and_copies_its_settings()
    {
        var rows = new[] { Row(Env("env0")), Row(Env("env1")) };
        using var f = new Fixture(rows);
        Assert.Equal(0, Gameplay.CurrentLevel);
        Assert.Equal("env0", f.Gameplay.BuiltEnvironment?.Name);
        Assert.Equal(42f, f.Gameplay.DifficultyValue);
        Assert.True(f.Gameplay.AlwaysWin);
    }

    /// <summary>
    /// With environments on rows 0 and 3 and row 5 stored, the search passes the empty rows 5 and 4
    /// and stops at env3. The last case shows it never looks forward: row 0 has none, so nothing is
    /// built although rows 1 to 5 have one.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, false, true, false, false }, 5, "env3")]
    [InlineData(new[] { true, false, false, false, false, false }, 5, "env0")]
    [InlineData(new[] { true, true, false, false, false, false }, 0, "env0")]
    [InlineData(new[] { false, true, true, true, true, true }, 0, null)]
    public void An_unset_environment_falls_back_to_the_nearest_earlier_row_or_row_zero(bool[] hasEnv, int stored, string? expected)
    {
        var rows = hasEnv.Select((has, k) => Row(has ? Env("env" + k) : null)).ToArray();
        using var f = new Fixture(rows, stored);
        Assert.Equal(expected, f.Gameplay.BuiltEnvironment?.Name);
    }

    [Fact]
    public void With_instantiation_off_no_environment_is_built()
    {
        using var f = new Fixture([Row(Env("env0"))], instantiate: false);
        Assert.Null(f.Gameplay.BuiltEnvironment);
        // The scene is searched as well, so an environment that was built but not recorded would
        // also fail the test.
        Assert.Null(f.World.Scene.Find("env0"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_stored_index_outside_the_table_plays_the_nearest_row_and_keeps_the_stored_value(int stored)
    {
        var rows = new[] { Row(Env("env0")), Row(Env("env1")), Row(Env("env2")) };
        using var f = new Fixture(rows, stored);
        // The index is held to the table's ends for play: with three rows, 7 and 99 give env2 and
        // -3 gives env0. The store keeps the raw number.
        string expected = stored < 0 ? "env0" : "env2";
        Assert.Equal(expected, f.Gameplay.BuiltEnvironment?.Name);
        Assert.Equal(stored, f.World.Settings.GetInt(StoredKeys.CurrentLevel, 0));
    }

    [Fact]
    public void The_first_pick_never_draws_the_last_pool_entry_so_spider_is_four_in_twenty_nine()
    {
        var counts = new Dictionary<ElementType, int>();
        // Scripting each index from 0 to 28 once walks the whole range of the first draw, so the
        // counts are exact odds: five elements at 5 plus Spider at 4 make 29.
        for (int index = 0; index < 29; index++)
        {
            var random = new ScriptedRandom().Then(index, 0);
            using var f = new Fixture([Row(Env("e"))], random: random);
            var offered = f.Gameplay.Choise1!.txt!.Value;
            var e = LabelToElement(offered);
            counts[e] = counts.GetValueOrDefault(e) + 1;
            Assert.Equal((0, 29, true), random.Requests[0]);
            // The second draw has the smaller range of 24 whatever element came first, because the
            // first pick's entries have left the pool.
            Assert.Equal((0, 24, true), random.Requests[1]);
        }
        Assert.Equal(4, counts[ElementType.Spider]);
        foreach (var e in new[] { ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat })
        {
            Assert.Equal(5, counts[e]);
        }
    }

    /// <summary>
    /// Water is labelled "Ice". Unmatched labels land on Spider, so an unexpected one would push
    /// its count past four and fail the test.
    /// </summary>
    private static ElementType LabelToElement(string label) => label switch
    {
        "Fire" => ElementType.Fire,
        "Ice" => ElementType.Water,
        "Earth" => ElementType.Earth,
        "Air" => ElementType.Air,
        "Bat" => ElementType.Bat,
        _ => ElementType.Spider,
    };

    [Fact]
    public void Rows_of_None_and_None_always_offer_two_different_elements()
    {
        // Forty seeds vary both draws through the real generator, where scripted indices would
        // cover just one pairing each.
        for (ulong seed = 1; seed <= 40; seed++)
        {
            using var f = new Fixture([Row(Env("e"))], random: new GameRandom(seed));
            Assert.NotEqual(f.Gameplay.Choise1!.txt!.Value, f.Gameplay.Choise2!.txt!.Value);
        }
    }

    [Fact]
    public void A_row_of_Fire_and_None_offers_Fire_and_the_second_pick_even_when_both_draws_are_made()
    {
        // First pick index 1 (Water); the second draws from the pool without Water: index 0 is Fire.
        var random = new ScriptedRandom().Then(1, 0);
        // Element_1 is fixed to Fire, so the first draw's Water is discarded for the label, yet it
        // still shapes the second draw's pool. That is how both labels can read Fire.
        using var f = new Fixture([Row(Env("e"), ElementType.Fire, ElementType.None)], random: random);
        Assert.Equal("Fire", f.Gameplay.Choise1!.txt!.Value);
        Assert.Equal("Fire", f.Gameplay.Choise2!.txt!.Value);
        Assert.Equal(2, random.Requests.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_row_decides_whether_the_choice_labels_show(bool showText, bool labelShown)
    {
        using var f = new Fixture([Row(Env("e"), ElementType.Water, ElementType.Bat, showText)]);
        Assert.Equal(labelShown, f.Gameplay.Choise1!.txt!.Enabled);
        Assert.Equal(labelShown, f.Gameplay.Choise2!.txt!.Enabled);
        // Further frames must not switch the labels back, and a hidden label still holds its text.
        f.World.Step(3);
        Assert.Equal(labelShown, f.Gameplay.Choise1!.txt!.Enabled);
        Assert.Equal("Ice", f.Gameplay.Choise1.txt.Value);
        Assert.Equal("Bat", f.Gameplay.Choise2.txt.Value);
    }
}
