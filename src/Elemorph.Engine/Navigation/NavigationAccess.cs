using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Navigation;

/// <summary>How agents and surfaces reach the system that moves them.</summary>
internal static class NavigationAccess
{
    extension(Component component)
    {
        public NavigationSystem Navigation => component.SceneObject.Context.Services.Require<NavigationSystem>();
    }
}
