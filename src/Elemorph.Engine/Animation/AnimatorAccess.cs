using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Animation;

/// <summary>How animators reach the system that samples them.</summary>
internal static class AnimatorAccess
{
    extension(Component component)
    {
        public AnimatorSystem Animators => component.SceneObject.Context.Services.Require<AnimatorSystem>();
    }
}
