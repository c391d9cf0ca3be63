using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Level;

/// <summary>
/// What the real game allocates in the middle of a fight, and at its end: nothing. The frames
/// where something is eaten, dies or is topped up used to build a creature, a particle buffer
/// or a meal's routine, and the arena's clearing and the end walk their routines, callbacks and
/// texts. Counted on this thread over a seeded, fixed-step run, so the figure repeats; alone,
/// since beside busy tests the runtime's own work now and then adds a few KB to a frame of this
/// thread (the same frames of the same run, with the game unchanged).
/// </summary>
[Collection(RunsAlone.Name)]
public class ArenaAllocationTests
{
    [Fact]
    public void Meals_deaths_top_ups_the_clearing_and_the_end_walk_of_the_bots_fights_allocate_nothing()
    {
        using var run = new CountedRun(3);
        var (runtime, host) = (run.Runtime, run.Host);
        var bot = new AutoplayBot();
        host.BeforeFrame = bot.BeforeFrame;
        runtime.Scenes.LoadNow(GameScenes.Entry);

        // As the alloc benchmark counts: after the first 5 s of each fight, when its buffers have grown to their size.
        const int Warmup = 5 * 60;
        int inFight = 0, fights = 0, removals = 0, lastCount = -1, ends = 0;
        bool walked = false;
        for (int frame = 0; fights < 8 || inFight > 0; frame++)
        {
            Assert.True(frame < 60 * 60 * 12, $"the bot played {fights} fights in twelve minutes ({bot.Activity})");
            // Tests beside this one make the collector run; a frame it ran in counts a few KB of its
            // bookkeeping on this thread too, so such frames are left out.
            long spent = run.Frame(out bool collected);
            var g = Gameplay.i;
            if (!(runtime.Scenes.Active.BuildIndex == GameScenes.Level && g is not null && g.inIOZone && !g.won && g.Enemies.Count > 0))
            {
                inFight = 0;
                lastCount = -1;
                continue;
            }
            if (inFight++ == 0)
            {
                fights++;
                walked = false;
            }
            // The end walk runs while the arena's vanished critters are still in the roster, so its frames count too.
            if (!walked && inFight > Warmup && g._player is { runningELRS: true })
            {
                walked = true;
                ends++;
            }
            if (lastCount >= 0 && g.Enemies.Count < lastCount)
            {
                removals += lastCount - g.Enemies.Count;
            }
            lastCount = g.Enemies.Count;
            if (inFight > Warmup)
            {
                run.Count(frame, spent, collected);
            }
        }
        Assert.True(run.Skipped * 4 < run.Counted, $"{run.Skipped} of {run.Counted + run.Skipped} fight frames had a collection in them");
        Assert.True(removals >= 5, $"only {removals} creatures were eaten or died in the fights");
        Assert.True(ends >= 5, $"only {ends} fights reached their end walk");
        Assert.True(run.Largest == 0, $"frame {run.LargestFrame} of a fight allocated {run.Largest} bytes ({run.Total} over {run.Counted} frames)");
    }
}

