using System.Collections.Concurrent;
using Elemorph.Engine.Rendering;
using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>Where a sprite lies in the atlas: its page's texture and its corners in texture coordinates (v down, top row first).</summary>
internal readonly record struct AtlasRegion(uint Texture, float U0, float V0, float U1, float V1);

/// <summary>
/// The interface sprites, each painted once and packed into shared texture pages, so start-up and
/// screen changes do not wait for painting and the interface draws from few textures. Prefetched
/// sprites are painted in the order asked by a few workers, one sprite each at a time, which
/// leaves most cores to the game and the renderer; a sprite needed before a worker reached it is
/// painted on the spot (on all cores), one a worker is painting is waited for. Each sprite keeps a
/// border of its own edge pixels, so filtering at its edges never reads a neighbour.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int Padding = 2;

    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _painting = [];
    private readonly List<Page> _pages = [];
    private readonly ConcurrentQueue<Entry> _queue = new();
    private int _workersRunning;

    /// <summary>Painting workers: a few, so the game and the renderer keep most cores while a level starts.</summary>
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>Queues <paramref name="sprite"/> for the painting workers, unless it is known already.</summary>
    public void Prefetch(Sprite sprite)
    {
        if (_entries.ContainsKey(sprite))
        {
            return;
        }
        var entry = new Entry(sprite);
        _entries[sprite] = entry;
        _painting.Add(entry);
        _queue.Enqueue(entry);
        StartWorkerIfRoom();
    }

    private void StartWorkerIfRoom()
    {
        while (true)
        {
            int running = Volatile.Read(ref _workersRunning);
            if (running >= Workers || _queue.IsEmpty)
            {
                return;
            }
            if (Interlocked.CompareExchange(ref _workersRunning, running + 1, running) == running)
            {
                _ = Task.Run(PaintQueued);
                return;
            }
        }
    }

    /// <summary>A worker: paints queued sprites one at a time until the queue is empty.</summary>
    private void PaintQueued()
    {
        while (_queue.TryDequeue(out var entry))
        {
            entry.TryPaint(parallel: false);
        }
        Interlocked.Decrement(ref _workersRunning);
        // Something queued just as we stopped: make sure a worker takes it.
        StartWorkerIfRoom();
    }

    /// <summary>Places every sprite whose painting is done; waits for none. Call once a frame.</summary>
    public void PlaceFinished()
    {
        for (int i = _painting.Count - 1; i >= 0; i--)
        {
            var entry = _painting[i];
            if (entry.Pixels.IsCompleted)
            {
                _painting.RemoveAt(i);
                Place(entry);
            }
        }
    }

    /// <summary>The sprite's place in the atlas, painting or waiting for it first if need be.</summary>
    public AtlasRegion Get(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite, out var entry))
        {
            entry = new Entry(sprite);
            _entries[sprite] = entry;
            entry.TryPaint(parallel: true);
            Place(entry);
        }
        else if (!entry.Placed)
        {
            // Not reached by the worker yet: paint it here; being painted: wait for it.
            entry.TryPaint(parallel: true);
            _painting.Remove(entry);
            Place(entry);
        }
        return entry.Region;
    }

    private void Place(Entry entry)
    {
        var sprite = entry.Sprite;
        byte[] pixels = entry.Pixels.GetAwaiter().GetResult();
        int w = sprite.Width + 2 * Padding;
        int h = sprite.Height + 2 * Padding;
        var (page, x, y) = Room(w, h);
        var padded = Pad(pixels, sprite.Width, sprite.Height);
        fixed (byte* p = padded)
        {
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), p);
        }
        float pw = page.Texture.Width;
        float ph = page.Texture.Height;
        entry.Region = new AtlasRegion(page.Texture.Id, (x + Padding) / pw, (y + Padding) / ph, (x + Padding + sprite.Width) / pw, (y + Padding + sprite.Height) / ph);
        entry.Placed = true;
    }

    /// <summary>A free spot of <paramref name="w"/> x <paramref name="h"/>: on the current row of a page, a new row, or a new page.</summary>
    private (Page Page, int X, int Y) Room(int w, int h)
    {
        if (w > PageSize || h > PageSize)
        {
            // Larger than a page: a page of its own.
            var own = NewPage(w, h);
            own.X = w;
            own.RowHeight = h;
            return (own, 0, 0);
        }
        foreach (var page in _pages)
        {
            if (page.Texture.Width != PageSize || page.Texture.Height != PageSize)
            {
                continue;
            }
            if (page.X + w <= PageSize && page.Y + h <= PageSize)
            {
                int x = page.X;
                page.X += w;
                page.RowHeight = Math.Max(page.RowHeight, h);
                return (page, x, page.Y);
            }
            if (page.Y + page.RowHeight + h <= PageSize)
            {
                page.Y += page.RowHeight;
                page.X = w;
                page.RowHeight = h;
                return (page, 0, page.Y);
            }
        }
        var fresh = NewPage(PageSize, PageSize);
        fresh.X = w;
        fresh.RowHeight = h;
        return (fresh, 0, 0);
    }

    private Page NewPage(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture);
        _pages.Add(page);
        return page;
    }

    /// <summary>The sprite's pixels with <see cref="Padding"/> pixels of its own edge copied around it.</summary>
    internal static byte[] Pad(byte[] pixels, int width, int height)
    {
        int w = width + 2 * Padding;
        int h = height + 2 * Padding;
        var padded = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            int srcRow = Math.Clamp(row - Padding, 0, height - 1);
            for (int col = 0; col < w; col++)
            {
                int srcCol = Math.Clamp(col - Padding, 0, width - 1);
                Buffer.BlockCopy(pixels, (srcRow * width + srcCol) * 4, padded, (row * w + col) * 4, 4);
            }
        }
        return padded;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }
        _pages.Clear();
        _queue.Clear();
        SpinWait.SpinUntil(() => Volatile.Read(ref _workersRunning) == 0);
        _entries.Clear();
        _painting.Clear();
    }

    private sealed class Entry(Sprite sprite)
    {
        private readonly TaskCompletionSource<byte[]> _pixels = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _claimed;

        public Sprite Sprite { get; } = sprite;

        public Task<byte[]> Pixels => _pixels.Task;

        public AtlasRegion Region;

        public bool Placed;

        /// <summary>Paints the sprite unless someone else already started; either way the pixels come through <see cref="Pixels"/>.</summary>
        public void TryPaint(bool parallel)
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0)
            {
                return;
            }
            try
            {
                _pixels.SetResult(SpriteRasterizer.Rasterize(Sprite, parallel, skipOutsideBounds: true));
            }
            catch (Exception e)
            {
                _pixels.SetException(e);
            }
        }
    }

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public int X;

        public int Y;

        public int RowHeight;
    }
}
