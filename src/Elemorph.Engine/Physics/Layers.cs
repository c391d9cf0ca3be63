namespace Elemorph.Engine.Physics;

/// <summary>Physics layers of scene objects (0 to 31) and the masks queries filter with.</summary>
public static class Layers
{
    /// <summary>The layer objects are on unless set.</summary>
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what queries see by default.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int All = ~0;
}
