using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Audio;

/// <summary>How components reach the sound device of their run.</summary>
public static class AudioAccess
{
    extension(Component component)
    {
        /// <summary>The run's sound device (silent in the headless host).</summary>
        public IAudioBackend Audio => component.SceneObject.Context.Services.Require<IAudioBackend>();
    }
}
