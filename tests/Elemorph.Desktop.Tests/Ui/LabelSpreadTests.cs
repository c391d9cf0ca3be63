/*
 * Lets a bot play to the arena, then compares the screen boxes of the world labels with each other
 * until no real enemy is left. Overlaps go into a log asserted at the end, so the fight plays on
 * after the first one. The crowded count guards against passing on a view with too few labels to
 * collide.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>The floating numbers of a whole arena fight, as the view draws them: never one over another.</summary>
public class LabelSpreadTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Over_a_bot_played_arena_no_two_number_labels_overlap_on_the_screen(int width, int height)
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        game.Runtime.Screen.Resize(width, height);
        game.Bot = new AutoplayBot();
        Assert.True(game.Host.RunUntil(() => Gameplay.i is { inIOZone: true }, 120f), $"the bot did not reach the arena ({game.Bot.Activity})");

        var boxes = new List<UiBox>();
        var faults = new FaultLog();
        int frames = 0, crowded = 0, most = 0;
        bool Sample()
        {
            // Measures on one call in three (3, 6, 9 and so on), while the end of the fight is
            // tested on each call.
            if (++frames % 3 == 0)
            {
                boxes.Clear();
                UiBoxes.CollectWorld(game.Runtime.Ui, game.Project, boxes);
                var labels = boxes.Where(b => b.Kind == UiBoxKind.WorldText && b.Rect.Width > 0f).ToList();
                most = Math.Max(most, labels.Count);
                crowded += labels.Count >= 3 ? 1 : 0;
                for (int i = 0; i < labels.Count; i++)
                {
                    // Starting at i + 1 takes each pair once and never a label with itself: three
                    // labels give 0-1, 0-2 and 1-2.
                    for (int j = i + 1; j < labels.Count; j++)
                    {
                        if (UiBoxes.Overlap(labels[i].Rect, labels[j].Rect))
                        {
                            faults.Add($"{game.Runtime.Clock.Time:0.00} s: {labels[i].Path} \"{labels[i].Words}\" {labels[i].Rect} over {labels[j].Path} \"{labels[j].Words}\" {labels[j].Rect}");
                        }
                    }
                }
            }
            return Gameplay.i is { } g && g.TotalRealEnemy <= 0;
        }
        Assert.True(game.Host.RunUntil(Sample, 180f), $"the bot did not clear the arena ({game.Bot.Activity})");
        // Needs at least 21 measured frames with three or more labels; most only serves the
        // message.
        Assert.True(crowded > 20, $"the fight never crowded the view (at most {most} labels)");
        faults.AssertNone();
        Assert.Equal(0, game.Runtime.ErrorCount);
    }
}
