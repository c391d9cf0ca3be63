/*
 * Checks the game's generated sounds as raw samples, without playing them. One parameterised test
 * covers name, sample rate, length, level and ending of each preset, while the theme gets further
 * tests for a smooth loop and repeatable output. The theme is treated apart because it starts over
 * at its end, where the one-shots fade to near silence.
 */
using Elemorph.Engine.Audio;
using Elemorph.Game.Presentation;

namespace Elemorph.Game.Tests.Presentation;

public class SoundClipsTests
{
    /// <summary>
    /// Columns are the clip name and its allowed length in seconds. The theme's band is a mere 0.02
    /// s wide, since its length follows from its tempo.
    /// </summary>
    public static TheoryData<string, float, float> Presets => new()
    {
        { "pickup", 0.1f, 0.2f },
        { "eat", 0.15f, 0.25f },
        { "hit", 0.2f, 0.3f },
        { "evolve", 0.8f, 1.5f },
        { "explosion", 0.8f, 1.2f },
        { "coin", 0.3f, 0.45f },
        { "win", 1f, 1.6f },
        { "fail", 1.8f, 2.4f },
        { "theme", 7.99f, 8.01f },
    };

    /// <summary>
    /// An unlisted name falls through to the theme, and the name check in the test would then fail.
    /// </summary>
    private static AudioClip Preset(string name) => name switch
    {
        "pickup" => SoundClips.PickupBlip(),
        "eat" => SoundClips.EatCrunch(),
        "hit" => SoundClips.HitThud(),
        "evolve" => SoundClips.EvolveArpeggio(),
        "explosion" => SoundClips.Explosion(),
        "coin" => SoundClips.CoinDing(),
        "win" => SoundClips.WinStinger(),
        "fail" => SoundClips.FailStinger(),
        _ => SoundClips.Theme(),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_ready_made_sound_has_its_length_is_clean_and_never_clips(string name, float minSeconds, float maxSeconds)
    {
        var clip = Preset(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound catches a nearly silent clip, the upper one samples beyond full scale.
        Assert.InRange(peak, 0.3f, 1f);
        if (name != "theme")
        {
            // One-shots end in silence, so cutting them off at the end does not click.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"last sample {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void The_theme_loops_without_a_seam()
    {
        float[] s = SoundClips.Theme().Samples;
        // The largest jump between neighbouring samples serves as the measure for the jump at the
        // loop point.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        float seam = MathF.Abs(s[0] - s[^1]);
        // The jump from the last sample back to the first is no bigger than the music's own steps.
        Assert.True(seam <= largestStep, $"seam {seam}, largest step inside {largestStep}");
        // A fixed limit as well, because one harsh step inside the music would loosen the relative
        // check.
        Assert.True(seam < 0.25f, $"seam {seam}");
        // Bars times 4 beats times 60 over the tempo gives the seconds, so the loop ends on a bar
        // line.
        Assert.Equal(Synth.SampleCount(SoundClips.ThemeBars * 4 * 60f / SoundClips.ThemeBpm), s.Length);
    }

    [Fact]
    public void The_theme_comes_out_the_same_every_time()
    {
        // Two separate calls are compared sample by sample, so any unseeded randomness in the
        // synthesis would fail.
        Assert.Equal(SoundClips.Theme().Samples, SoundClips.Theme().Samples);
    }
}
