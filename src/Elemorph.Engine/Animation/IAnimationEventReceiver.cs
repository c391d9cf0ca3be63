namespace Elemorph.Engine.Animation;

/// <summary>Implemented by components that want the events of the animator on their own object.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>An event of the animator on this object fired.</summary>
    void OnAnimationEvent(AnimationEvent animationEvent);
}
