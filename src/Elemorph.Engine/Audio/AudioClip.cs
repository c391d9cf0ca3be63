namespace Elemorph.Engine.Audio;

/// <summary>
/// A sound as mono 32-bit float samples, synthesised in code (the game ships no sample files).
/// Samples are made on first use and kept.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<int, float[]> _synthesise;
    private float[]? _samples;

    /// <summary>A clip whose samples <paramref name="synthesise"/> makes on first use.</summary>
    /// <param name="name">The clip's name, for logs.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="synthesise">Makes the mono samples for the given sample rate.</param>
    public AudioClip(string name, int sampleRate, Func<int, float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        _synthesise = synthesise;
    }

    /// <summary>The clip's name, for logs.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, made on first use.</summary>
    public float[] Samples => _samples ??= _synthesise(SampleRate);

    /// <summary>How long the clip plays at pitch 1.</summary>
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// <summary>The clip's name, for logs.</summary>
    public override string ToString() => $"AudioClip '{Name}'";
}
