/*
 * Times several engine services one after another: the settings store, sound synthesis, the scene
 * snapshot and the frame cost of audio sources. Run gives the settings part a temporary folder and
 * removes it afterwards; the other parts work in memory. Each part builds its own objects and
 * prints its own figures, so they share no state beyond the process itself, which matters for
 * first-call costs.
 */
using Elemorph.Game.Presentation;
using System.Diagnostics;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Storage;

namespace Elemorph.Bench;

/// <summary>Costs of the storage, synthesis and snapshot paths: what a level end or a start-up pays.</summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";

    public string Description => "settings write and open, sound synthesis, scene snapshot, audio source frame cost";

    public void Run(string[] args)
    {
        // The GUID keeps concurrent or earlier runs from sharing a folder, so the store starts
        // without old keys.
        string dir = Path.Combine(Path.GetTempPath(), "elemorph-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Settings(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Synthesis();
        Snapshot();
        AudioFrames();
    }

    private static void Settings(string dir)
    {
        var store = new FileSettingsStore(dir, new LogSink());
        // These 40 keys and "level" below make the 41 reported, so each timed write has a file of
        // realistic size behind it.
        for (int i = 0; i < 40; i++)
        {
            store.SetInt("key" + i, i);
        }
        const int writes = 200;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < writes; i++)
        {
            // The value changes on each pass, so no write repeats the one before it.
            store.SetInt("level", i);
        }
        sw.Stop();
        BenchOutput.Figure("settings.write", sw.Elapsed.TotalMilliseconds / writes, "ms", ("keys", 41), ("fsync", true));
        sw.Restart();
        const int opens = 200;
        for (int i = 0; i < opens; i++)
        {
            // A new store on the same folder has to load what the first one wrote.
            _ = new FileSettingsStore(dir, new LogSink());
        }
        sw.Stop();
        BenchOutput.Figure("settings.open", sw.Elapsed.TotalMilliseconds / opens, "ms", ("keys", 41));
    }

    private static void Synthesis()
    {
        var sw = Stopwatch.StartNew();
        var theme = SoundClips.Theme();
        // Read inside the timed span, so that any work done on first access to the samples is
        // counted.
        _ = theme.Samples;
        sw.Stop();
        BenchOutput.Figure("synth.theme", sw.Elapsed.TotalMilliseconds, "ms", ("seconds", theme.LengthSeconds), ("firstCall", true));
        sw.Restart();
        AudioClip[] effects = [SoundClips.PickupBlip(), SoundClips.EatCrunch(), SoundClips.HitThud(), SoundClips.EvolveArpeggio(), SoundClips.Explosion(), SoundClips.CoinDing(), SoundClips.WinStinger(), SoundClips.FailStinger()];
        float total = 0f;
        foreach (var e in effects)
        {
            total += e.LengthSeconds;
        }
        sw.Stop();
        BenchOutput.Figure("synth.effects", sw.Elapsed.TotalMilliseconds, "ms", ("clips", effects.Length), ("seconds", total));
    }

    private static void Snapshot()
    {
        using var runtime = new Runtime();
        runtime.Scenes.Register(0, "bench", s =>
        {
            // 50 groups with 9 items each: 50 + 450 = 500 objects.
            for (int i = 0; i < 50; i++)
            {
                var root = s.CreateObject("group" + i);
                for (int j = 0; j < 9; j++)
                {
                    s.CreateObject("item" + j, root.Transform).AddComponent<AudioSource>();
                }
            }
        });
        runtime.Scenes.LoadNow(0);
        // A discarded first call takes the one-time costs, such as JIT compilation, out of the
        // timed one.
        _ = SceneSnapshot.ToJson(runtime);
        var sw = Stopwatch.StartNew();
        string json = SceneSnapshot.ToJson(runtime);
        sw.Stop();
        BenchOutput.Figure("snapshot.500objects", sw.Elapsed.TotalMilliseconds, "ms", ("bytes", json.Length));
    }

    private static void AudioFrames()
    {
        using var runtime = new Runtime();
        var clip = SoundClips.PickupBlip();
        // Touched before the measurement so that the clip's samples are not first requested during
        // the counted frames.
        _ = clip.Samples;
        var sources = new List<AudioSource>();
        runtime.Scenes.Register(0, "bench", s =>
        {
            for (int i = 0; i < 200; i++)
            {
                var a = s.CreateObject("s" + i).AddComponent<AudioSource>();
                a.Clip = clip;
                sources.Add(a);
            }
        });
        runtime.Scenes.LoadNow(0);
        var host = new HeadlessHost(runtime);
        // Lets starts and other first-frame work finish before allocations are counted.
        host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int playing = 0;
        for (int f = 0; f < 600; f++)
        {
            for (int i = 0; i < sources.Count; i++)
            {
                // Staggers the starts: each frame plays 10 of the 200 sources, and each source is
                // played again every 20 frames. Frame 3, for example, plays sources 3, 23, 43 and
                // so on up to 183.
                if (i % 20 == f % 20)
                {
                    sources[i].Play();
                }
                if (sources[i].IsPlaying)
                {
                    // Sums over all frames, so one source that plays for 5 frames adds 5.
                    playing++;
                }
            }
            runtime.Frame(HeadlessHost.DefaultStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchOutput.Figure("audio.frameAllocations", allocated / 600.0, "bytes/frame", ("sources", sources.Count), ("playingChecks", playing));
    }
}
