namespace Elemorph.Game.Autoplay;

/// <summary>How the built-in bot plays.</summary>
public enum AutoplayProfile
{
    /// <summary>A sensible player: touches a choice group first, sweeps the pickups along planned paths, steers around hazards and flees bigger rivals.</summary>
    Normal,

    /// <summary>
    /// A new player: holds forward from the start, steers only toward what lies in front, turns
    /// back for the pickups it missed, takes the hazards as they come and never flees.
    /// </summary>
    Newcomer,
}
