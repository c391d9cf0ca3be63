using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Audio;

/// <summary>
/// Plays a clip through the runtime's audio backend. <see cref="Play"/> restarts from the beginning;
/// volume, pitch and loop changes reach a playing voice at once; disabling or destroying the
/// source stops it. Without a device every call is silent, but the source still keeps a logical
/// "playing" state (a one-shot for its length, a loop until stopped), so tests can tell what played.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private int _voice;
    private bool _logicallyPlaying;
    private double _startedAt;

    /// <summary>The clip to play; a new clip stops the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                // A new clip does not carry on the old voice.
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>0 to 1; the channel's volume applies on top.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVoice();
        }
    }

    /// <summary>Playback rate; 1 is the clip as made, 2 an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 8f);
            PushVoice();
        }
    }

    /// <summary>Whether the clip plays again from the start each time it ends; switching it off lets the current pass play out.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
            {
                return;
            }
            if (!value && _logicallyPlaying)
            {
                // The loop plays out its current pass from here.
                _startedAt = Clock.PreciseRealTime - ElapsedInPass();
            }
            _loop = value;
            PushVoice();
        }
    }

    /// <summary>Which volume slider the source answers to.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Sound;

    /// <summary>Starts the clip each time the source is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether <see cref="Play"/> ever started a clip.</summary>
    public bool WasStarted => PlayCount > 0;

    /// <summary>How many times a clip was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The voice on the device is playing, or, without a device, the clip would still be sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_logicallyPlaying || _clip is null || IsDestroyed)
            {
                return false;
            }
            var backend = this.Audio;
            if (backend.IsAvailable && _voice != 0)
            {
                return backend.IsPlaying(_voice);
            }
            return _loop || Clock.PreciseRealTime - _startedAt < _clip.LengthSeconds / _pitch;
        }
    }

    /// <summary>Plays the clip from its beginning (a playing voice is stopped first); nothing without a clip.</summary>
    public void Play()
    {
        if (_clip is null || IsDestroyed)
        {
            return;
        }
        StopVoice();
        _voice = this.Audio.Play(_clip, _volume, _pitch, _loop, Channel);
        _logicallyPlaying = true;
        _startedAt = Clock.PreciseRealTime;
        PlayCount++;
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        StopVoice();
        _logicallyPlaying = false;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => Stop();

    private void StopVoice()
    {
        if (_voice != 0)
        {
            this.Audio.Stop(_voice);
            _voice = 0;
        }
    }

    private void PushVoice()
    {
        if (_voice != 0 && SceneObject is not null)
        {
            this.Audio.SetVoice(_voice, _volume, _pitch, _loop);
        }
    }

    private double ElapsedInPass()
    {
        if (_clip is null)
        {
            return 0;
        }
        double length = _clip.LengthSeconds / _pitch;
        double elapsed = Clock.PreciseRealTime - _startedAt;
        return length > 0 ? elapsed % length : 0;
    }
}
