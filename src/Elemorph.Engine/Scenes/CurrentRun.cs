namespace Elemorph.Engine.Scenes;

/// <summary>
/// The run going on on the calling thread, for a game's static accessors: what would be a static
/// of the game is kept in the run's slots and found here, so two runs never share it. A run is
/// current during its frames, scene builds and hosts' entry points (and inside its <c>Enter</c>
/// scope); elsewhere there is none.
/// </summary>
public static class CurrentRun
{
    /// <summary>The current run's own state by type, or null when no run is current on this thread.</summary>
    public static SlotStore? Slots => SceneContext.Current?.State;
}
