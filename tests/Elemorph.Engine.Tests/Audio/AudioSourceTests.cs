/*
 * Checks how an audio source turns Play, Stop, property changes and enabling into calls on an
 * audio device, and how it keeps track of playback when there is no device. Make builds a runtime,
 * a headless host stepping 0.1 s a frame and an empty scene; a test then adds a source to a new
 * object and drives it directly or by running frames. Tests that pass a FakeBackend read its call
 * log or its set of sounding voices, while the others ask the source itself.
 */
using Elemorph.Engine.Audio;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 50 samples at 100 a second last 0.5 s, or five host frames; the frame counts in the timing
    /// test depend on this.
    /// </summary>
    private static readonly AudioClip Half = new("half", 100, _ => new float[50]);

    /// <summary>A device that records what it is told and plays each voice until stopped or its time runs out.</summary>
    private sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Raised before use, so voice ids start at 1 and are not reused. The expected call log
        /// relies on that numbering.
        /// </summary>
        private int _next;

        public List<string> Calls { get; } = [];

        /// <summary>
        /// An id leaves this set only through Stop, so anything left in it is a voice the source
        /// did not stop.
        /// </summary>
        public HashSet<int> Playing { get; } = [];

        public bool IsAvailable => true;

        public float MusicVolume { get; set; } = 1f;

        public float SoundVolume { get; set; } = 1f;

        public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel)
        {
            _next++;
            Playing.Add(_next);
            Calls.Add($"Play({clip.Name}, {volume}, {pitch}, {loop}, {channel}) -> {_next}");
            return _next;
        }

        public void Stop(int voice)
        {
            Playing.Remove(voice);
            Calls.Add($"Stop({voice})");
        }

        public bool IsPlaying(int voice) => Playing.Contains(voice);

        public void SetVoice(int voice, float volume, float pitch, bool loop) => Calls.Add($"SetVoice({voice}, {volume}, {pitch}, {loop})");

        public void Update()
        {
        }
    }

    /// <summary>
    /// A null backend becomes a null Audio option, which is the case without a device. The caller
    /// must dispose the host.
    /// </summary>
    private static (Runtime Runtime, HeadlessHost Host, Scene Scene) Make(IAudioBackend? backend = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Audio = backend });
        // Scene 0 has to be registered before LoadNow can find it by that index. The empty builder
        // leaves the scene without objects.
        runtime.Scenes.Register(0, "audio", _ => { });
        var scene = runtime.Scenes.LoadNow(0);
        return (runtime, new HeadlessHost(runtime, 0.1f), scene);
    }

    [Fact]
    public void Play_restarts_and_changes_reach_the_playing_voice()
    {
        var device = new FakeBackend();
        var (_, host, scene) = Make(device);
        using var _ = host;
        var source = scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Half;
        source.Volume = 0.5f;
        source.Channel = AudioChannel.Music;

        source.Play();
        // Playing again while voice 1 sounds must stop it first, so a source holds one voice at a
        // time.
        source.Play();
        // Both changes send the whole voice state, so the first SetVoice still shows Loop as
        // False. Clip, Volume and Channel were set before Play and left no entry.
        source.Pitch = 2f;
        source.Loop = true;
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        Assert.Equal(
            [
                "Play(half, 0.5, 1, False, Music) -> 1",
                "Stop(1)",
                "Play(half, 0.5, 1, False, Music) -> 2",
                "SetVoice(2, 0.5, 2, False)",
                "SetVoice(2, 0.5, 2, True)",
                "Stop(2)",
            ],
            device.Calls);
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void Destroying_or_disabling_a_source_stops_its_voice()
    {
        var device = new FakeBackend();
        var (_, host, scene) = Make(device);
        using var _ = host;
        var a = scene.CreateObject("a").AddComponent<AudioSource>();
        var b = scene.CreateObject("b").AddComponent<AudioSource>();
        a.Clip = b.Clip = Half;
        a.Play();
        b.Play();
        // No frame runs before the assertion, so destroying and disabling must both stop the voice
        // at once.
        a.SceneObject.Destroy();
        b.Enabled = false;
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_the_object_becomes_active()
    {
        var (_, host, scene) = Make();
        using var _ = host;
        var obj = scene.CreateObject("music");
        // The object is inactive while the source is set up, so the first enabling already finds
        // the clip and PlayOnEnable in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Half;
        source.Loop = true;
        source.PlayOnEnable = true;
        Assert.False(source.WasStarted);
        obj.SetActive(true);
        Assert.True(source.WasStarted);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.Equal(2, source.PlayCount);
    }

    /// <summary>
    /// Playing time is 0.5 s divided by pitch. Four frames (0.4 s) fall inside it and six (0.6 s)
    /// outside; at pitch 2 it is 0.25 s, so three frames (0.3 s) outlast it. A looping source still
    /// plays after 5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4, true)]
    [InlineData(false, 1f, 6, false)]
    [InlineData(false, 2f, 3, false)]
    [InlineData(true, 1f, 50, true)]
    public void Without_a_device_a_source_still_reports_what_would_be_sounding(bool loop, float pitch, int frames, bool playing)
    {
        var (_, host, scene) = Make();
        using var _ = host;
        var source = scene.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = Half; // half a second; frames are a tenth of a second
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        host.RunFrames(frames);
        Assert.Equal(playing, source.IsPlaying);
        // WasStarted stays true after the clip has run out, unlike IsPlaying.
        Assert.True(source.WasStarted);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_does_nothing()
    {
        var device = new FakeBackend();
        var (_, host, scene) = Make(device);
        using var _ = host;
        var source = scene.CreateObject("s").AddComponent<AudioSource>();
        // Without a clip, Play must neither reach the device nor mark the source as started.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.False(source.WasStarted);
        Assert.Empty(device.Calls);
    }
}
