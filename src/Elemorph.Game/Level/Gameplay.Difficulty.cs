using Elemorph.Game.Enemy;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    /// <summary>The boss stands this much bigger than the player once the rivals take its size.</summary>
    public const float BossScale = 1.3f;

    /// <summary>How much stronger than the player the rivals come into the arena; copied from the row.</summary>
    public int RivalHeadStart;

    /// <summary>The rivals' speed against their own; copied from the row.</summary>
    public float HuntSpeed = 1f;

    /// <summary>
    /// When the rivals take the player's element at the gate they also take the row's strength:
    /// a head start over the player's power (shown on their label) and the row's speed. Every
    /// other rival has half the head start, so a player can grow on the weaker ones before it
    /// takes on the rest; the boss has half as much again, so on a gentle row with none it is only
    /// bigger. A row that always lets the player win gives no head start: it would put them
    /// above the player.
    /// </summary>
    private void StrengthenRival(EnemyScript enemy, int index, int playerPower)
    {
        int share = enemy.Boss ? (3 * RivalHeadStart + 1) / 2 : index % 2 == 0 ? RivalHeadStart : RivalHeadStart / 2;
        int headStart = AlwaysWin ? 0 : share;
        if (headStart > 0)
        {
            enemy.Power = Math.Max(enemy.Power, playerPower + headStart);
            enemy.TotalPoints = enemy.Power - enemy.initialPower + 1;
        }
        if (enemy.agent is { } agent && HuntSpeed != 1f)
        {
            agent.Speed = MathF.Min(agent.Speed * HuntSpeed, EnemyScript.MaxAgentSpeed);
        }
    }
}
