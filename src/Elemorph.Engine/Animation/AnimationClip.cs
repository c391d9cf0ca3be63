namespace Elemorph.Engine.Animation;

/// <summary>A procedural clip: transform curves on the parts of a model, and events at set times.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds one pass lasts.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];
}
