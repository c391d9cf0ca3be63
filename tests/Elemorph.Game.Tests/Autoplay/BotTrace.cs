/*
 * Plays forty games with the autoplay bot and writes what happened to a text file for a person to
 * read; it asserts nothing. Each run has its own world and seed and is stepped frame by frame
 * until the bot's first win or failure, or until the frame limit. Long stretches on one activity
 * are written as they end, and a summary line closes each run.
 */
using System.Globalization;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

public class BotTrace
{
    [Fact]
    public void Trace()
    {
        using var w = new StreamWriter("/tmp/trace.txt");
        int rows = GameWorld.Shipped.Levels.Levels.Length;
        for (int row = 100; row < 140; row++)
        {
            // The row in the output is the run's number, not the level: run 100 has seed 111 and
            // starts on stored level 8 + 100 % 7 = 10. The levels cycle through 8 to 14.
            using var world = new GameWorld(new Elemorph.Engine.Random.GameRandom((ulong)(row + 11)));
            world.Settings.SetInt(StoredKeys.CurrentLevel, 8 + row % 7);
            world.StartGame();
            var bot = new AutoplayBot();
            world.Host.BeforeFrame = bot.BeforeFrame;
            string last = "";
            float lastChange = 0;
            int f;
            // At 60 frames a second this allows 240 seconds of game time.
            for (f = 0; f < 60 * 240 && bot.Wins + bot.Failures == 0; f++)
            {
                world.Step();
                var g = Gameplay.i;
                var p = g?._player;
                if (false && p is not null && g is not null)
                {
                    w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {f / 60f:F1}s {bot.Activity} pos={p.Transform.Position:F2} parent={p.Transform.Parent?.SceneObject.Name} kin={p.rb?.IsKinematic} vel={p.rb?.Velocity:F1} agent={p.agent is not null}"));
                }
                if (bot.Activity != last && g is not null && p is not null)
                {
                    // Only a change of activity gets here, so one that lasts until the run ends
                    // shows in the summary line alone.
                    if (f / 60f - lastChange > 8f)
                    {
                        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  row {row} spent {f / 60f - lastChange:F0}s on '{last}' ending at pos={p.Transform.Position:F1} pick={g.allElements.Count(e => e.elementType == g.PlayertypeElement)} pw={p.Power} real={g.TotalRealEnemy}"));
                    }
                    last = bot.Activity;
                    lastChange = f / 60f;
                }
            }
            var gp = Gameplay.i;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"row {row}: wins {bot.Wins} fails {bot.Failures} after {f / 60f:F0}s, activity '{bot.Activity}', errors {world.Runtime.ErrorCount}, pos {gp?._player?.Transform.Position:F1}, real {gp?.TotalRealEnemy}, picks {gp?.allElements.Count(e => e.elementType == gp.PlayertypeElement)}"));
            foreach (var l in world.Runtime.Log.Lines.Take(5))
            {
                w.WriteLine("   log: " + l.Text);
            }
            // Flushed after each run, so finished runs can be read while later ones play.
            w.Flush();
        }
    }
}
