using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Enemy;

public sealed partial class EnemyScript
{
    /// <summary>Shows the form of the given element at the current stage.</summary>
    public void ChangeEnemyType(ElementType _type)
    {
        MonsterType = _type;
    }

    /// <summary>Makes a harmless enemy vanish once the arena is cleared; real enemies are untouched.</summary>
    public void DieLittleMonster()
    {
        if (!HarmlessEnemy || BeeingEaten || LittleDied)
        {
            return;
        }
        LittleDied = true;
        Transform.LocalScale = System.Numerics.Vector3.Zero;
    }
}
