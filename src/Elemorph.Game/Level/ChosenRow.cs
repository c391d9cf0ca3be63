namespace Elemorph.Game.Level;

/// <summary>
/// A row picked for this run instead of the stored one (the app's --level, or a replayed
/// script's header). The run plays it and carries on from it row after row, across retries
/// and reloads; stored progress only ever moves forward, so replaying an earlier row never
/// takes the player's progress back.
/// </summary>
public sealed class ChosenRow
{
    public ChosenRow(int row)
    {
        Row = row;
    }

    /// <summary>The row the next level of the run plays.</summary>
    public int Row { get; internal set; }
}
