namespace Elemorph.Engine.Animation;

/// <summary>A procedural clip: transform curves on the parts of a model, and events at set times.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds one pass lasts.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Whether the clip starts over at its end (its state's time keeps counting passes).</summary>
    public bool Loop { get; set; }

    /// <summary>The curves the clip plays.</summary>
    public List<AnimationTrack> Tracks { get; set; } = [];

    /// <summary>The events fired as the clip's time passes them.</summary>
    public List<AnimationEvent> Events { get; set; } = [];
}
