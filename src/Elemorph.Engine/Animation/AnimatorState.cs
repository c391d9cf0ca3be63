namespace Elemorph.Engine.Animation;

/// <summary>A named state of a layer; a state without a clip is a rest pose (no offsets).</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;
}
