using System.Collections.Concurrent;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Textures of the art at the sizes they are drawn. A size not yet rasterized is asked of a worker
/// thread; until it arrives the nearest size already uploaded stands in, so nothing waits on the
/// main thread. Uploads happen on the main thread (<see cref="Pump"/>). Sizes unused for a while
/// are unloaded, which is what clears the old sizes after a window resize.
/// </summary>
internal sealed class ArtCache : IDisposable
{
    private const int KeepFrames = 600;

    /// <summary>A raster: picture, size in pixels, and whether it has mipmaps. Sprites are drawn
    /// near their raster size and stay sharpest with plain bilinear filtering; particles shrink a
    /// lot over their lives and need mipmaps.</summary>
    private readonly record struct Key(string Name, int Width, int Height, bool Mipmapped);

    private sealed class Entry
    {
        public Texture2D Texture;
        public Key Key;
        public int LastUsed;
        /// <summary>Made ahead of time and not drawn yet: kept until its screen comes.</summary>
        public bool Warmed;
    }

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly Dictionary<string, List<Entry>> byArt = new(StringComparer.Ordinal);
    private readonly HashSet<Key> pending = new();
    private readonly ConcurrentQueue<(Key Key, byte[]? Pixels, ArtException? Error)> done = new();
    private readonly ConcurrentDictionary<string, float> aspects = new(StringComparer.Ordinal);
    private int frame;

    public ArtCache(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    /// <summary>The first picture that could not be read; the host ends the run with it.</summary>
    public ArtException? Failure { get; private set; }

    public int Count => entries.Count;

    /// <summary>Whether every raster asked for so far has arrived.</summary>
    public bool Idle => pending.Count == 0;

    /// <summary>Width over height of the picture's viewBox, once a worker has read it (1 before).</summary>
    public float AspectOf(string name) => aspects.TryGetValue(name, out var a) ? a : 1f;

    /// <summary>A texture for <paramref name="name"/> drawn <paramref name="pixelWidth"/> x
    /// <paramref name="pixelHeight"/> window pixels: the exact size bucket when ready, else the
    /// nearest ready size. False when nothing of that picture is ready yet.</summary>
    public bool TryGet(string name, float pixelWidth, float pixelHeight, bool mipmapped, out Texture2D texture)
    {
        var key = new Key(name, SizeBuckets.Bucket(pixelWidth), SizeBuckets.Bucket(pixelHeight), mipmapped);
        if (entries.TryGetValue(key, out var exact))
        {
            exact.LastUsed = frame;
            exact.Warmed = false;
            texture = exact.Texture;
            return true;
        }
        Request(key);
        texture = default;
        if (!byArt.TryGetValue(name, out var list) || list.Count == 0)
        {
            Misses++;
            return false;
        }
        Entry best = list[0];
        float bestScore = float.MaxValue;
        foreach (var e in list)
        {
            float score = MathF.Abs(MathF.Log((float)e.Key.Width / key.Width)) + MathF.Abs(MathF.Log((float)e.Key.Height / key.Height));
            if (score < bestScore) { bestScore = score; best = e; }
        }
        best.LastUsed = frame;
        best.Warmed = false;
        texture = best.Texture;
        return true;
    }

    /// <summary>Rasters asked for and not yet uploaded.</summary>
    public int Outstanding => pending.Count;

    /// <summary>How many times so far a picture could not be drawn: nothing of it was ready yet.</summary>
    public long Misses { get; private set; }

    /// <summary>Asks for a raster that no frame has needed yet.</summary>
    public void Warm(string name, float pixelWidth, float pixelHeight, bool mipmapped)
    {
        var key = new Key(name, SizeBuckets.Bucket(pixelWidth), SizeBuckets.Bucket(pixelHeight), mipmapped);
        if (entries.ContainsKey(key)) return;
        warming.Add(key);
        Request(key);
    }

    private readonly HashSet<Key> warming = new();

    private readonly ConcurrentDictionary<Key, bool> prefetching = new();

    /// <summary>Asks for a raster before any frame is drawn; any thread (the window may still be opening).</summary>
    public void Prefetch(string name, float pixelWidth, float pixelHeight, bool mipmapped)
    {
        var key = new Key(name, SizeBuckets.Bucket(pixelWidth), SizeBuckets.Bucket(pixelHeight), mipmapped);
        if (prefetching.TryAdd(key, true)) Queue(key);
    }

    private void Request(Key key)
    {
        if (Failure != null || prefetching.ContainsKey(key) || !pending.Add(key)) return;
        Queue(key);
    }

    private void Queue(Key key)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (cache, k) = state;
            try
            {
                var cull = cache.rasterizer.Picture(k.Name).CullRect;
                cache.aspects[k.Name] = cull.Width / cull.Height;
                var pixels = cache.rasterizer.Rasterize(k.Name, k.Width, k.Height);
                if (k.Mipmapped) pixels = MipChain.Build(pixels, k.Width, k.Height);
                cache.done.Enqueue((k, pixels, null));
            }
            catch (ArtException ex)
            {
                cache.done.Enqueue((k, null, ex));
            }
        }, (this, key), preferLocal: false);
    }

    /// <summary>Uploads finished rasters (main thread) and unloads sizes long unused.</summary>
    public unsafe void Pump()
    {
        frame++;
        while (done.TryDequeue(out var r))
        {
            pending.Remove(r.Key);
            prefetching.TryRemove(r.Key, out _);
            if (r.Error != null)
            {
                Failure ??= r.Error;
                continue;
            }
            // Asked for twice (a frame came before its prefetch was queued): the first upload stands.
            if (entries.ContainsKey(r.Key)) continue;
            Texture2D tex;
            fixed (byte* p = r.Pixels)
            {
                int levels = r.Key.Mipmapped ? MipChain.Levels(r.Key.Width, r.Key.Height) : 1;
                var image = new Image { Data = p, Width = r.Key.Width, Height = r.Key.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(tex, r.Key.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var entry = new Entry { Texture = tex, Key = r.Key, LastUsed = frame, Warmed = warming.Remove(r.Key) };
            entries[r.Key] = entry;
            if (!byArt.TryGetValue(r.Key.Name, out var list)) byArt[r.Key.Name] = list = new List<Entry>();
            list.Add(entry);
        }
        if (frame % 120 == 0) Trim();
    }

    private void Trim()
    {
        List<Entry>? drop = null;
        foreach (var e in entries.Values)
            if (!e.Warmed && frame - e.LastUsed > KeepFrames) (drop ??= new()).Add(e);
        if (drop == null) return;
        foreach (var e in drop)
        {
            entries.Remove(e.Key);
            byArt[e.Key.Name].Remove(e);
            Raylib.UnloadTexture(e.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        byArt.Clear();
    }
}
