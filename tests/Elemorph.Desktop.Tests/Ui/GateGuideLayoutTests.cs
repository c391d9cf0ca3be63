using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Players;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// The shut gate's line and the arrow back to the pickups, with the house ads on, in windows of
/// every shape: the line lays out like any text, and the arrow covers no text, label, bar or ad.
/// </summary>
public class GateGuideLayoutTests
{
    // A keyboard player holds W down the first level to the shut gate, slides into its left
    // corner, comes back a little and walks away from the gate, past the pickups left.
    private static readonly (float At, Key Key, bool Down)[] ToTheGate =
    [
        (0.50f, Key.Enter, true), (0.55f, Key.Enter, false), (1.00f, Key.W, true),
        (3.00f, Key.D, true), (3.40f, Key.D, false), (6.00f, Key.A, true), (6.60f, Key.A, false),
        (12.00f, Key.A, true), (16.00f, Key.A, false), (16.00f, Key.D, true), (16.44f, Key.D, false),
        (16.50f, Key.W, false), (16.50f, Key.S, true), (19.60f, Key.S, false),
    ];

    [Fact]
    public void At_the_shut_gate_the_line_and_the_arrow_cover_nothing_in_any_window()
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        int start = game.Runtime.Clock.FrameCount;
        int next = 0;
        game.Hands = runtime =>
        {
            for (; next < ToTheGate.Length && start + (int)MathF.Round(ToTheGate[next].At * 60f) <= runtime.Clock.FrameCount; next++)
            {
                var (_, key, down) = ToTheGate[next];
                runtime.Input.Enqueue(down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
            }
        };
        var guide = game.Runtime.Scenes.Active.FindObjectOfType<GateGuide>()!;
        Assert.True(game.Host.RunUntil(() => guide.HintShown && guide.ArrowShown, 15f), "the line and the arrow did not show at the gate");
        game.Host.RunSeconds(1f);
        Assert.True(game.Ads.BannerVisible, "the banner is off");
        var problems = new List<string>();
        var seen = new HashSet<bool>();
        void ArrowCoversNothing(int w, int h, List<UiBox> boxes)
        {
            var arrow = boxes.Single(b => b.Path.EndsWith("GateGuide/Arrow", StringComparison.Ordinal));
            Assert.True(UiBoxes.Inside(arrow.Rect, new Rect(0, 0, w, h)), $"the arrow {arrow.Rect} leaves the {w}x{h} window");
            seen.Add(guide.ArrowAtEdge);
            foreach (var other in boxes)
            {
                if (other.Path != arrow.Path && other.Kind != UiBoxKind.Cover && UiBoxes.Overlap(arrow.Rect, other.Rect))
                {
                    problems.Add($"at {w}x{h} the arrow {arrow.Rect} covers {other.Name} {other.Rect}");
                }
            }
        }
        game.Check("the shut gate", problems, ArrowCoversNothing);
        RunTo(game, start, 15f);
        Assert.True(guide.HintShown && guide.ArrowShown && guide.ArrowAtEdge, "in the corner of the gate the arrow is not on the edge");
        game.Check("the shut gate, in its corner", problems, ArrowCoversNothing);
        RunTo(game, start, 19.8f);
        var screen = game.Runtime.Screen;
        Assert.True(guide.ArrowShown && guide.ArrowAtEdge && guide.arrow!.Transform.Position.Y < screen.Height * 0.5f, "walking away, the arrow is not on the edge below, toward the pickup behind");
        game.Check("walking away from the gate", problems, ArrowCoversNothing);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(seen.Count == 2, "the arrow was never both over the pickup and on the edge");
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    private static void RunTo(LaidOutGame game, int start, float seconds) =>
        Assert.True(game.Host.RunUntil(() => game.Runtime.Clock.FrameCount >= start + (int)(seconds * 60f), 30f), $"the run did not reach {seconds} s");
}
