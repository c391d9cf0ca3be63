using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Game.Content;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

/// <summary>
/// Once the shut gate's line and the arrow show, a player who stands there pushing (and slides
/// along the gate, so the arrow moves between the pickup and the screen's edge) costs no
/// allocation a frame. Counted on this thread over a seeded, fixed-step run, alone.
/// </summary>
[Collection(RunsAlone.Name)]
public class GateGuideAllocationTests
{
    [Fact]
    public void Standing_at_the_shut_gate_with_the_line_and_the_arrow_up_allocates_nothing()
    {
        using var run = new CountedRun(11);
        var (runtime, host) = (run.Runtime, run.Host);
        var replay = new InputReplay(InputScriptReader.Parse(GateGuideTests.ToTheGate + "26.00 key A down\n30.00 key A up\n34.00 key D down\n38.00 key D up\n", "script"));
        host.BeforeFrame = replay.BeforeFrame;
        runtime.Scenes.LoadNow(GameScenes.Entry);
        Assert.True(host.RunUntil(() => runtime.Scenes.Active.FindObjectOfType<GateGuide>() is { HintShown: true, ArrowShown: true }, 15f), "the line and the arrow did not show at the gate");
        var guide = runtime.Scenes.Active.FindObjectOfType<GateGuide>()!;
        // The count's text and the line are made when their numbers first show; the run settles after.
        host.RunSeconds(2f);

        bool edge = false, over = false;
        for (int frame = 0; runtime.Clock.Time < 40f; frame++)
        {
            long spent = run.Frame(out bool collected);
            Assert.True(guide.HintShown && guide.ArrowShown, $"the guide went at {runtime.Clock.Time:0.00} s");
            edge |= guide.ArrowAtEdge;
            over |= !guide.ArrowAtEdge;
            // A frame the collector ran in counts some of its own bookkeeping on this thread.
            run.Count(frame, spent, collected);
        }
        Assert.True(edge && over, $"the arrow did not move between the edge ({edge}) and the pickup ({over})");
        Assert.True(run.Counted > 60 * 20, $"only {run.Counted} frames were counted");
        Assert.True(run.Total == 0, $"{run.Counted} frames at the gate allocated {run.Total} bytes (the largest {run.Largest})");
        Assert.Equal(0, runtime.ErrorCount);
    }
}
