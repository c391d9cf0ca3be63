using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Cameras;

/// <summary>How components reach the cameras of their run.</summary>
public static class CameraAccess
{
    extension(Component component)
    {
        /// <summary>The run's camera system: the main camera, the live virtual camera, blends and shake.</summary>
        public CameraSystem Cameras => component.SceneObject.Context.Services.Require<CameraSystem>();
    }
}
