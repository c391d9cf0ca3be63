using System.Numerics;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// The monster's health bar, shown from its first bite, as the view draws it: on the lane just
/// over its head (not up where the hazards ahead are), in the arena just over its number.
/// </summary>
public class HealthBarTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_health_bar_sits_over_the_monsters_head_on_the_lane_and_over_its_number_in_the_arena(int width, int height)
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        game.Runtime.Screen.Resize(width, height);
        // The newcomer takes the hazards as they come, so the bar shows on the lane.
        game.Bot = new AutoplayBot(AutoplayProfile.Newcomer);
        Assert.True(game.Host.RunUntil(() => Player() is { PlayerHealthBar.SceneObject.ActiveInHierarchy: true }, 120f),
            $"the monster was never hurt on the lane ({game.Bot.Activity})");
        var faults = new FaultLog();
        int lane = 0, arena = 0;
        var boxes = new List<UiBox>();
        bool Sample()
        {
            var player = Player();
            var g = Gameplay.i;
            if (player is null || g is null || g.won || player.isDead)
            {
                return true;
            }
            if (!Bar(game, player, out var bar) || !game.Project(player.Transform.Position, out var feet, out _, out float ppu))
            {
                return false;
            }
            float scale = player.Transform.LocalScale.Y;
            float body = 1.3f * scale * ppu;
            string at = $"{game.Runtime.Clock.Time:0.00} s";
            boxes.Clear();
            UiBoxes.CollectWorld(game.Runtime.Ui, game.Project, boxes);
            var number = LaidOutGame.PlayerNumber(boxes);
            if (!g.inIOZone)
            {
                lane++;
                // Just over the head: above the feet, within half a body of the body's top, across from the middle.
                float overHead = bar.Y - (feet.Y + body);
                if (bar.Y < feet.Y + body * 0.5f || overHead > body * 0.5f || MathF.Abs(bar.Center.X - feet.X) > body)
                {
                    faults.Add($"{at} on the lane: the bar {bar} is not just over the head (feet {feet}, body {body:0} px)");
                }
            }
            else if (number.Path is not null && g.Enemies.Count > 0)
            {
                arena++;
                var n = number.Rect;
                // Just over the number: clear of it, less than half its height above it, centred on it.
                float above = bar.Y - (n.Y + n.Height);
                if (above < -2f || above > n.Height * 0.5f || MathF.Abs(bar.Center.X - n.Center.X) > n.Width * 0.5f + 2f)
                {
                    faults.Add($"{at} in the arena: the bar {bar} is not just over the number \"{number.Words}\" {n}");
                }
            }
            return false;
        }
        Assert.True(game.Host.RunUntil(Sample, 150f), $"the level did not end ({game.Bot.Activity})");
        Assert.True(lane > 30 && arena > 30, $"the bar was seen on {lane} lane and {arena} arena frames");
        faults.AssertNone();
    }

    private static Player? Player() => Gameplay.i?._player;

    // The bar's box on the screen, as the world canvas draws its rect facing the view.
    private static bool Bar(LaidOutGame game, Player player, out Rect box)
    {
        box = default;
        var bar = player.PlayerHealthBar;
        if (bar is null || !bar.SceneObject.ActiveInHierarchy || bar.SceneObject.GetComponent<UiRect>() is not { } rect
            || !game.Project(bar.Transform.Position, out var at, out _, out float ppu))
        {
            return false;
        }
        var scale = bar.Transform.LossyScale;
        var size = rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
        box = new Rect(at.X - rect.Pivot.X * size.X, at.Y - rect.Pivot.Y * size.Y, size.X, size.Y);
        return true;
    }
}
