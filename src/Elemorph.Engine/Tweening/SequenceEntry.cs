namespace Elemorph.Engine.Tweening;

/// <summary>A child of a sequence: the pooled tween, the version it had when added, and when it plays.</summary>
internal readonly record struct SequenceEntry(Tween Tween, int Version, float Start, float Span);
