/*
 * Lets the autoplay bot play a level from the first tap to the arena and checks the progress HUD
 * against the player's own state along the way. The bot acts through the host's BeforeFrame hook,
 * while the Until condition doubles as a per-poll checker that also decides when to stop. Values
 * carried between polls let the test judge how the count and bar change, not just what they show.
 */
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

/// <summary>The HUD's lane count and evolution bar as the bot plays shipped levels.</summary>
public class ProgressHudTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_lane_count_follows_every_pickup_and_the_evolution_bar_only_fills(int row)
    {
        using var world = FlowDriver.Start(row: row);
        var hud = world.Scene.FindObjectOfType<ProgressHud>()!;
        var player = world.Scene.FindObjectOfType<Player>()!;
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the first tap", () => player.StartGame, 5f);
        world.Step();
        Assert.True(hud.root!.ActiveSelf, "the progress does not show after the first tap");
        Assert.False(hud.pickupsLabel!.SceneObject.ActiveSelf, "a count shows before an element is chosen");

        int total = -1, lastCollected = 0;
        float lastFill = 0f;
        int stage = player.MonsterLevel;
        world.Until("the arena", () =>
        {
            var g = Gameplay.i!;
            if (g.PlayertypeElement != Player.ElementType.None && !g.inIOZone)
            {
                var (collected, shownTotal) = hud.Pickups;
                // A total of -1 means none has been read yet. The first poll on the lane fixes it,
                // and later polls must show the same number.
                if (total < 0)
                {
                    total = shownTotal;
                }
                Assert.Equal(player.collectedPoints, collected);
                Assert.Equal(total, shownTotal);
                Assert.Equal($"{collected} / {total} COLLECTED", hud.pickupsLabel.Value);
                // The count may stay or rise by one between polls, so a lost pickup or a jump of
                // two fails here.
                Assert.InRange(collected - lastCollected, 0, 1);
                lastCollected = collected;
            }
            // The bar fills toward the next stage and only starts again when the stage changes.
            float fill = hud.evolutionBar!.Value;
            // A drop is accepted when the stage differs from the previous poll's; 1e-4 absorbs
            // float rounding.
            Assert.True(fill >= lastFill - 1e-4f || player.MonsterLevel != stage, $"the bar fell from {lastFill} to {fill} at stage {stage}");
            (lastFill, stage) = (fill, player.MonsterLevel);
            return g.inIOZone;
        }, 120f);
        Assert.True(total > 0, "no count was shown on the lane");
        Assert.Equal(total, lastCollected);
        world.Step();
        Assert.False(hud.pickupsLabel.SceneObject.ActiveSelf, "the lane count stays up in the arena");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
