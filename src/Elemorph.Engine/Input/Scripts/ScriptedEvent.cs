namespace Elemorph.Engine.Input.Scripts;

/// <summary>An input event of a script with the frame it takes effect in and the line it came from.</summary>
public readonly record struct ScriptedEvent(int Frame, InputEvent Event, int Line);
