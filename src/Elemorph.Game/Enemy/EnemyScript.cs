using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Enemy;

/// <summary>
/// An enemy creature of the arena, real or harmless. Its behaviour is spread over the partial
/// files EnemyScript.*.cs.
/// </summary>
public sealed partial class EnemyScript : Component
{
    public int TotalPoints;
    public ElementType MonsterType;
    public bool chaseMode;
    public bool HarmlessEnemy;
    public int MonsterLevel;
    public int Power;
    public bool BeeingEaten;
    public bool LittleDied;
}
