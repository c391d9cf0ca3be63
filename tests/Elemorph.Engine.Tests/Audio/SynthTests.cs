/*
 * Checks the sound synthesis functions by measuring the sample arrays they return: length, peak
 * level, zero crossings and exact values. Tones, noise and note sequences are generated directly,
 * then passed through filters, mixing or normalising where a test needs it. The functions are
 * static and the tests share no state.
 */
using Elemorph.Engine.Audio;

namespace Elemorph.Engine.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void Synthesis_is_deterministic()
    {
        Assert.Equal(Synth.Noise(0.1f, seed: 4), Synth.Noise(0.1f, seed: 4));
        Assert.NotEqual(Synth.Noise(0.1f, seed: 4), Synth.Noise(0.1f, seed: 5));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_length_frequency_and_stays_within_its_volume(Waveform wave)
    {
        // The flat envelope leaves the wave unshaped, so the peak depends on the volume alone.
        // Half a second gives 22050 samples, which means 44100 a second.
        float[] s = Synth.Tone(441f, 0.5f, wave, 0.5f, new Envelope(0f, 0f, 1f, 0f));
        Assert.Equal(22050, s.Length);
        Assert.True(Synth.Peak(s) <= 0.5f + 1e-5f);
        // 441 Hz over half a second crosses upwards about 220 times.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Only a step from below zero to zero or above counts, so a sample of exactly zero is
            // not counted twice.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
            }
        }
        Assert.InRange(crossings, 218, 222);
    }

    /// <summary>
    /// Halfway through the 0.01 attack gives 0.5. At 0.06 the decay is half done, between 1 and
    /// 0.5, giving 0.75. Release begins at 1 - 0.05 = 0.95, so 0.975 is halfway from 0.5 down to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.06f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.975f, 0.25f)]
    [InlineData(1f, 0f)]
    public void An_envelope_rises_decays_to_sustain_and_releases_to_zero_at_the_end(float t, float expected)
    {
        var env = new Envelope(Attack: 0.01f, Decay: 0.1f, Sustain: 0.5f, Release: 0.05f);
        Assert.Equal(expected, env.At(t, 1f), 0.02f);
    }

    [Fact]
    public void Filters_pass_their_band_and_cut_the_other()
    {
        float[] low = Synth.Tone(100f, 0.5f, Waveform.Sine, 1f, new Envelope(0f, 0f, 1f, 0f));
        float[] high = Synth.Tone(8000f, 0.5f, Waveform.Sine, 1f, new Envelope(0f, 0f, 1f, 0f));
        Assert.True(Synth.Peak(Synth.LowPass(low, 1000f)) > 0.9f);
        Assert.True(Synth.Peak(Synth.LowPass(high, 200f)) < 0.1f);
        // The first 1000 samples are skipped so that the filter's start-up does not count towards
        // the peak.
        Assert.True(Synth.Peak(Synth.HighPass(low, 5000f)[1000..]) < 0.15f);
    }

    [Fact]
    public void Mixing_sequencing_and_normalising_shape_lengths_and_levels()
    {
        float[] a = [0.5f, 0.5f];
        float[] b = [0.25f, 0.25f, 0.25f];
        Assert.Equal([0.75f, 0.75f, 0.25f], Synth.Mix(a, b));
        Assert.Equal([0.5f, 0.5f, 0.25f, 0.25f, 0.25f], Synth.Concat(a, b));
        // The largest magnitude decides the scale, whatever its sign: -3 becomes -0.9.
        Assert.Equal(0.9f, Synth.Peak(Synth.Normalize([0.1f, -3f, 2f])), 5);
        // Silence has a peak of zero and must come back unchanged, not as NaN from a division by
        // zero.
        Assert.Equal([0f, 0f], Synth.Normalize([0f, 0f]));

        var notes = new[] { new Note(0f, 69, 1f, Waveform.Sine), new Note(3f, 72, 2f, Waveform.Sine) };
        // At 120 beats a minute a beat lasts 0.5 s. The second note starts at beat 3 and lasts 2,
        // so the sequence ends at beat 5, or 2.5 s.
        Assert.Equal(Synth.SampleCount(2.5f), Synth.Sequence(120f, notes).Length);
        float[] looped = Synth.Sequence(120f, notes, lengthBeats: 4f, loop: true);
        Assert.Equal(Synth.SampleCount(2f), looped.Length);
        // The second note rings past the end and wraps onto the start.
        Assert.NotEqual(0f, looped[Synth.SampleCount(0.25f)] - Synth.Sequence(120f, notes, 4f)[Synth.SampleCount(0.25f)]);
    }

    [Fact]
    public void A_clip_cleans_what_its_recipe_makes()
    {
        // Values that are not finite become 0 before the peak is taken; the rest are scaled by 0.9
        // / 4, so -2 becomes -0.45.
        var clip = Synth.Clip("bad", _ => [float.NaN, 4f, -2f, float.PositiveInfinity]);
        Assert.Equal([0f, 0.9f, -0.45f, 0f], clip.Samples);
    }
}
