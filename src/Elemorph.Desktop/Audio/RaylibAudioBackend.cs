using Elemorph.Desktop.Diagnostics;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Diagnostics;
using Raylib_cs;

namespace Elemorph.Desktop.Audio;

/// <summary>
/// Raylib's audio device behind the engine's backend: each clip becomes one Sound on first use
/// and every voice plays an alias of it; looping voices are restarted as they end. With no
/// device the game runs silently, and says so in one line; what the sound libraries print while
/// looking for a device goes to the log file only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice;
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;

    public RaylibAudioBackend(LogSink? log = null)
    {
        log ??= new LogSink { EchoToConsole = true };
        bool echo = log.EchoToConsole;
        // Raylib's own complaints during the device search belong with the noise: file only.
        log.EchoToConsole = false;
        string noise;
        try
        {
            noise = NativeStderr.Capture(Raylib.InitAudioDevice);
        }
        finally
        {
            log.EchoToConsole = echo;
        }
        foreach (var line in noise.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            log.Debug("audio: " + line);
        }
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Warning("audio: no audio device; the game runs silently.");
        }
    }

    public bool IsAvailable { get; }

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
        if (!IsAvailable)
        {
            return 0;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds[clip] = sound;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            return 0;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        var voice = new Voice(alias, volume, pitch, loop, channel);
        int id = ++_nextVoice;
        _voices[id] = voice;
        Apply(voice);
        Raylib.PlaySound(alias);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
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
            Apply(v);
        }
    }

    public void Update()
    {
        if (!IsAvailable || _voices.Count == 0)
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
            Apply(v);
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
        foreach (var v in _voices.Values)
        {
            Raylib.UnloadSoundAlias(v.Sound);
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

    private sealed class Voice(Sound sound, float volume, float pitch, bool loop, AudioChannel channel)
    {
        public Sound Sound { get; } = sound;
        public float Volume { get; set; } = volume;
        public float Pitch { get; set; } = pitch;
        public bool Loop { get; set; } = loop;
        public AudioChannel Channel { get; } = channel;
    }
}
