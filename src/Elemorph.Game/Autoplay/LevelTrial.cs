using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Enemy;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;

namespace Elemorph.Game.Autoplay;

/// <summary>
/// One try at a row: how it ended, how long it took (game seconds from the level's first frame to
/// its end, or to the give-up time when it had not ended) and the player's and the strongest
/// rival's power when the player passed the battle gate (0 when it never got there), and when
/// that was (the lane's share of the time; NaN when it never got there).
/// </summary>
public readonly record struct LevelAttempt(int Row, ulong Seed, int Try, bool Won, double Seconds, int PlayerPowerAtDoor, int RivalPowerAtDoor, bool TimedOut, double DoorSeconds = double.NaN);

/// <summary>
/// Plays one row of the level table with the bot, headless and seeded, the way a player would: a
/// lost level is retried until it is won or the tries run out. The levels report and its tests
/// are built on it.
/// </summary>
public static class LevelTrial
{
    /// <summary>Plays <paramref name="row"/> up to <paramref name="tries"/> times and returns every try, the winning one last.</summary>
    public static List<LevelAttempt> Play(GameContent content, int row, ulong seed, int tries = 3, float giveUpSeconds = 300f, AutoplayProfile profile = AutoplayProfile.Normal)
    {
        var attempts = new List<LevelAttempt>();
        var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed) });
        GameScenes.Register(runtime, content, new ChosenRow(row));
        using var host = new HeadlessHost(runtime);
        var bot = new AutoplayBot(profile);
        host.BeforeFrame = bot.BeforeFrame;
        using (runtime.Enter())
        {
            runtime.Scenes.LoadNow(GameScenes.Entry);
        }
        Gameplay? previous = null;
        for (int k = 1; k <= tries; k++)
        {
            Gameplay? level = null;
            if (!host.RunUntil(() => (level = Gameplay.i) is not null && !ReferenceEquals(level, previous), 30f))
            {
                break;
            }
            previous = level;
            double start = runtime.Clock.PreciseTime;
            int playerAtDoor = 0;
            int rivalAtDoor = 0;
            double door = double.NaN;
            bool ended = host.RunUntil(() =>
            {
                if (playerAtDoor == 0 && level!.inIOZone && level._player is { } p)
                {
                    playerAtDoor = p.Power;
                    rivalAtDoor = StrongestRival(level);
                    door = runtime.Clock.PreciseTime - start;
                }
                return GameManagerScript.i is { LevelEnded: true };
            }, giveUpSeconds);
            bool won = ended && level!.won;
            attempts.Add(new LevelAttempt(row, seed, k, won, runtime.Clock.PreciseTime - start, playerAtDoor, rivalAtDoor, !ended, door));
            if (won || !ended)
            {
                break;
            }
        }
        return attempts;
    }

    private static int StrongestRival(Gameplay level)
    {
        int best = 0;
        foreach (EnemyScript e in level.Enemies)
        {
            if (!e.HarmlessEnemy && e.IsAlive())
            {
                best = Math.Max(best, e.Power);
            }
        }
        return best;
    }
}
