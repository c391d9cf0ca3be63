namespace Elemorph.Engine.Animation;

/// <summary>One layer of states; layers add their offsets, each times its weight.</summary>
public sealed class AnimatorLayer
{
    /// <summary>The layer's name, for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>What the layer's offsets are multiplied by.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer starts in.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>The layer's states.</summary>
    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The layer's transitions, tried in order.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = [];
}
