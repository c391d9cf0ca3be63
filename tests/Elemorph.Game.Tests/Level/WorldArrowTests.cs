using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Level;

/// <summary>The arrow that shows once the arena is cleared, in every shipped environment.</summary>
public class WorldArrowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(13)]
    public void Once_the_arena_is_cleared_the_arrow_points_down_the_end_lane(int row)
    {
        using var world = new GameWorld(new GameRandom((ulong)(row + 3)));
        world.Settings.SetInt(Game.Level.StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the world arrow", () => Game.Level.Gameplay.i?.WorldArrow is { ActiveInHierarchy: true }, 180f);
        var arrow = world.Gameplay.WorldArrow!;
        for (int k = 0; k < 4; k++)
        {
            world.Seconds(0.5f);
            // The lane runs along +z in every environment; the arrow's head leads that way.
            var head = arrow.FindChild("Head")!.Transform.Position - arrow.FindChild("Shaft")!.Transform.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(head with { Y = 0f }), Vector3.UnitZ) > 0.999f, $"the arrow points along {head} at {world.Runtime.Clock.Time:0.0} s");
        }
    }
}
