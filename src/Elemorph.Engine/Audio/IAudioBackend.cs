namespace Elemorph.Engine.Audio;

/// <summary>Which volume slider a sound answers to.</summary>
public enum AudioChannel
{
    Sound,
    Music,
}

/// <summary>
/// The sound device as the engine sees it. The headless host and a machine without a device
/// use <see cref="NullAudioBackend"/>: every call is a silent no-op.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    float MusicVolume { get; set; }

    float SoundVolume { get; set; }

    /// <summary>Starts a voice for the clip from its beginning; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVoice(int voice, float volume, float pitch, bool loop);

    /// <summary>Called once a frame so streamed voices can be fed.</summary>
    void Update();
}

/// <summary>An audio backend with no device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public float MusicVolume { get; set; } = 1f;

    public float SoundVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel) => 0;

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
    }

    public void Update()
    {
    }
}
