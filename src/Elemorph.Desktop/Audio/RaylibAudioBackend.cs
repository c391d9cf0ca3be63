using Elemorph.Desktop.Diagnostics;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Diagnostics;
using Raylib_cs;

namespace Elemorph.Desktop.Audio;

/// <summary>
/// Raylib's audio device behind the engine's backend: each clip becomes one Sound on first use
/// and every voice plays an alias of it; looping voices are restarted as they end. With no
/// device the game runs silently, and says so in one line; what the sound libraries print while
/// looking for a device goes to the log file only. <see cref="OpenInBackground"/> opens the device
/// on a worker thread, since finding one can take a while: voices asked for meanwhile wait, and
/// once it is open the looping ones (music) and those asked for in the last moment start.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>A one-shot sound asked for while the device was opening still starts if it is at most this old.</summary>
    public const double LateStartSeconds = 0.25;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private readonly LogSink _log;
    private Task<string>? _opening;
    private int _nextVoice;
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;

    /// <summary>Opens the device now, on the calling thread.</summary>
    public RaylibAudioBackend(LogSink? log = null)
        : this(log, background: false)
    {
    }

    private RaylibAudioBackend(LogSink? log, bool background)
    {
        _log = log ?? new LogSink { EchoToConsole = true };
        if (background)
        {
            _opening = Task.Run(OpenDevice);
        }
        else
        {
            Opened(OpenDevice());
        }
    }

    /// <summary>A backend whose device opens on a worker thread; it is silent until then.</summary>
    public static RaylibAudioBackend OpenInBackground(LogSink? log = null) => new(log, background: true);

    /// <summary>True once the device is open and ready.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>True while the device is still being opened on its worker thread.</summary>
    public bool IsOpening => _opening is not null;

    /// <summary>Opens the device and returns what the sound libraries printed meanwhile.</summary>
    private static string OpenDevice() => RaylibLog.Quietly(() => NativeStderr.Capture(Raylib.InitAudioDevice));

    /// <summary>On the game's thread: logs the search's noise, tells when there is no device, starts the voices that waited.</summary>
    private void Opened(string noise)
    {
        foreach (var line in noise.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            _log.Debug("audio: " + line);
        }
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            _log.Warning("audio: no audio device; the game runs silently.");
            _voices.Clear();
            return;
        }
        _finished.Clear();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (id, v) in _voices)
        {
            if (v.Loop || System.Diagnostics.Stopwatch.GetElapsedTime(v.AskedAt, now).TotalSeconds <= LateStartSeconds)
            {
                Start(v);
            }
            else
            {
                _finished.Add(id);
            }
        }
        foreach (int id in _finished)
        {
            _voices.Remove(id);
        }
    }

    /// <summary>Takes the device once its worker is done; true while it is still opening.</summary>
    private bool StillOpening()
    {
        if (_opening is null)
        {
            return false;
        }
        if (!_opening.IsCompleted)
        {
            return true;
        }
        var task = _opening;
        _opening = null;
        Opened(task.GetAwaiter().GetResult());
        return false;
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel)
    {
        if (StillOpening())
        {
            // Kept until the device is open; Update starts it then.
            int waiting = ++_nextVoice;
            _voices[waiting] = new Voice(clip, volume, pitch, loop, channel);
            return waiting;
        }
        if (!IsAvailable)
        {
            return 0;
        }
        var voice = new Voice(clip, volume, pitch, loop, channel);
        if (!Start(voice))
        {
            return 0;
        }
        int id = ++_nextVoice;
        _voices[id] = voice;
        return id;
    }

    private bool Start(Voice voice)
    {
        if (!_sounds.TryGetValue(voice.Clip, out var sound))
        {
            sound = Load(voice.Clip);
            _sounds[voice.Clip] = sound;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            return false;
        }
        voice.Sound = Raylib.LoadSoundAlias(sound);
        voice.Started = true;
        Apply(voice);
        Raylib.PlaySound(voice.Sound);
        return true;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v) && v.Started)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
            if (v.Started)
            {
                Apply(v);
            }
        }
    }

    public void Update()
    {
        if (StillOpening() || !IsAvailable || _voices.Count == 0)
        {
            return;
        }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }
            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                _finished.Add(id);
            }
        }
        foreach (int id in _finished)
        {
            Stop(id);
        }
    }

    private void Refresh()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Started)
            {
                Apply(v);
            }
        }
    }

    private void Apply(Voice v)
    {
        float channel = v.Channel == AudioChannel.Music ? _musicVolume : _soundVolume;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Volume * channel, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, v.Pitch <= 0f ? 1f : v.Pitch);
    }

    private static Sound Load(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_opening is not null)
        {
            // Close only a device that is done opening.
            _opening.Wait();
            _opening = null;
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        foreach (var v in _voices.Values)
        {
            if (v.Started)
            {
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voice(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; set; }
        public bool Started { get; set; }
        public long AskedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();
        public float Volume { get; set; } = volume;
        public float Pitch { get; set; } = pitch;
        public bool Loop { get; set; } = loop;
        public AudioChannel Channel { get; } = channel;
    }
}
