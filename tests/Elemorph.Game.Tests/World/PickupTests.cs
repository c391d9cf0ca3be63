/*
 * Checks the life of a pickup: registering with Gameplay, taking the look of an element, and
 * leaving the list when collected, which can open the arena. Most tests use a small Fixture scene
 * with a Gameplay, an ElementControl group and three pickups. The fixture does not step the world,
 * so each test decides when the first frame happens, and that is when pickups enter allElements.
 * The route test plays a shipped level with the autoplay bot instead.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.World;

public class PickupTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World = new GameWorld();
            World.Load(scene =>
            {
                Gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
                var groupObj = new SceneObject(scene, "Group");
                Group = groupObj.AddComponent<ElementControl>();
                Group.txt = new SceneObject(scene, "Label", groupObj.Transform).AddComponent<Text>();
                Active = PickupFactory.Create(scene, groupObj.Transform, Vector3.Zero, ElementType.Earth);
                var hidden = new SceneObject(scene, "Hidden", groupObj.Transform);
                // It starts as Bat so that a selection reaching it by mistake would show, except
                // when Bat itself is selected.
                Hidden = PickupFactory.Create(scene, hidden.Transform, new Vector3(2, 0, 0), ElementType.Bat);
                // The parent is switched off, not the pickup, so activating that parent later is
                // what brings the pickup to its first frame.
                hidden.SetActive(false);
                // Placed outside the group, so a selection on the group leaves it alone.
                Loose = PickupFactory.Create(scene, scene.CreateObject("Route").Transform, new Vector3(0, 0, 5), ElementType.None);
            });
        }

        public GameWorld World { get; }
        public Gameplay Gameplay { get; private set; } = null!;
        public ElementControl Group { get; private set; } = null!;
        public elementScript Active { get; private set; } = null!;
        public elementScript Hidden { get; private set; } = null!;
        public elementScript Loose { get; private set; } = null!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Fails unless exactly one of the six models is active, so it also catches two looks shown
    /// together. It cannot be used where all of them should be hidden.
    /// </summary>
    private static SceneObject? Shown(elementScript p)
    {
        SceneObject?[] models = [p.FireModel, p.IceModel, p.EarthModel, p.AirModel, p.BatModel, p.SpiderModel];
        var shown = models.Where(m => m!.ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    [Fact]
    public void Route_pickups_look_neutral_until_the_choice_then_take_the_chosen_elements_look()
    {
        using var world = FlowDriver.Start(row: 0);
        // A NeutralModel marks a route pickup; choice pickups have none.
        var route = world.Gameplay.allElements.Where(p => p.NeutralModel is not null).ToList();
        Assert.NotEmpty(route);
        Assert.All(route, p => Assert.True(p.NeutralModel!.ActiveSelf && !p.FireModel!.ActiveSelf, $"{p.SceneObject.Path} does not look neutral"));
        // No choice pickup looks neutral: each shows the element it offers.
        Assert.All(world.Gameplay.allElements.Where(p => p.NeutralModel is null), p => Assert.NotNull(Shown(p)));

        var bot = new Elemorph.Game.Autoplay.AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the choice", () => world.Gameplay.PlayertypeElement != ElementType.None, 60f);
        world.Step();
        var chosen = world.Gameplay.PlayertypeElement;
        // The list is filtered again because pickups collected on the way have left it.
        Assert.All(world.Gameplay.allElements.Where(p => p.NeutralModel is not null), p =>
        {
            Assert.False(p.NeutralModel!.ActiveSelf);
            Assert.Equal(chosen, p.elementType);
            Assert.NotNull(Shown(p));
        });
    }

    /// <summary>
    /// None is the special row: it borrows the Fire label and model, yet the pickup's elementType
    /// stays None.
    /// </summary>
    [Theory]
    [InlineData(ElementType.None, "FireModel", "Fire")]
    [InlineData(ElementType.Fire, "FireModel", "Fire")]
    [InlineData(ElementType.Water, "IceModel", "Ice")]
    [InlineData(ElementType.Earth, "EarthModel", "Earth")]
    [InlineData(ElementType.Air, "AirModel", "Air")]
    [InlineData(ElementType.Bat, "BatModel", "Bat")]
    [InlineData(ElementType.Spider, "SpiderModel", "Spider")]
    public void Selecting_an_element_labels_the_group_and_shows_that_model_on_its_active_pickups(ElementType element, string model, string label)
    {
        using var f = new Fixture();
        f.Group.showText = true;
        f.Group.selectElement(element);
        Assert.Equal(label, f.Group.txt!.Value);
        Assert.True(f.Group.txt.Enabled);
        Assert.Equal(element, f.Active.elementType);
        Assert.Equal(model, Shown(f.Active)!.Name);
        Assert.Equal(ElementType.Bat, f.Hidden.elementType);
    }

    [Fact]
    public void A_value_above_Spider_hides_every_model_and_keeps_the_label()
    {
        using var f = new Fixture();
        f.Group.selectElement(ElementType.Bat);
        // Bat is selected first so that there is a label to keep and a visible model to hide. The
        // value 9 is still stored as the element type.
        f.Group.selectElement((ElementType)9);
        Assert.Equal("Bat", f.Group.txt!.Value);
        Assert.Equal((ElementType)9, f.Active.elementType);
        Assert.False(f.Active.BatModel!.ActiveSelf);
    }

    [Fact]
    public void The_label_is_hidden_from_creation_so_a_selection_on_the_first_frame_stands()
    {
        using var f = new Fixture();
        Assert.False(f.Group.txt!.Enabled);
        f.Group.showText = true;
        f.Group.selectElement(ElementType.Air);
        // Two steps run the first-frame code after the selection, which must not switch the label
        // off again.
        f.World.Step(2);
        Assert.True(f.Group.txt.Enabled);
    }

    [Fact]
    public void Pickups_register_on_their_first_active_frame_in_order()
    {
        using var f = new Fixture();
        Assert.Empty(f.Gameplay.allElements);
        f.World.Step();
        Assert.Equal([f.Active, f.Loose], f.Gameplay.allElements);
        f.Hidden.Transform.Parent!.SceneObject.SetActive(true);
        f.World.Step();
        // Hidden comes last although it was created before Loose, because order follows the first
        // active frame and creation order only decides within one frame.
        Assert.Equal([f.Active, f.Loose, f.Hidden], f.Gameplay.allElements);
        Assert.Equal("BatModel", Shown(f.Hidden)!.Name);
    }

    [Fact]
    public void A_wrong_pickup_is_destroyed_but_stays_listed_and_counted()
    {
        using var f = new Fixture();
        f.World.Step();
        f.Active.wrong();
        Assert.False(f.Active.IsAlive());
        Assert.Contains(f.Active, f.Gameplay.allElements);
        // The destroyed pickup is of type Earth and still listed, so with Earth chosen it counts
        // as one left to collect and keeps the arena closed.
        f.Gameplay.PlayertypeElement = ElementType.Earth;
        f.Loose.gotCollected();
        // Two seconds is longer than the 1.1 that suffices in the next test, so a closed arena
        // here is not just a delayed one.
        f.World.Seconds(2f);
        Assert.False(f.Gameplay.KilledAllEnemy);
    }

    [Fact]
    public void Collecting_the_last_pickup_of_the_chosen_element_opens_the_arena_and_leaves_the_burst_behind()
    {
        using var f = new Fixture();
        f.World.Step();
        f.Gameplay.PlayertypeElement = ElementType.Fire;
        f.Active.ChangeElementType(ElementType.Fire);
        f.Loose.ChangeElementType(ElementType.Fire);
        // Taken before collecting, since the burst is detached and must outlive the destroyed
        // pickup.
        var burst = f.Loose.burstEffect!;
        f.Loose.gotCollected();
        // Waits longer than the opening delay while Active, also Fire, is still listed. This shows
        // that the arena waits for the last matching pickup.
        f.World.Seconds(1.2f);
        Assert.False(f.Gameplay.KilledAllEnemy);
        f.Active.gotCollected();
        Assert.DoesNotContain(f.Loose, f.Gameplay.allElements);
        Assert.False(f.Loose.IsAlive());
        Assert.True(burst.IsAlive());
        Assert.Null(burst.Transform.Parent);
        f.World.Seconds(1.1f);
        Assert.True(f.Gameplay.KilledAllEnemy);
        // By now 3.8 seconds have passed since Loose was collected (1.2 + 1.1 + 1.5), and its
        // burst must have removed itself.
        f.World.Seconds(1.5f);
        Assert.False(burst.IsAlive());
    }
}
