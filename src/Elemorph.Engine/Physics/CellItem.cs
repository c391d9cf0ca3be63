namespace Elemorph.Engine.Physics;

/// <summary>
/// An entry as a cell lists it, with its filed box on the ground plane beside it: a query
/// walking a crowded cell rejects most entries from this alone, reading the cell's list straight
/// through instead of looking each entry up.
/// </summary>
internal readonly struct CellItem(int entry, in Bounds3 filed)
{
    public readonly int Entry = entry;
    public readonly float MinX = filed.Min.X;
    public readonly float MinZ = filed.Min.Z;
    public readonly float MaxX = filed.Max.X;
    public readonly float MaxZ = filed.Max.Z;
}
