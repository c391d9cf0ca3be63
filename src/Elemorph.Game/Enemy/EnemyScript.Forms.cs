using Elemorph.Engine.Animation;
using Elemorph.Game.Level;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Enemy;

public sealed partial class EnemyScript
{
    /// <summary>Shows the form of the given element at the current stage; with no such form all are hidden.</summary>
    public void ChangeEnemyType(ElementType _type)
    {
        MonsterType = _type;
        MonsterStage = MonsterIdentity.ShowForm(_monsters, _type, MonsterStage);
        EvolveStage();
    }

    public void EvolveStage() => MonsterIdentity.ShowStage(MonsterStage, MonsterLevel);

    public void MonsterTransformation()
    {
        if (MonsterLevel < 0 || MonsterLevel > MonsterStage.Length - 1)
        {
            return;
        }
        TransformationEffect?.Play(true);
        EvolveStage();
        GetActiveAnim()?.Play("Transform", 1, 0f);
    }

    /// <summary>The first stage animator whose own object is active.</summary>
    public Animator? GetActiveAnim() => MonsterIdentity.ActiveStage(MonsterStage);

    public void playTransformEffect() => TransformationEffect?.Play(true);
}
