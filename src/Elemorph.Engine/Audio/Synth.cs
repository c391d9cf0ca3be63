namespace Elemorph.Engine.Audio;

/// <summary>
/// Sounds made in code as mono float samples at <see cref="SampleRate"/>: tones, noise, sweeps,
/// envelopes, simple filters, mixing and a tiny note sequencer. Everything is deterministic (noise
/// takes a seed), so the same call gives the same samples on every machine.
/// </summary>
public static partial class Synth
{
    /// <summary>Samples per second of every synthesised clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>The peak that finished clips are scaled to, leaving headroom when sounds overlap.</summary>
    public const float DefaultPeak = 0.9f;

    /// <summary>How many samples <paramref name="seconds"/> take.</summary>
    public static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>The frequency in hertz of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A clip whose samples are made on first use; the result is cleaned (NaN to silence) and kept within ±1.</summary>
    public static AudioClip Clip(string name, Func<int, float[]> synthesise) =>
        new(name, SampleRate, rate => Safe(synthesise(rate)));

    /// <summary>A steady tone of one frequency.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 1f, Envelope? envelope = null) =>
        Sweep(frequency, frequency, seconds, wave, volume, envelope);

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 1f, Envelope? envelope = null, uint seed = 1)
    {
        int n = SampleCount(seconds);
        var s = new float[n];
        var env = envelope ?? Envelope.Organ;
        double phase = 0;
        uint noise = seed == 0 ? 1u : seed;
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = ratio == 1f ? fromHz : fromHz * MathF.Pow(ratio, t / MathF.Max(seconds, 1e-6f));
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            s[i] = Wave(wave, (float)phase, ref noise) * env.At(t, seconds) * volume;
        }
        return s;
    }

    /// <summary>White noise with an envelope.</summary>
    public static float[] Noise(float seconds, float volume = 1f, Envelope? envelope = null, uint seed = 1) =>
        Sweep(0f, 0f, seconds, Waveform.Noise, volume, envelope ?? Envelope.Percussive, seed);

    /// <summary>Shapes existing samples with an envelope over their whole length.</summary>
    public static float[] Shape(float[] samples, Envelope envelope)
    {
        var r = new float[samples.Length];
        float length = samples.Length / (float)SampleRate;
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = samples[i] * envelope.At(i / (float)SampleRate, length);
        }
        return r;
    }

    /// <summary>One-pole low-pass: keeps what is below the cutoff, softens what is above.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz)
    {
        var r = new float[samples.Length];
        float a = OnePole(cutoffHz);
        float y = 0f;
        for (int i = 0; i < r.Length; i++)
        {
            y += a * (samples[i] - y);
            r[i] = y;
        }
        return r;
    }

    /// <summary>One-pole high-pass: the input less its low-passed self.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz)
    {
        var low = LowPass(samples, cutoffHz);
        for (int i = 0; i < low.Length; i++)
        {
            low[i] = samples[i] - low[i];
        }
        return low;
    }

    /// <summary>Adds tracks sample by sample; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] tracks)
    {
        int n = 0;
        foreach (var t in tracks)
        {
            n = Math.Max(n, t.Length);
        }
        var r = new float[n];
        foreach (var t in tracks)
        {
            for (int i = 0; i < t.Length; i++)
            {
                r[i] += t[i];
            }
        }
        return r;
    }

    /// <summary>Plays the parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts)
        {
            n += p.Length;
        }
        var r = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(r, at);
            at += p.Length;
        }
        return r;
    }

    /// <summary>The samples preceded by this much silence.</summary>
    public static float[] Delay(float[] samples, float seconds)
    {
        int pad = SampleCount(seconds);
        var r = new float[samples.Length + pad];
        samples.CopyTo(r, pad);
        return r;
    }

    /// <summary>A copy with every sample multiplied by <paramref name="gain"/>.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        var r = new float[samples.Length];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = samples[i] * gain;
        }
        return r;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] samples, float peak = DefaultPeak)
    {
        float max = Peak(samples);
        return max <= 0f ? (float[])samples.Clone() : Gain(samples, peak / max);
    }

    /// <summary>The largest sample size, ignoring sign.</summary>
    public static float Peak(float[] samples)
    {
        float max = 0f;
        foreach (float v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        return max;
    }

    /// <summary>
    /// Renders notes at a tempo. The result lasts <paramref name="lengthBeats"/> (default: to the end
    /// of the last note). With <paramref name="loop"/>, a note ringing past the end wraps to the start,
    /// so the clip repeats without a seam.
    /// </summary>
    public static float[] Sequence(float bpm, IReadOnlyList<Note> notes, float? lengthBeats = null, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        float secondsPerBeat = 60f / bpm;
        float beats = lengthBeats ?? 0f;
        if (lengthBeats is null)
        {
            for (int i = 0; i < notes.Count; i++)
            {
                beats = MathF.Max(beats, notes[i].StartBeat + notes[i].LengthBeats);
            }
        }
        int n = SampleCount(beats * secondsPerBeat);
        var r = new float[n];
        for (int k = 0; k < notes.Count; k++)
        {
            var note = notes[k];
            float[] voice = Render(note, note.LengthBeats * secondsPerBeat, (uint)(k + 1) * 2654435761u);
            int start = SampleCount(note.StartBeat * secondsPerBeat);
            for (int i = 0; i < voice.Length; i++)
            {
                int at = start + i;
                if (at >= n)
                {
                    if (!loop || n == 0)
                    {
                        break;
                    }
                    at %= n;
                }
                r[at] += voice[i];
            }
        }
        return r;
    }

    /// <summary>One note as it sounds on its voice.</summary>
    public static float[] Render(Note note, float seconds, uint seed = 1)
    {
        float v = note.Volume;
        return note.Wave switch
        {
            Waveform.Kick => Sweep(150f, 45f, MathF.Min(seconds, 0.35f), Waveform.Sine, v, new Envelope(0.001f, 0.3f, 0f, 0.03f)),
            Waveform.Snare => Mix(
                HighPass(Noise(MathF.Min(seconds, 0.2f), v * 0.8f, new Envelope(0.001f, 0.15f, 0f, 0.03f), seed), 1500f),
                Sweep(220f, 160f, MathF.Min(seconds, 0.1f), Waveform.Triangle, v * 0.5f, Envelope.Percussive)),
            Waveform.HiHat => HighPass(Noise(MathF.Min(seconds, 0.06f), v * 0.5f, new Envelope(0.001f, 0.04f, 0f, 0.015f), seed), 7000f),
            Waveform.Noise => Noise(seconds, v, Envelope.Pluck, seed),
            _ => Tone(MidiToFrequency(note.Midi), seconds, note.Wave, v, note.Wave == Waveform.Sine ? Envelope.Organ : Envelope.Pluck),
        };
    }

    private static float Wave(Waveform wave, float phase, ref uint noise)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(phase * MathF.Tau);
            case Waveform.Square:
                return phase < 0.5f ? 1f : -1f;
            case Waveform.Triangle:
                return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
            case Waveform.Saw:
                return 2f * phase - 1f;
            default:
                // xorshift32: cheap, seedable, the same everywhere.
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return noise / (float)uint.MaxValue * 2f - 1f;
        }
    }

    private static float OnePole(float cutoffHz)
    {
        float rc = 1f / (MathF.Tau * MathF.Max(cutoffHz, 1f));
        float dt = 1f / SampleRate;
        return dt / (rc + dt);
    }

    /// <summary>NaN or infinity becomes silence; a peak above 1 is scaled down so nothing clips.</summary>
    private static float[] Safe(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }
        float peak = Peak(samples);
        if (peak > 1f)
        {
            float g = DefaultPeak / peak;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= g;
            }
        }
        return samples;
    }
}
