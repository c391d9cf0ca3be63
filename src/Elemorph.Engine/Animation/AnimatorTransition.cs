namespace Elemorph.Engine.Animation;

/// <summary>
/// A move between states, taken when every bool condition holds and, with <see cref="HasExitTime"/>,
/// once the state's normalised time reaches <see cref="ExitTime"/>. <see cref="From"/> null means any state.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; set; }

    public string To { get; set; } = "";

    public List<(string Parameter, bool Value)> Conditions { get; set; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state, e.g. 1 at its end.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Crossfade in seconds; 0 cuts.</summary>
    public float Duration { get; set; }
}
