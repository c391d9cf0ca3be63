namespace Elemorph.Engine.Physics;

/// <summary>Physics layers of scene objects (0 to 31) and the masks queries filter with.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public const int All = ~0;
}
