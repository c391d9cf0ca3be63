namespace Elemorph.Engine.Animation;

/// <summary>One layer of states; layers add their offsets, each times its weight.</summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = "";

    public float Weight { get; set; } = 1f;

    public string DefaultState { get; set; } = "";

    public List<AnimatorState> States { get; set; } = [];

    public List<AnimatorTransition> Transitions { get; set; } = [];
}
