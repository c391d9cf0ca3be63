namespace Elemorph.Engine.Random;

/// <summary>
/// A generator for tests: hands out queued answers in order, and falls back to a seeded
/// generator once the queue is empty. Every request is recorded, so a test can check which
/// ranges were asked for.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<double> _answers = new();
    private readonly GameRandom _fallback;

    /// <summary>A generator with no answers queued yet; past the queue it draws from a generator seeded with <paramref name="fallbackSeed"/>.</summary>
    public ScriptedRandom(ulong fallbackSeed = 1)
    {
        _fallback = new GameRandom(fallbackSeed);
    }

    /// <summary>Requests seen so far: (min, max, isInteger).</summary>
    public List<(double Min, double Max, bool IsInteger)> Requests { get; } = [];

    /// <summary>Queues answers; integers for integer draws, reals for real draws.</summary>
    public ScriptedRandom Then(params double[] answers)
    {
        foreach (var a in answers)
        {
            _answers.Enqueue(a);
        }
        return this;
    }

    /// <summary>Answers queued and not handed out yet.</summary>
    public int Pending => _answers.Count;

    /// <summary>The next queued answer (it must lie in the range), else a seeded draw.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        Requests.Add((minInclusive, maxExclusive, true));
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        if (_answers.Count > 0)
        {
            int v = (int)_answers.Dequeue();
            if (v < minInclusive || v >= maxExclusive)
            {
                throw new InvalidOperationException($"Scripted answer {v} lies outside [{minInclusive}, {maxExclusive}).");
            }
            return v;
        }
        return _fallback.Range(minInclusive, maxExclusive);
    }

    /// <summary>The next queued answer (it must lie in the range), else a seeded draw.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        Requests.Add((minInclusive, maxInclusive, false));
        if (_answers.Count > 0)
        {
            float v = (float)_answers.Dequeue();
            if (v < minInclusive || v > maxInclusive)
            {
                throw new InvalidOperationException($"Scripted answer {v} lies outside [{minInclusive}, {maxInclusive}].");
            }
            return v;
        }
        return _fallback.Range(minInclusive, maxInclusive);
    }
}
