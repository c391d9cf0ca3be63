using Elemorph.Engine.Animation;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Enemy;

/// <summary>On an enemy's stage model: its attack animation's "DoAttack" event delivers one hit.</summary>
public sealed class EnemyAttack : Component, IAnimationEventReceiver
{
    public EnemyScript? enemy;

    public void DoAttack()
    {
        if (enemy.IsAlive() && enemy!.Enabled)
        {
            enemy.AttackPlayer();
        }
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Function == "DoAttack")
        {
            DoAttack();
        }
    }
}
