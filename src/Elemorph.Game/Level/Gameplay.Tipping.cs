using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Game.Enemy;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    /// <summary>Seconds in the arena after which the strongest rival turns to hunt the player.</summary>
    public const float TipAfterSeconds = 40f;

    /// <summary>Seconds in the arena after which every rival hunts the player.</summary>
    public const float AllHuntAfterSeconds = 65f;

    /// <summary>How much a hunter's speed rises each second of the hunt.</summary>
    public const float HuntSpeedRise = 0.5f;

    /// <summary>A hunter gets at most this much faster than the player, so fleeing only delays the end.</summary>
    public const float HuntSpeedOverPlayer = 1.25f;

    private bool _tipping;

    /// <summary>
    /// A long fight tips toward an end: a rival that has snowballed while the player keeps away,
    /// or rivals that never come near the player, would otherwise keep the level going without
    /// end. First the strongest rival hunts the player, later every rival, each a little faster
    /// every second until it outruns the player; whichever is the stronger then eats the other.
    /// </summary>
    private IEnumerator<Wait> TipTheArena()
    {
        yield return Wait.Seconds(TipAfterSeconds);
        float hunted = 0f;
        while (!KilledAllEnemy && !won)
        {
            var player = _player;
            if (player.IsAlive() && !player!.isDead)
            {
                bool everyone = TipAfterSeconds + hunted >= AllHuntAfterSeconds;
                EnemyScript? strongest = null;
                foreach (var enemy in Enemies)
                {
                    if (!IsHunter(enemy))
                    {
                        continue;
                    }
                    if (everyone)
                    {
                        Hunt(enemy, player);
                    }
                    else if (strongest is null || enemy.Power > strongest.Power)
                    {
                        strongest = enemy;
                    }
                }
                if (strongest is not null)
                {
                    Hunt(strongest, player);
                }
            }
            yield return Wait.Seconds(1f);
            hunted += 1f;
        }
    }

    private static bool IsHunter(EnemyScript enemy) =>
        !enemy.HarmlessEnemy && enemy.IsAlive() && enemy.Enabled && enemy.chaseMode && !enemy.BeeingEaten;

    private static void Hunt(EnemyScript enemy, Players.Player player)
    {
        enemy.Quarry = player.Transform;
        enemy.Target = player.Transform;
        if (enemy.agent is { } agent)
        {
            float top = MathF.Max(agent.Speed, player.MovementSpeed * HuntSpeedOverPlayer);
            agent.Speed = MathF.Min(agent.Speed + HuntSpeedRise, top);
        }
    }

    /// <summary>Starts the clock of the fight once, when the player is in the arena.</summary>
    private void StartTipping()
    {
        if (!_tipping)
        {
            _tipping = true;
            StartRoutine(TipTheArena());
        }
    }
}
