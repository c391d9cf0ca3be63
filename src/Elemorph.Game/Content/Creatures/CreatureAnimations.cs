/*
 * Builds two animator controllers entirely in code, one for creature models and one for the
 * wrong-pickup ring, and hands out one shared instance of each. Small helpers turn number pairs
 * into curves, curves into clips and clips into states, which the layers then join with
 * transitions. Only the Run and Attack bools switch states from outside through the transitions;
 * dying, evolving, being hit, eating and the ring's flash have no transition leading in, so the
 * calling code has to start them by state name. Clip names, part paths and event names are
 * therefore a contract with the models and callers.
 */
using Elemorph.Engine.Animation;
using Elemorph.Engine.Mathematics;

namespace Elemorph.Game.Content.Creatures;

/// <summary>
/// The animator controller every stage model shares: procedural clips on the model's named parts
/// ("Body" and below it "Head", "Head/Jaw", "LegL", "LegR", "ArmL", "ArmR", "WingL", "WingR", "Tail").
/// Layer 0 runs, idles and dies; layer 1 evolves (and takes an enemy's hits); layer 2 takes the
/// player's hits; layer 3 is the mouth: open to eat, and the bite that lands an attack.
/// </summary>
public static class CreatureAnimations
{
    private static AnimatorController? _controller;
    private static AnimatorController? _error;
    /// <summary>
    /// One lock guards both cached controllers, so two threads reading at once cannot each build
    /// their own.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>
    /// Built on first read and kept; later reads return the same object, so a change made to it
    /// reaches each model that uses it.
    /// </summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (Gate)
            {
                return _controller ??= Build();
            }
        }
    }

    /// <summary>The controller of the player's wrong-pickup flash: a red ring that pops and fades.</summary>
    public static AnimatorController ErrorFlash
    {
        // Follows the same build-once rule. The ring is hidden by holding its scale at 0, and the
        // flash grows it from 0.2 to 1.3 at 30% of the clip, then shrinks it to 0, so the return
        // to Hidden shows no jump.
        get
        {
            lock (Gate)
            {
                return _error ??= new AnimatorController
                {
                    Name = "ErrorFlash",
                    Layers =
                    [
                        new AnimatorLayer
                        {
                            Name = "Base",
                            DefaultState = "Hidden",
                            States =
                            [
                                new AnimatorState { Name = "Hidden", Clip = Clip("Hidden", 1f, true, Track("Ring", AnimatedProperty.ScaleUniform, 0f, 0f, 1f, 0f)) },
                                new AnimatorState { Name = "ErrorFlash", Clip = Clip("ErrorFlash", 0.45f, false, Track("Ring", AnimatedProperty.ScaleUniform, 0f, 0.2f, 0.3f, 1.3f, 1f, 0f)) },
                            ],
                            Transitions = [new AnimatorTransition { From = "ErrorFlash", To = "Hidden", HasExitTime = true, ExitTime = 1f }],
                        },
                    ],
                };
            }
        }
    }

    private static AnimatorController Build()
    {
        var idle = Clip("Idle", 1.6f, true,
            Track("Body", AnimatedProperty.PositionY, 0f, 0f, 0.5f, 0.05f, 1f, 0f),
            Track("Body", AnimatedProperty.ScaleY, 0f, 1f, 0.5f, 1.04f, 1f, 1f));
        // The legs swing in opposition, each arm against the leg on its side, and the body rises
        // twice per cycle, once per step. First and last keys match in each track so that the loop
        // has no seam; the two equal 8-degree keys hold a constant forward lean.
        var run = Clip("Run", 0.45f, true,
            Track("Body", AnimatedProperty.PositionY, 0f, 0f, 0.25f, 0.12f, 0.5f, 0f, 0.75f, 0.12f, 1f, 0f),
            Track("Body", AnimatedProperty.RotationX, 0f, 8f, 1f, 8f),
            Track("Body/LegL", AnimatedProperty.RotationX, 0f, 35f, 0.5f, -35f, 1f, 35f),
            Track("Body/LegR", AnimatedProperty.RotationX, 0f, -35f, 0.5f, 35f, 1f, -35f),
            Track("Body/ArmL", AnimatedProperty.RotationX, 0f, -25f, 0.5f, 25f, 1f, -25f),
            Track("Body/ArmR", AnimatedProperty.RotationX, 0f, 25f, 0.5f, -25f, 1f, 25f),
            Track("Body/WingL", AnimatedProperty.RotationZ, 0f, 0f, 0.5f, 25f, 1f, 0f),
            Track("Body/WingR", AnimatedProperty.RotationZ, 0f, 0f, 0.5f, -25f, 1f, 0f),
            Track("Body/Tail", AnimatedProperty.RotationY, 0f, -20f, 0.5f, 20f, 1f, -20f));
        // Does not loop, and its last keys leave the body on its side, slightly sunk and shrunk to
        // 0.85.
        var die = Clip("Die", 1.2f, false,
            Track("Body", AnimatedProperty.RotationZ, 0f, 0f, 0.6f, 90f, 1f, 90f),
            Track("Body", AnimatedProperty.PositionY, 0f, 0f, 0.6f, -0.2f, 1f, -0.25f),
            Track("Body", AnimatedProperty.ScaleUniform, 0f, 1f, 0.8f, 1f, 1f, 0.85f));
        // Scale returns to 1 and the turn is a full 360 degrees, so the body ends as it began when
        // the layer goes back to Empty.
        var transform = Clip("Transform", 0.7f, false,
            Track("Body", AnimatedProperty.ScaleUniform, 0f, 1f, 0.25f, 0.6f, 0.6f, 1.3f, 1f, 1f),
            Track("Body", AnimatedProperty.RotationY, 0f, 0f, 1f, 360f));
        var hit = Clip("GotHit", 0.35f, false,
            Track("Body", AnimatedProperty.PositionX, 0f, 0f, 0.2f, 0.15f, 0.45f, -0.15f, 0.7f, 0.08f, 1f, 0f),
            Track("Body", AnimatedProperty.ScaleUniform, 0f, 1f, 0.25f, 0.88f, 1f, 1f));
        var closed = Clip("New State", 0.5f, false, Track("Body/Head/Jaw", AnimatedProperty.RotationX, 0f, 0f, 1f, 0f));
        // Event times are fractions of the clip like the track keys: 0.95 falls just before the
        // end, while the jaw is already closing from 45 degrees.
        var open = Clip("OpenMouth", 0.8f, false,
            [Track("Body/Head/Jaw", AnimatedProperty.RotationX, 0f, 0f, 0.15f, 45f, 0.8f, 45f, 1f, 10f),
             Track("Body/Head", AnimatedProperty.RotationX, 0f, 0f, 0.15f, -12f, 0.8f, -12f, 1f, 0f)],
            [new AnimationEvent(0f, "StartEating"), new AnimationEvent(0.95f, "EatingComplete")]);
        // DoAttack sits on the key at 0.5 where the jaw snaps shut and the head is furthest
        // forward, so move them together. The clip loops, and the bite repeats while Attack stays
        // true.
        var attack = Clip("Attack", 0.6f, true,
            [Track("Body/Head/Jaw", AnimatedProperty.RotationX, 0f, 0f, 0.35f, 40f, 0.5f, 0f, 1f, 0f),
             Track("Body/Head", AnimatedProperty.PositionZ, 0f, 0f, 0.35f, -0.1f, 0.5f, 0.25f, 1f, 0f)],
            [new AnimationEvent(0.5f, "DoAttack")]);

        // List position is the layer's number, so inserting or reordering layers shifts the
        // numbers callers rely on.
        return new AnimatorController
        {
            Name = "Creature",
            BoolParameters = ["Run", "Attack"],
            Layers =
            [
                new AnimatorLayer
                {
                    // Die has no transition out, so changing Run does not bring a dead creature
                    // back to its feet.
                    Name = "Base",
                    DefaultState = "Idle",
                    States = [State(idle), State(run), State(die)],
                    Transitions =
                    [
                        new AnimatorTransition { From = "Idle", To = "Run", Conditions = [("Run", true)], Duration = 0.1f },
                        new AnimatorTransition { From = "Run", To = "Idle", Conditions = [("Run", false)], Duration = 0.15f },
                    ],
                },
                Overlay("Evolve", transform, hit),
                Overlay("Hit", hit),
                new AnimatorLayer
                {
                    Name = "Mouth",
                    DefaultState = "New State",
                    States = [State(closed), State(open), State(attack)],
                    Transitions =
                    [
                        new AnimatorTransition { From = "New State", To = "Attack", Conditions = [("Attack", true)] },
                        new AnimatorTransition { From = "Attack", To = "New State", Conditions = [("Attack", false)] },
                    ],
                },
            ],
        };
    }

    /// <summary>A layer that rests in an empty state and plays one-shot clips over the base layer.</summary>
    private static AnimatorLayer Overlay(string name, params AnimationClip[] clips)
    {
        var layer = new AnimatorLayer
        {
            Name = name,
            DefaultState = "Empty",
            States = [new AnimatorState { Name = "Empty" }],
            Transitions = [],
        };
        foreach (var c in clips)
        {
            layer.States.Add(State(c));
            // Leaves only once the clip has played to its end (exit time 1), with no condition to
            // set.
            layer.Transitions.Add(new AnimatorTransition { From = c.Name, To = "Empty", HasExitTime = true, ExitTime = 1f });
        }
        return layer;
    }

    /// <summary>
    /// The state takes the clip's name, so renaming a clip also means changing the transitions and
    /// default states that spell it out.
    /// </summary>
    private static AnimatorState State(AnimationClip clip) => new() { Name = clip.Name, Clip = clip };

    private static AnimationClip Clip(string name, float length, bool loop, params AnimationTrack[] tracks) => Clip(name, length, loop, tracks, []);

    private static AnimationClip Clip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events) => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Tracks = [.. tracks],
        Events = [.. events],
    };

    /// <summary>A track from (normalised time, value) pairs.</summary>
    private static AnimationTrack Track(string part, AnimatedProperty property, params float[] timeValue)
    {
        var keys = new List<(float, float)>();
        // Reads two values at a time: 0, 0, 0.5, 0.05, 1, 0 gives the keys (0, 0), (0.5, 0.05) and
        // (1, 0). A last value without a partner is dropped silently.
        for (int k = 0; k + 1 < timeValue.Length; k += 2)
        {
            keys.Add((timeValue[k], timeValue[k + 1]));
        }
        return new AnimationTrack { PartPath = part, Property = property, Curve = new Curve([.. keys.Select(k => new CurveKey(k.Item1, k.Item2))]) };
    }
}
