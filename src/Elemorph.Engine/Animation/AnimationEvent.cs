namespace Elemorph.Engine.Animation;

/// <summary>A named moment of a clip (normalised time 0..1) delivered to the receivers on the animator's object.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Function, int IntArgument = 0, float FloatArgument = 0, string? StringArgument = null);
