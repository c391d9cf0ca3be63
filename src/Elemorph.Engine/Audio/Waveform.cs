namespace Elemorph.Engine.Audio;

/// <summary>The shape of a synthesised voice. The last three are percussion: they ignore the note's pitch.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A hollow, buzzy tone.</summary>
    Square,
    /// <summary>A soft tone between sine and square.</summary>
    Triangle,
    /// <summary>A bright, brassy tone.</summary>
    Saw,
    /// <summary>White noise (from a seed, so it repeats).</summary>
    Noise,
    /// <summary>A bass drum.</summary>
    Kick,
    /// <summary>A snare drum.</summary>
    Snare,
    /// <summary>A closed hi-hat.</summary>
    HiHat,
}

/// <summary>
/// Attack, decay and release in seconds, sustain as a level from 0 to 1. The release ends the
/// sound exactly at its end, so every synthesised note starts and stops at zero without a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short plucked note.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.35f, 0.04f);

    /// <summary>A held note that rings at full level.</summary>
    public static Envelope Organ => new(0.01f, 0.05f, 0.85f, 0.06f);

    /// <summary>A hit that dies away at once.</summary>
    public static Envelope Percussive => new(0.001f, 0.08f, 0f, 0.02f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length)
        {
            return 0f;
        }
        float attack = MathF.Min(Attack, length * 0.5f);
        float release = MathF.Min(Release, length - attack);
        float level;
        if (t < attack)
        {
            level = attack <= 0f ? 1f : t / attack;
        }
        else if (t < attack + Decay)
        {
            level = 1f - (1f - Sustain) * ((t - attack) / Decay);
        }
        else
        {
            level = Sustain;
        }
        float untilEnd = length - t;
        if (untilEnd < release && release > 0f)
        {
            level *= untilEnd / release;
        }
        return level;
    }
}

/// <summary>One note of a sequence: when it starts and how long it lasts in beats, its MIDI pitch, voice and level.</summary>
public readonly record struct Note(float StartBeat, int Midi, float LengthBeats, Waveform Wave, float Volume = 1f);
