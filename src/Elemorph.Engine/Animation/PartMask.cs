namespace Elemorph.Engine.Animation;

/// <summary>Which properties of a part some clip drives; only those are written.</summary>
[Flags]
internal enum PartMask
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    Rotation = 8,
    ScaleX = 16,
    ScaleY = 32,
    ScaleZ = 64,
}
