namespace Elemorph.Desktop;

/// <summary>
/// What the settings screen's Game section asks of the game, which the host does not know: the
/// app wires these to the game's own restart, reset and stored progress.
/// </summary>
/// <param name="RestartLevel">Plays the current level again from its start.</param>
/// <param name="ResetProgress">Forgets the stored progress (never the settings) and starts again from the first level.</param>
/// <param name="ProgressToLose">One line for each piece of stored progress a reset would take away.</param>
public sealed record GameCommands(Action RestartLevel, Action ResetProgress, Func<IReadOnlyList<string>> ProgressToLose);
