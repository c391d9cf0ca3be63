using Elemorph.Engine.Animation;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Players;

/// <summary>On every stage model: names its mouth and receives the model's animation events.</summary>
public sealed class PlayerAttack : Component, IAnimationEventReceiver
{
    public Player? player;

    /// <summary>The mouth; its first child is the socket that holds an eaten creature.</summary>
    public Transform? MouthObj;

    /// <summary>The mouth when it can take a victim (it is there and has its socket), else null.</summary>
    public Transform? ReadyMouth() => MouthObj.IsAlive() && MouthObj!.ChildCount > 0 ? MouthObj : null;

    public void DoAttack() => player?.AttackEnemy();

    public void StartEating()
    {
    }

    public void EatingComplete()
    {
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        switch (animationEvent.Function)
        {
            case "DoAttack":
                DoAttack();
                break;
            case "StartEating":
                StartEating();
                break;
            case "EatingComplete":
                EatingComplete();
                break;
        }
    }
}
