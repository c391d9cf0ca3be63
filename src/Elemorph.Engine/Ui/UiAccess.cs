using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>How components reach the user interface of their run.</summary>
public static class UiAccess
{
    extension(Component component)
    {
        /// <summary>The run's user interface: canvases, layout, hit-testing.</summary>
        public UiSystem Ui => component.SceneObject.Context.Services.Require<UiSystem>();
    }
}
