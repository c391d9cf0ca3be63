namespace Elemorph.Engine.Audio;

/// <summary>
/// A sound as mono 32-bit float samples, synthesised in code (the game ships no sample files).
/// Samples are made on first use and kept.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<int, float[]> _synthesise;
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, Func<int, float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        _synthesise = synthesise;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples => _samples ??= _synthesise(SampleRate);

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}'";
}
