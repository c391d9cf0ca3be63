namespace Elemorph.Engine.Random;

/// <summary>
/// PCG32 generator: small, fast and the same on every platform and runtime version, so a seeded
/// run repeats exactly. Unseeded in play, seeded in tests.
/// </summary>
public sealed class GameRandom : IRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _increment;

    /// <summary>A generator whose sequence depends only on <paramref name="seed"/> and <paramref name="stream"/>.</summary>
    /// <param name="seed">The run's seed.</param>
    /// <param name="stream">Picks one of many independent sequences for the same seed.</param>
    public GameRandom(ulong seed, ulong stream = 0x9E3779B97F4A7C15UL)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>A generator seeded from the clock and a fresh identifier, for play.</summary>
    public static GameRandom Unseeded() => new(FreshSeed());

    /// <summary>A seed from the clock and a fresh identifier, for a run that should still be repeatable later (a recording).</summary>
    public static ulong FreshSeed() => (ulong)Environment.TickCount64 ^ (ulong)Guid.NewGuid().GetHashCode() << 20;

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <inheritdoc/>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Rejection sampling keeps every value equally likely.
        uint limit = uint.MaxValue - (uint.MaxValue % span);
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);
        return (int)(minInclusive + (long)(r % span));
    }

    /// <inheritdoc/>
    public float Range(float minInclusive, float maxInclusive)
    {
        double u = NextUInt() / (double)uint.MaxValue;
        return (float)(minInclusive + (maxInclusive - (double)minInclusive) * u);
    }
}
