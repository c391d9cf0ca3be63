namespace Elemorph.Engine.Audio;

/// <summary>Which volume slider a sound answers to.</summary>
public enum AudioChannel
{
    /// <summary>Effects and interface sounds.</summary>
    Sound,
    /// <summary>Background music.</summary>
    Music,
}

/// <summary>
/// The sound device as the engine sees it. The headless host and a machine without a device
/// use <see cref="NullAudioBackend"/>: every call is a silent no-op.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether there is a device: without one every call is silent.</summary>
    bool IsAvailable { get; }

    /// <summary>The music slider, 0..1.</summary>
    float MusicVolume { get; set; }

    /// <summary>The sound slider, 0..1.</summary>
    float SoundVolume { get; set; }

    /// <summary>Starts a voice for the clip from its beginning; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel);

    /// <summary>Stops the voice; an unknown or finished voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume, pitch and looping.</summary>
    void SetVoice(int voice, float volume, float pitch, bool loop);

    /// <summary>Called once a frame so streamed voices can be fed.</summary>
    void Update();
}

/// <summary>An audio backend with no device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <inheritdoc/>
    public bool IsAvailable => false;

    /// <inheritdoc/>
    public float MusicVolume { get; set; } = 1f;

    /// <inheritdoc/>
    public float SoundVolume { get; set; } = 1f;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel) => 0;

    /// <inheritdoc/>
    public void Stop(int voice)
    {
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => false;

    /// <inheritdoc/>
    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
    }

    /// <inheritdoc/>
    public void Update()
    {
    }
}
