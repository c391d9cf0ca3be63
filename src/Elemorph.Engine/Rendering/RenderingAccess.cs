using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Rendering;

/// <summary>How code reaches the drawing surface and a scene's lighting.</summary>
public static class RenderingAccess
{
    extension(Component component)
    {
        /// <summary>The size of the surface the run draws on.</summary>
        public ScreenInfo Screen => component.SceneObject.Context.Services.Require<ScreenInfo>();
    }

    extension(Scene scene)
    {
        /// <summary>Light, sky and fog of this scene.</summary>
        public SceneLighting Lighting => scene.Parts.GetOrAdd<SceneLighting>();
    }
}
