/*
 * Checks that AudioManager builds one AudioSource for each configured sound, stays the single
 * instance across scene loads, and plays only what the music and sound switches allow. Registry
 * puts a manager with known sounds into a scene, GameWorld loads that scene and steps frames, and
 * the tests read the sources' PlayCount and IsPlaying. AudioManager.instance is the state shared
 * between loads. Loading comes before stepping, and stepping before a check on the theme, because
 * the theme starts with the first frames. Two tests run the shipped scenes instead, one through
 * repeated retries and one on a backend without a device.
 */
using Elemorph.Engine.Audio;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Flow;
using Elemorph.Game.Presentation;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Presentation;

public class SoundRegistryTests
{
    /// <summary>
    /// The factory allocates rate * seconds samples, all zero: a rate of 8000 and 0.5 seconds give
    /// 4000 silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, 8000, rate => new float[(int)(rate * seconds)]);

    /// <summary>
    /// The order is part of the contract: tests expect the theme at index 0, the first "Hit" at 1
    /// and the lower-case one at 3. Each call makes new Sound objects, so two registries in one
    /// test never share a source.
    /// </summary>
    private static Sound[] TestSounds() =>
    [
        new() { name = "Theme", clip = Clip("theme", 2f), Volume = 0.4f, pitch = 1f, loop = true, Channel = AudioChannel.Music },
        new() { name = "Hit", clip = Clip("hit"), Volume = 0.7f, pitch = 1.25f },
        new() { name = "Hit", clip = Clip("hit (second)"), Volume = 0.2f },
        new() { name = "hit", clip = Clip("hit (lower case)") },
    ];

    /// <summary>
    /// The switches and the sounds are set before AddComponent, so whatever runs on attachment
    /// already sees them.
    /// </summary>
    private static AudioManager Registry(Scene scene, bool music, bool sfx, Sound[]? sounds = null) =>
        scene.CreateObject("AudioManager").AddComponent(new AudioManager { Music = music, SFX = sfx, sounds = sounds ?? TestSounds() });

    private static int PlayCount(AudioManager registry) => registry.sounds.Sum(s => s.source?.PlayCount ?? 0);

    [Fact]
    public void The_registry_gives_each_sound_its_own_source_and_survives_loads()
    {
        using var world = new GameWorld();
        AudioManager registry = null!;
        world.Load(scene => registry = Registry(scene, music: false, sfx: true));
        Assert.Same(registry, AudioManager.instance);
        var sources = new List<AudioSource>();
        registry.SceneObject.GetComponents(sources);
        Assert.Equal(registry.sounds.Length, sources.Count);
        // Sources are matched by position, so the order of the components must follow the order of
        // the sounds array.
        for (int k = 0; k < registry.sounds.Length; k++)
        {
            var s = registry.sounds[k];
            Assert.Same(sources[k], s.source);
            Assert.Same(s.clip, s.source!.Clip);
            Assert.Equal(s.Volume, s.source.Volume);
            Assert.Equal(s.pitch, s.source.Pitch);
            Assert.Equal(s.loop, s.source.Loop);
        }
        Assert.Equal(AudioChannel.Music, registry.sounds[0].source!.Channel);

        // This scene brings no registry of its own. The first one survives because its object sits
        // in the persistent scene, which the load does not replace.
        world.Load(scene => scene.CreateObject("Other level"));
        world.Step();
        Assert.True(registry.IsAlive());
        Assert.Same(registry, AudioManager.instance);
        Assert.Same(world.Runtime.Scenes.Persistent, registry.SceneObject.Scene);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // the theme goes through the sound switch too
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void The_theme_starts_on_the_first_frame_only_with_music_and_sound_on(bool music, bool sfx, bool themePlays)
    {
        using var world = new GameWorld();
        AudioManager registry = null!;
        world.Load(scene => registry = Registry(scene, music, sfx));
        world.Step(2);
        var theme = registry.sounds[0].source!;
        Assert.Equal(themePlays, theme.IsPlaying);
        Assert.Equal(themePlays ? 1 : 0, PlayCount(registry));

        // A binding asking for the theme plays it whenever sound is on, music or not.
        registry.PlaySound("Theme");
        Assert.Equal(sfx, theme.IsPlaying);
        // With both switches on, the automatic start and the request make 2. With sound alone only
        // the request counts, giving 1, and with sound off neither reaches the source.
        Assert.Equal(sfx ? (themePlays ? 2 : 1) : 0, theme.PlayCount);
    }

    [Fact]
    public void Names_are_exact_and_the_first_of_a_shared_name_plays()
    {
        using var world = new GameWorld();
        AudioManager registry = null!;
        world.Load(scene => registry = Registry(scene, music: false, sfx: true));
        world.Step();
        registry.PlaySound("Hit");
        registry.PlaySound("Hit");
        registry.PlaySound("HIT");
        registry.PlaySound("Nope");
        registry.PlaySound("");
        // Both "Hit" requests land on index 1, the first entry of that name, so index 2 cannot be
        // reached by name. "HIT", "Nope" and the empty name match nothing and pass without an
        // exception.
        Assert.Equal([0, 2, 0, 0], registry.sounds.Select(s => s.source!.PlayCount));
        registry.PlaySound("hit");
        Assert.Equal(1, registry.sounds[3].source!.PlayCount);
    }

    [Fact]
    public void A_registry_brought_by_a_later_scene_removes_itself_and_the_theme_plays_on()
    {
        using var world = new GameWorld();
        AudioManager first = null!;
        world.Load(scene => first = Registry(scene, music: true, sfx: true));
        // The theme clip lasts 2 seconds, so the second registry arrives while the first pass is
        // still running.
        world.Seconds(1f);
        var theme = first.sounds[0].source!;
        Assert.True(theme.IsPlaying);

        AudioManager second = null!;
        var secondSounds = TestSounds();
        world.Load(scene => second = Registry(scene, music: true, sfx: true, secondSounds));
        world.Step(2);
        Assert.False(second.IsAlive());
        // The duplicate leaves nothing behind: its sounds have no source, and the search below,
        // inactive objects included, finds just the first registry's four.
        Assert.All(secondSounds, s => Assert.Null(s.source));
        Assert.Same(first, AudioManager.instance);
        Assert.True(theme.IsPlaying);
        Assert.Equal(1, theme.PlayCount);
        var all = new List<AudioSource>();
        world.Runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(first.sounds.Length, all.Count);
        // Three more seconds run past the end of the 2-second clip, so a theme that still plays
        // must be looping.
        world.Seconds(3f);
        Assert.True(theme.IsPlaying);
    }

    [Fact]
    public void The_game_keeps_one_registry_and_one_theme_across_reloads_of_scene_zero()
    {
        using var world = new GameWorld().StartGame();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        var registry = AudioManager.instance!;
        var theme = registry.sounds.First(s => s.name == GameSounds.Theme).source!;
        Assert.True(theme.IsPlaying);
        Assert.True(theme.Loop);
        for (int reload = 0; reload < 3; reload++)
        {
            // A retry goes back to build index 0, which then leads on to index 1 by itself. Both
            // waits are needed, or the next retry would begin in the middle of a load.
            GameManagerScript.i!.doRetry();
            world.Until("the entry scene", () => world.Scene.BuildIndex == 0, 2f);
            world.Until("the level scene again", () => world.Scene.BuildIndex == 1, 2f);
        }
        world.Step(2);
        var registries = new List<AudioManager>();
        world.Runtime.Scenes.FindObjectsOfType(registries, includeInactive: true);
        Assert.Equal([registry], registries);
        Assert.Same(registry, AudioManager.instance);
        Assert.True(theme.IsPlaying);
        // A count of 1 after three reloads shows that the theme ran on and was not started again.
        Assert.Equal(1, theme.PlayCount);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    /// <summary>A device that is not there: it must never be asked to keep a voice.</summary>
    private sealed class AbsentDevice : IAudioBackend
    {
        /// <summary>
        /// Counts Play and Stop, the two calls that are tolerated without a device.
        /// </summary>
        public int Calls;

        public bool IsAvailable => false;

        public float MusicVolume { get; set; } = 1f;

        public float SoundVolume { get; set; } = 1f;

        /// <summary>
        /// The 0 stands for no voice given. A source that took it for a real voice would go on to
        /// IsPlaying or SetVoice, and both throw.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel)
        {
            Calls++;
            return 0;
        }

        public void Stop(int voice) => Calls++;

        public bool IsPlaying(int voice) => throw new InvalidOperationException("asked about a voice it never gave");

        public void SetVoice(int voice, float volume, float pitch, bool loop) => throw new InvalidOperationException("asked to change a voice it never gave");

        public void Update()
        {
        }
    }

    [Fact]
    public void Without_an_audio_device_the_game_and_every_sound_run_silently()
    {
        var device = new AbsentDevice();
        // The runtime is built by hand so that the absent device can go into its options. The
        // fixed seed keeps the run repeatable.
        using var runtime = new Runtime(new RuntimeOptions { Audio = device, Random = new Elemorph.Engine.Random.GameRandom(3) });
        using var host = new HeadlessHost(runtime);
        // Disposal runs in reverse order: the entered scope ends first, then the host, then the
        // runtime.
        using var current = runtime.Enter();
        Elemorph.Game.Content.GameScenes.Register(runtime, GameWorld.Shipped);
        runtime.Scenes.LoadNow(0);
        Assert.True(host.RunUntil(() => runtime.Scenes.Active.BuildIndex == 1, 2f));
        host.RunFrames(30);
        var registry = AudioManager.instance!;
        foreach (var s in registry.sounds)
        {
            GameSounds.Play(s.name);
            // Changing a source right after it was asked to play is the moment when SetVoice would
            // be called if the source believed it held a voice.
            s.source!.Volume = 0.3f;
            s.source.Pitch = 1.5f;
            s.source.Loop = !s.source.Loop;
        }
        host.RunFrames(120);
        foreach (var s in registry.sounds)
        {
            s.source!.Stop();
        }
        // Guards against an empty pass: the sounds really did get as far as the device.
        Assert.True(device.Calls > 0);
        Assert.Equal(0, runtime.ErrorCount);
    }
}
