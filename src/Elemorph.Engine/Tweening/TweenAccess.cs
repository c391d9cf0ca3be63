using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>How components reach the tweens of their run.</summary>
public static class TweenAccess
{
    extension(Component component)
    {
        /// <summary>The tweens of the component's run: tweens of values, sequences, kills by id or target.</summary>
        public TweenManager Tweens => component.SceneObject.Tweens;
    }

    extension(SceneObject obj)
    {
        internal TweenManager Tweens => obj.Context.Services.Require<TweenManager>();
    }
}
