using System.Diagnostics;
using Elemorph.Desktop.Audio;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Game.Content;
using Elemorph.Game.Presentation;

namespace Elemorph.Desktop.Tests.Audio;

[Collection(InProcessRaylib.Name)]
public class NoDeviceAudioTests
{
    [Fact]
    public void Without_a_sound_device_the_game_plays_every_sound_as_a_silent_no_op() => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.Check();
        using var backend = new RaylibAudioBackend();
        if (backend.IsAvailable)
        {
            // This machine has a device; the silent path cannot be reached here.
            return;
        }
        var clip = SoundClips.PickupBlip();
        Assert.Equal(0, backend.Play(clip, 1f, 1f, loop: true, AudioChannel.Music));
        Assert.False(backend.IsPlaying(0));
        backend.SetVoice(0, 0.5f, 2f, false);
        backend.Stop(0);
        backend.MusicVolume = 0.3f;
        backend.SoundVolume = 2f;
        Assert.Equal(1f, backend.SoundVolume);
        backend.Update();

        using var runtime = new Runtime(new RuntimeOptions { Audio = backend, Random = new GameRandom(8) });
        using var host = new HeadlessHost(runtime);
        using var current = runtime.Enter();
        GameScenes.Register(runtime, GameContent.Load(GameContent.LocateDirectory()));
        runtime.Scenes.LoadNow(GameScenes.Entry);
        Assert.True(host.RunUntil(() => runtime.Scenes.Active.BuildIndex == 1, 3f));
        var registry = AudioManager.instance!;
        Assert.NotEmpty(registry.sounds);
        foreach (var s in registry.sounds)
        {
            GameSounds.Play(s.name);
        }
        host.RunFrames(60);
        // Sources still tell what is sounding, so the game's logic does not depend on the device.
        Assert.True(registry.sounds.First(s => s.name == GameSounds.Theme).source!.IsPlaying);
        foreach (var s in registry.sounds)
        {
            s.source!.Stop();
        }
        Assert.Equal(0, runtime.ErrorCount);
    });

    [Fact]
    public void A_device_opened_in_the_background_keeps_what_was_asked_meanwhile_and_then_tells_the_truth() => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.Check();
        using var backend = RaylibAudioBackend.OpenInBackground();
        var clip = SoundClips.PickupBlip();
        bool opening = backend.IsOpening;
        int music = backend.Play(clip, 1f, 1f, loop: true, AudioChannel.Music);
        if (opening)
        {
            // Asked for before the device is there: a voice that waits, silent meanwhile.
            Assert.NotEqual(0, music);
            Assert.False(backend.IsAvailable);
            backend.SetVoice(music, 0.5f, 1.2f, true);
        }
        // The device search ends on its own; the game's frames go on meanwhile. On a busy machine
        // it takes seconds, so the frames are not counted: a minute only stops a search that hangs.
        var searching = Stopwatch.StartNew();
        while (backend.IsOpening && searching.Elapsed < TimeSpan.FromMinutes(1))
        {
            backend.Update();
            Thread.Yield();
        }
        Assert.False(backend.IsOpening);
        if (backend.IsAvailable)
        {
            // With a device the music that waited is playing now.
            Assert.True(backend.IsPlaying(music));
            backend.Stop(music);
            Assert.False(backend.IsPlaying(music));
        }
        else
        {
            Assert.False(backend.IsPlaying(music));
            Assert.Equal(0, backend.Play(clip, 1f, 1f, loop: false, AudioChannel.Sound));
        }
    });
}
