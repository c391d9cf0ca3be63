using Elemorph.Engine.Time;

namespace Elemorph.Engine.Particles;

/// <summary>
/// Keeps the runtime's particle effects in creation order and simulates the playing ones on the
/// CPU once a frame, by game time.
/// </summary>
public sealed class ParticleSystems
{
    private readonly FrameClock _clock;
    private readonly List<ParticleEffect> _effects = [];
    private readonly Stack<List<ParticleEffect>> _scratch = new(4);
    private ulong _seeds = 0x9E3779B97F4A7C15UL;
    private bool _needsCompaction;

    internal ParticleSystems(FrameClock clock)
    {
        _clock = clock;
        _scratch.Push(new List<ParticleEffect>(16));
    }

    /// <summary>Effects that exist (playing or not).</summary>
    public int Count => _effects.Count;

    /// <summary>Live particles over every effect.</summary>
    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _effects.Count; i++)
            {
                if (!_effects[i].IsDestroyed)
                {
                    n += _effects[i].AliveCount;
                }
            }
            return n;
        }
    }

    /// <summary>Fills <paramref name="results"/> with the effects that have live particles (for the renderer).</summary>
    public void GetVisible(List<ParticleEffect> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (e.AliveCount > 0 && e.IsActiveAndEnabled)
            {
                results.Add(e);
            }
        }
    }

    internal void Register(ParticleEffect effect) => _effects.Add(effect);

    internal void Unregister() => _needsCompaction = true;

    internal ulong NextSeed()
    {
        _seeds += 0x9E3779B97F4A7C15UL;
        ulong z = _seeds;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return z == 0 ? 1UL : z;
    }

    // Sized for an effect with its children up front, so the first hit of a fight allocates nothing.
    internal List<ParticleEffect> Scratch() => _scratch.Count > 0 ? _scratch.Pop() : new List<ParticleEffect>(16);

    internal void Return(List<ParticleEffect> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    internal void Simulate()
    {
        float dt = _clock.DeltaTime;
        int count = _effects.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _effects[i];
            if (!e.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                e.Simulate(dt);
            }
            catch (Exception ex)
            {
                e.ReportError("particle simulation", ex);
            }
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _effects.RemoveAll(static e => e.IsDestroyed || e.SceneObject.IsDestroyed);
        }
    }
}
