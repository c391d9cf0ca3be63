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
        using var world = new GameWorld().StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        using var w = new StreamWriter("/tmp/trace.txt");
        string last = "";
        for (int f = 0; f < 60 * 150; f++)
        {
            world.Step();
            var g = Gameplay.i;
            var p = g?._player;
            string line = g is null || p is null ? "no level" :
                string.Create(CultureInfo.InvariantCulture, $"{bot.Activity} pos={p.Transform.Position:F1} el={g.PlayertypeElement} pick={g.allElements.Count(e => e.elementType == g.PlayertypeElement)} pw={p.Power} real={g.TotalRealEnemy} io={g.inIOZone} kill={g.KilledAllEnemy} pts={g.TotalPoints} hp={p.health}");
            if (f % 60 == 0 || bot.Activity != last)
            {
                w.WriteLine($"{f / 60f:F1}s {line}");
                last = bot.Activity;
            }
        }
        w.WriteLine($"wins {bot.Wins} fails {bot.Failures} errors {world.Runtime.ErrorCount}");
        foreach (var l in world.Runtime.Log.Lines.Take(20))
        {
            w.WriteLine(l.Text);
        }
    }
}
