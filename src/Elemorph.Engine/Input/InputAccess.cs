using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Input;

/// <summary>How components reach the input of their run.</summary>
public static class InputAccess
{
    extension(Component component)
    {
        /// <summary>The run's input: pointer, keys, gamepad, focus, and the events of this frame.</summary>
        public InputState Input => component.SceneObject.Context.Services.Require<InputState>();

        internal JoystickSet Joysticks => component.SceneObject.Context.Services.Require<JoystickSet>();
    }
}
