using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;

namespace Elemorph.Game.Tests.Support;

/// <summary>
/// The shipped game on its own services (the tests' recording ones note every call, and would
/// be counted), stepped headless on this thread, for counting what its frames allocate.
/// </summary>
public sealed class CountedRun : IDisposable
{
    private readonly Elemorph.Engine.Scenes.RunScope _current;

    public CountedRun(ulong seed)
    {
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed), Settings = new MemorySettingsStore() });
        GameScenes.Register(Runtime, GameWorld.Shipped);
        Host = new HeadlessHost(Runtime);
        _current = Runtime.Enter();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Runs one frame and returns what it allocated on this thread; <paramref name="collected"/>
    /// says the collector ran in it, whose bookkeeping then counts on this thread too.
    /// </summary>
    public long Frame(out bool collected)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(1);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = GC.CollectionCount(0) != collections;
        return spent;
    }

    /// <summary>Frames counted, and frames left out because the collector ran in them.</summary>
    public int Counted { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>Bytes over the counted frames; the largest frame's, and which frame that was.</summary>
    public long Total { get; private set; }

    public long Largest { get; private set; }

    public int LargestFrame { get; private set; } = -1;

    /// <summary>Counts a frame's <paramref name="spent"/> bytes, or leaves it out when the collector ran in it.</summary>
    public void Count(int frame, long spent, bool collected)
    {
        if (collected)
        {
            Skipped++;
            return;
        }
        Counted++;
        Total += spent;
        if (spent > Largest)
        {
            Largest = spent;
            LargestFrame = frame;
        }
    }

    public void Dispose()
    {
        _current.Dispose();
        Host.Dispose();
    }
}
