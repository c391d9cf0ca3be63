/*
 * Carries one state's playback data; until filled, the clip is null but the length is 1, not 0.
 */
namespace Elemorph.Engine.Animation;

internal sealed class CompiledState
{
    public string Name = "";
    public float Speed = 1f;
    public AnimationClip? Clip;
    public float Length = 1f;
    public bool Loop;
    public CompiledTrack[] Tracks = [];
    public AnimationEvent[] Events = [];
}
