using Elemorph.Engine.Audio;

namespace Elemorph.Game.Presentation;

/// <summary>One named sound of the registry: its clip and how it plays.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float Volume = 1f;
    public float pitch = 1f;
    public bool loop;

    /// <summary>Which volume slider the sound follows (the theme follows the music slider).</summary>
    public AudioChannel Channel = AudioChannel.Sound;

    /// <summary>Made for this sound when the registry is created; not authored.</summary>
    public AudioSource? source;
}
