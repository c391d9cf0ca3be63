namespace Elemorph.Engine.Animation;

/// <summary>A named state of a layer; a state without a clip is a rest pose (no offsets).</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, which transitions and <c>Play</c> use.</summary>
    public string Name { get; set; } = "";

    /// <summary>The clip the state plays; none is the rest pose.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the clip's playback speed.</summary>
    public float Speed { get; set; } = 1f;
}
