/*
 * Builds the game's audio in code: tones, sweeps and filtered noise are layered with Mix or
 * chained with Concat, while tunes are written as notes timed in beats and rendered by Sequence.
 * Each clip method levels its result with Normalize and hands it to Clip under its own name;
 * GameSounds.Library calls them to fill the registry. The noise seeds are fixed numbers, and the
 * class holds no changing state. Theme depends on ThemeNotes filling exactly the bars it declares
 * as its length.
 */
using Elemorph.Engine.Audio;
using static Elemorph.Engine.Audio.Synth;

namespace Elemorph.Game.Presentation;

/// <summary>The game's sounds, synthesised in code: short effects, stingers and a looping theme.</summary>
public static class SoundClips
{
    /// <summary>Beats per minute of <see cref="Theme"/>.</summary>
    public const float ThemeBpm = 120f;

    /// <summary>Bars of four beats in <see cref="Theme"/>.</summary>
    public const int ThemeBars = 4;

    /// <summary>
    /// Two square notes end to end, the second seven semitones higher (MIDI 84, then 91), so the
    /// blip rises.
    /// </summary>
    public static AudioClip PickupBlip() => Clip("pickup", _ => Normalize(Concat(
        Tone(MidiToFrequency(84), 0.05f, Waveform.Square, 0.5f, Envelope.Pluck),
        Tone(MidiToFrequency(91), 0.08f, Waveform.Square, 0.5f, Envelope.Pluck)), 0.7f));

    /// <summary>
    /// The second noise burst starts at 0.07 s, inside the first one's 0.16 s, which gives two
    /// bites; separate seeds keep them from repeating the same noise.
    /// </summary>
    public static AudioClip EatCrunch() => Clip("eat", _ => Normalize(Mix(
        LowPass(Noise(0.16f, 1f, new Envelope(0.002f, 0.05f, 0.3f, 0.08f), seed: 7), 2500f),
        Delay(LowPass(Noise(0.1f, 0.8f, Envelope.Percussive, seed: 11), 1800f), 0.07f),
        Sweep(180f, 90f, 0.12f, Waveform.Square, 0.25f, Envelope.Percussive)), 0.8f));

    public static AudioClip HitThud() => Clip("hit", _ => Normalize(Mix(
        Sweep(110f, 40f, 0.22f, Waveform.Sine, 1f, new Envelope(0.001f, 0.18f, 0f, 0.04f)),
        LowPass(Noise(0.08f, 0.6f, Envelope.Percussive, seed: 3), 900f)), 0.85f));

    /// <summary>A rising major arpeggio over a swelling sweep, for a monster's evolution.</summary>
    public static AudioClip EvolveArpeggio() => Clip("evolve", _ =>
    {
        int[] steps = [60, 64, 67, 72, 76, 79, 84];
        var notes = new Note[steps.Length];
        // Starts are half a beat apart but each note lasts a whole beat, so neighbours overlap. At
        // 360 beats per minute the last starts at beat 3, or 0.5 s, and the 0.9 s sweep outlasts
        // it.
        for (int i = 0; i < steps.Length; i++)
        {
            notes[i] = new Note(i * 0.5f, steps[i], 1f, Waveform.Triangle, 0.6f);
        }
        return Normalize(Mix(
            Sequence(360f, notes),
            Sweep(220f, 880f, 0.9f, Waveform.Saw, 0.15f, new Envelope(0.3f, 0.2f, 0.6f, 0.3f))));
    });

    public static AudioClip Explosion() => Clip("explosion", _ => Normalize(Mix(
        LowPass(Noise(0.9f, 1f, new Envelope(0.002f, 0.3f, 0.4f, 0.5f), seed: 5), 1200f),
        Sweep(90f, 30f, 0.6f, Waveform.Sine, 0.8f, new Envelope(0.001f, 0.4f, 0.2f, 0.15f)))));

    public static AudioClip CoinDing() => Clip("coin", _ => Normalize(Concat(
        Tone(MidiToFrequency(88), 0.06f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f)),
        Tone(MidiToFrequency(95), 0.3f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.25f, 0.1f, 0.04f))), 0.7f));

    /// <summary>
    /// Three half-beat steps climb to beat 1.5, where the top note, bass and snare land together.
    /// Drum notes carry pitch 0.
    /// </summary>
    public static AudioClip WinStinger() => Clip("win", _ => Normalize(Sequence(160f,
    [
        new Note(0f, 72, 0.5f, Waveform.Square, 0.4f),
        new Note(0.5f, 76, 0.5f, Waveform.Square, 0.4f),
        new Note(1f, 79, 0.5f, Waveform.Square, 0.4f),
        new Note(1.5f, 84, 2f, Waveform.Square, 0.45f),
        new Note(1.5f, 48, 2f, Waveform.Triangle, 0.6f),
        new Note(1.5f, 0, 0.5f, Waveform.Snare, 0.5f),
    ])));

    /// <summary>
    /// Falls through a minor chord (67, 63, 60); the bass joins only on the last note.
    /// </summary>
    public static AudioClip FailStinger() => Clip("fail", _ => Normalize(Sequence(100f,
    [
        new Note(0f, 67, 0.75f, Waveform.Saw, 0.3f),
        new Note(0.75f, 63, 0.75f, Waveform.Saw, 0.3f),
        new Note(1.5f, 60, 2f, Waveform.Saw, 0.3f),
        new Note(1.5f, 36, 2f, Waveform.Triangle, 0.6f),
    ])));

    /// <summary>A looping theme: melody, bass and drums over <see cref="ThemeBars"/> bars at <see cref="ThemeBpm"/>.</summary>
    public static AudioClip Theme() => Clip("theme", _ => Normalize(Sequence(ThemeBpm, ThemeNotes(), ThemeBars * 4f, loop: true), 0.8f));

    /// <summary>The theme's notes, so a test or a tool can look at the score.</summary>
    public static List<Note> ThemeNotes()
    {
        var notes = new List<Note>();
        // A minor - F - C - G, one chord a bar.
        int[] roots = [45, 41, 48, 43];
        // One row per bar, eight half-beat notes each. Raising ThemeBars above 4 needs more rows
        // here and in the roots, or the loop indexes past their ends.
        int[][] melody =
        [
            [69, 72, 76, 74, 72, 76, 79, 76],
            [77, 76, 72, 69, 72, 74, 72, 69],
            [67, 72, 76, 79, 76, 74, 72, 74],
            [74, 71, 67, 71, 74, 79, 77, 74],
        ];
        for (int bar = 0; bar < ThemeBars; bar++)
        {
            float b = bar * 4f;
            for (int i = 0; i < 8; i++)
            {
                // Lasting 0.45 of a 0.5 beat step leaves a small gap between notes; the final one
                // ends at beat 15.95, before the loop point at 16.
                notes.Add(new Note(b + i * 0.5f, melody[bar][i], 0.45f, Waveform.Square, 0.22f));
            }
            for (int beat = 0; beat < 4; beat++)
            {
                notes.Add(new Note(b + beat, roots[bar], 0.5f, Waveform.Triangle, 0.55f));
                notes.Add(new Note(b + beat + 0.5f, roots[bar] + 12, 0.45f, Waveform.Triangle, 0.4f));
                // Kick on beats 0 and 2, snare on 1 and 3.
                notes.Add(new Note(b + beat, 0, 0.5f, beat % 2 == 0 ? Waveform.Kick : Waveform.Snare, 0.7f));
                notes.Add(new Note(b + beat + 0.5f, 0, 0.25f, Waveform.HiHat, 0.35f));
            }
        }
        // Ordered by bar, not by start time: a bar's melody precedes its bass and drums.
        return notes;
    }
}
