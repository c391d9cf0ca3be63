namespace Elemorph.Engine.Animation;

/// <summary>
/// A move between states, taken when every bool condition holds and, with <see cref="HasExitTime"/>,
/// once the state's normalised time reaches <see cref="ExitTime"/>. <see cref="From"/> null means any state.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state the transition leaves; null for any state.</summary>
    public string? From { get; set; }

    /// <summary>The state the transition enters.</summary>
    public string To { get; set; } = "";

    /// <summary>Bool parameters and the values they must have.</summary>
    public List<(string Parameter, bool Value)> Conditions { get; set; } = [];

    /// <summary>Whether the transition also waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state, e.g. 1 at its end.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Crossfade in seconds; 0 cuts.</summary>
    public float Duration { get; set; }
}
