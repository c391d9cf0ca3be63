namespace Elemorph.Game.Flow;

/// <summary>How a level was lost; the failure panel says which.</summary>
public enum FailureCause
{
    /// <summary>A stronger rival ate the monster.</summary>
    Eaten,

    /// <summary>Hits and hazards took all the monster's health.</summary>
    OutOfHealth,
}
