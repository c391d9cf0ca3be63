namespace Elemorph.Game.Players;

public sealed partial class Player
{
    public int Power;
    public int MonsterLevel;
    public bool isDead;
    public ElementType MonsterType;

    /// <summary>Growth, evolution and speed after a defeated enemy.</summary>
    public void PlayerKilledEnemy()
    {
    }

    /// <summary>Opens the gate and walks the monster into the arena.</summary>
    public void OpenGateEnterIO()
    {
    }

    /// <summary>The victory pose.</summary>
    public void win()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
    }
}
