namespace Elemorph.Engine.Random;

/// <summary>The shared random generator the game draws from.</summary>
public interface IRandom
{
    /// <summary>Whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; a maximum at or below the minimum gives the minimum.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Real number between the two values, both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);
}
