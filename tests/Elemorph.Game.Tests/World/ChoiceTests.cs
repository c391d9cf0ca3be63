using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Players;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.World;

/// <summary>The element is decided at a choice group, however the player sets off.</summary>
public class ChoiceTests
{

    // A new player's first try: tap, then hold W and never let go.
    private const string HoldForward = """
        0.50 down 270 700
        0.55 up 270 700
        1.00 key W down
        12.00 key W up
        """;

    [Theory]
    [MemberData(nameof(GameWorld.ShippedRows), MemberType = typeof(GameWorld))]
    public void Holding_forward_from_the_start_decides_the_element_at_a_choice_group(int row)
    {
        using var world = new GameWorld(new GameRandom(4));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        world.Play(HoldForward);
        world.Until("the level scene", () => world.Scene.BuildIndex == 1 && Gameplay.i?._player is not null, 3f);
        var gameplay = world.Gameplay;
        var player = gameplay._player!;
        var offered = new[] { gameplay.Choise1!, gameplay.Choise2! };
        world.Until("the element to be decided", () => player.monsterChangedOnce, 12f);

        Assert.NotEqual(ElementType.None, player.MonsterType);
        Assert.Equal(player.MonsterType, gameplay.PlayertypeElement);
        // It is the element one of the two groups offered, and the monster took its form.
        Assert.Contains(offered, g => ElementControl.LabelFor(player.MonsterType) == g.txt!.Value);
        Assert.NotNull(player.GetActiveAnim());
        Assert.True(player.Transform.Position.Z < 8f, $"the element was decided at z {player.Transform.Position.Z}, past the choice groups");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    /// <summary>The monster, a pickup of no element on its way, and a choice group farther on.</summary>
    private sealed class LaneFirst : IDisposable
    {
        public LaneFirst()
        {
            Scene = new PlayerScene((scene, s) =>
            {
                Lane = PlayerScene.Pickup(scene, new Vector3(0f, 0f, 3f), ElementType.None);
                Later = PlayerScene.Pickup(scene, new Vector3(0f, 0f, 20f), ElementType.None);
                var group = new SceneObject(scene, "Choise1");
                group.Transform.Position = new Vector3(0f, 0f, 9f);
                Choice = PickupFactory.Create(scene, group.Transform, Vector3.Zero, ElementType.None);
                var control = group.AddComponent<ElementControl>();
                s.Gameplay.Choise1 = control;
            });
            Scene.Gameplay.Choise1!.selectElement(ElementType.Earth);
        }

        public PlayerScene Scene { get; }

        public elementScript Lane { get; private set; } = null!;

        public elementScript Later { get; private set; } = null!;

        public elementScript Choice { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_pickup_of_no_element_touched_first_is_collected_and_leaves_the_choice_to_the_group()
    {
        using var f = new LaneFirst();
        var player = f.Scene.Player;
        var gameplay = f.Scene.Gameplay;
        f.Scene.Steer(0f, 1f);
        f.Scene.World.Until("the lane pickup", () => !f.Lane.IsAlive(), 3f);
        f.Scene.World.Step();

        // Collected and counted, but the monster is still undecided and keeps its neutral form.
        Assert.False(player.monsterChangedOnce);
        Assert.Equal(ElementType.None, player.MonsterType);
        Assert.Equal(ElementType.None, gameplay.PlayertypeElement);
        Assert.Equal(1, player.collectedPoints);
        Assert.DoesNotContain(f.Lane, gameplay.allElements);

        f.Scene.World.Until("the choice group", () => !f.Choice.IsAlive(), 3f);
        Assert.Equal(ElementType.Earth, player.MonsterType);
        Assert.Equal(ElementType.Earth, gameplay.PlayertypeElement);
        // The rest of the lane became the chosen element's and is collected as such.
        Assert.Equal(ElementType.Earth, f.Later.elementType);
        f.Scene.World.Until("the later pickup", () => !f.Later.IsAlive(), 3f);
        Assert.Equal(3, player.collectedPoints);
        Assert.Equal(0, f.Scene.World.Runtime.ErrorCount);
    }
}
