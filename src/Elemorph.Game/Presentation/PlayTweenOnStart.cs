using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;

namespace Elemorph.Game.Presentation;

/// <summary>Plays the authored tween of its object when play begins (looping hints and idle motion).</summary>
public sealed class PlayTweenOnStart : Component
{
    protected override void OnStart() => SceneObject.GetComponent<AuthoredTween>()?.Restart();
}
