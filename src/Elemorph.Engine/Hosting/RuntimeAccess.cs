using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Hosting;

/// <summary>How code outside a component finds the runtime of a scene or an object, and what only the runtime knows.</summary>
public static class RuntimeAccess
{
    extension(Scene scene)
    {
        /// <summary>The runtime that owns the scene.</summary>
        public Runtime Runtime => (Runtime)scene.Context.Owner;
    }

    extension(SceneObject obj)
    {
        /// <summary>The runtime that owns the object's scene.</summary>
        public Runtime Runtime => (Runtime)obj.Context.Owner;
    }

    extension(Component component)
    {
        /// <summary>The platform the run is on.</summary>
        public RuntimePlatform Platform => component.Runtime.Platform;
    }
}
