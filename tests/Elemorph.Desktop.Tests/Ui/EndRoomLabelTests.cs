/*
 * Lets a bot play until the end walk begins, then samples the world labels as boxes on the screen
 * until the level is won or the player is gone. RunUntil polls Sample, so that one local function
 * both gathers the faults and says when to stop. The faults are asserted only after the walk,
 * behind checks that enough frames and pads were seen for an empty log to mean something.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// The end-room walk as the view draws it: the monster's number stays over the monster and off
/// the multiplier pads' numbers on the floor, which stay readable.
/// </summary>
public class EndRoomLabelTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Over_the_end_walk_the_monsters_number_stays_over_it_and_off_the_pads_numbers(int width, int height)
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        game.Runtime.Screen.Resize(width, height);
        game.Bot = new AutoplayBot();
        Assert.True(game.Host.RunUntil(() => Gameplay.i?._player is { runningELRS: true }, 180f), $"the bot did not reach the end walk ({game.Bot.Activity})");

        var boxes = new List<UiBox>();
        var faults = new FaultLog();
        int sampled = 0, padsSeen = 0;
        bool Sample()
        {
            var player = Gameplay.i?._player;
            if (player is null || Gameplay.i!.won)
            {
                return true;
            }
            boxes.Clear();
            UiBoxes.CollectWorld(game.Runtime.Ui, game.Project, boxes);
            var number = LaidOutGame.PlayerNumber(boxes);
            // A frame without the monster's number or a projected position can't be judged, so it
            // is passed over and not counted in sampled.
            if (number.Path is null || !game.Project(player.Transform.Position, out var feet, out _, out float ppu))
            {
                return false;
            }
            sampled++;
            var pads = boxes.Where(b => b.Kind == UiBoxKind.WorldText && b.Path.Contains("/Pad X", StringComparison.Ordinal) && b.Rect.Width > 0f).ToList();
            // Keeps the most pads seen in a single sample, not a sum, so the check for 2 below
            // needs two pad numbers in view together.
            padsSeen = Math.Max(padsSeen, pads.Count);
            string at = $"{game.Runtime.Clock.Time:0.00} s";
            foreach (var pad in pads.Where(p => UiBoxes.Overlap(p.Rect, number.Rect)))
            {
                faults.Add($"{at}: the number \"{number.Words}\" {number.Rect} covers the pad's \"{pad.Words}\" {pad.Rect}");
            }
            // Over the monster: above its feet, and across from its middle.
            float body = CreatureBody * player.Transform.LocalScale.X * ppu;
            float middle = number.Rect.X + number.Rect.Width * 0.5f;
            // Y grows upward here, so the box's Y is its lower edge and must not fall below the
            // feet. At scale 2 and 50 pixels per unit, body is 0.45 * 2 * 50 = 45 px, the furthest
            // the middles may lie apart.
            if (number.Rect.Y < feet.Y || MathF.Abs(middle - feet.X) > body)
            {
                faults.Add($"{at}: the number {number.Rect} is not over the monster at {feet} (body {body:0} px)");
            }
            return false;
        }
        Assert.True(game.Host.RunUntil(Sample, 60f), $"the end walk did not end ({game.Bot.Activity})");
        Assert.True(sampled > 30, $"only {sampled} frames of the walk showed the number");
        Assert.True(padsSeen >= 2, $"at most {padsSeen} pad numbers were in view");
        faults.AssertNone();
    }

    // The monster's body radius at scale 1.
    private const float CreatureBody = 0.45f;
}
