using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Particles;

/// <summary>How particle effects reach the system that simulates them.</summary>
internal static class ParticleAccess
{
    extension(Component component)
    {
        public ParticleSystems Effects => component.SceneObject.Context.Services.Require<ParticleSystems>();
    }
}
