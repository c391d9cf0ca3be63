namespace Elemorph.Engine.Animation;

/// <summary>Implemented by components that want the events of the animator on their own object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
