using System.Collections.Concurrent;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Textures of the art at the sizes they are drawn. Each picture has one raster per octave of
/// size (a power of two), made at the largest size drawn within it and scaled down on the GPU, so a
/// picture that a tween grows or a resize enlarges is rasterized again only when it outgrows its
/// raster. A size not yet rasterized is asked of a worker thread; until it arrives the nearest
/// raster already uploaded stands in, so nothing waits on the main thread. Uploads happen on the
/// main thread (<see cref="Pump"/>). Rasters unused for a while are unloaded unless their picture
/// is in <see cref="Keep"/> (the current and next screens' art).
/// </summary>
internal sealed class ArtCache : IDisposable
{
    private const int KeepFrames = 600;

    /// <summary>A raster: picture, size in pixels, and whether it has mipmaps. Sprites are drawn
    /// near their raster size and stay sharpest with plain bilinear filtering; particles shrink a
    /// lot over their lives and need mipmaps.</summary>
    private readonly record struct Key(string Name, int Octave, bool Mipmapped);

    private sealed class Entry
    {
        public Texture2D Texture;
        public Key Key;
        public int Width, Height;
        public int LastUsed;
        /// <summary>Made ahead of time and not drawn yet: kept until its screen comes.</summary>
        public bool Warmed;
    }

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly Dictionary<string, List<Entry>> byArt = new(StringComparer.Ordinal);
    // The size being rasterized for each key.
    private readonly Dictionary<Key, (int W, int H)> pending = new();
    private readonly ConcurrentQueue<(Key Key, int W, int H, byte[]? Pixels, ArtException? Error)> done = new();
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
        int w = SizeBuckets.Bucket(pixelWidth), h = SizeBuckets.Bucket(pixelHeight);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (entries.TryGetValue(key, out var exact))
        {
            // Drawn larger than its raster: a larger one is made, and this one serves meanwhile.
            if (w > exact.Width || h > exact.Height) Request(key, Math.Max(w, exact.Width), Math.Max(h, exact.Height));
            exact.LastUsed = frame;
            exact.Warmed = false;
            texture = exact.Texture;
            return true;
        }
        Request(key, w, h);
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
            float score = MathF.Abs(MathF.Log((float)e.Width / w)) + MathF.Abs(MathF.Log((float)e.Height / h));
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
        int w = SizeBuckets.Bucket(pixelWidth), h = SizeBuckets.Bucket(pixelHeight);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (entries.TryGetValue(key, out var e) && e.Width >= w && e.Height >= h) return;
        warming.Add(key);
        Request(key, w, h);
    }

    /// <summary>Pictures whose rasters stay however long they go undrawn: the current and next
    /// screens' art. Everything else is unloaded once unused for a while.</summary>
    public IReadOnlySet<string>? Keep { get; set; }

    private readonly HashSet<Key> warming = new();

    private readonly ConcurrentDictionary<Key, (int W, int H)> prefetching = new();

    /// <summary>Asks for a raster before any frame is drawn; any thread (the window may still be opening).</summary>
    public void Prefetch(string name, float pixelWidth, float pixelHeight, bool mipmapped)
    {
        int w = SizeBuckets.Bucket(pixelWidth), h = SizeBuckets.Bucket(pixelHeight);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (prefetching.TryAdd(key, (w, h))) Queue(key, w, h);
    }

    /// <summary>The power of two that the raster's longer side falls within.</summary>
    private static int Octave(int w, int h) => System.Numerics.BitOperations.Log2((uint)Math.Max(w, h) - 1) + 1;

    private void Request(Key key, int w, int h)
    {
        if (Failure != null) return;
        if (prefetching.TryGetValue(key, out var f) && f.W >= w && f.H >= h) return;
        if (pending.TryGetValue(key, out var p) && p.W >= w && p.H >= h) return;
        pending[key] = (w, h);
        Queue(key, w, h);
    }

    private void Queue(Key key, int w, int h)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (cache, k, w, h) = state;
            try
            {
                var cull = cache.rasterizer.Picture(k.Name).CullRect;
                cache.aspects[k.Name] = cull.Width / cull.Height;
                var pixels = cache.rasterizer.Rasterize(k.Name, w, h);
                if (k.Mipmapped) pixels = MipChain.Build(pixels, w, h);
                cache.done.Enqueue((k, w, h, pixels, null));
            }
            catch (ArtException ex)
            {
                cache.done.Enqueue((k, w, h, null, ex));
            }
        }, (this, key, w, h), preferLocal: false);
    }

    /// <summary>Rasterizations and uploads so far (the bench and the tests count them).</summary>
    public int Rasterized { get; private set; }

    /// <summary>Uploads finished rasters (main thread) and unloads sizes long unused.</summary>
    public unsafe void Pump()
    {
        frame++;
        while (done.TryDequeue(out var r))
        {
            if (pending.TryGetValue(r.Key, out var p) && p == (r.W, r.H)) pending.Remove(r.Key);
            if (prefetching.TryGetValue(r.Key, out var f) && f == (r.W, r.H)) prefetching.TryRemove(r.Key, out _);
            if (r.Error != null)
            {
                Failure ??= r.Error;
                continue;
            }
            entries.TryGetValue(r.Key, out var old);
            // Asked for twice, or a larger one came first: the larger raster stands.
            if (old != null && old.Width >= r.W && old.Height >= r.H) continue;
            Texture2D tex;
            fixed (byte* px = r.Pixels)
            {
                int levels = r.Key.Mipmapped ? MipChain.Levels(r.W, r.H) : 1;
                var image = new Image { Data = px, Width = r.W, Height = r.H, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Rasterized++;
            Raylib.SetTextureFilter(tex, r.Key.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (!byArt.TryGetValue(r.Key.Name, out var list)) byArt[r.Key.Name] = list = new List<Entry>();
            if (old != null)
            {
                list.Remove(old);
                Raylib.UnloadTexture(old.Texture);
            }
            var entry = new Entry { Texture = tex, Key = r.Key, Width = r.W, Height = r.H, LastUsed = frame, Warmed = warming.Remove(r.Key) || (old?.Warmed ?? false) };
            entries[r.Key] = entry;
            list.Add(entry);
        }
        if (frame % 120 == 0) Trim();
    }

    private void Trim()
    {
        List<Entry>? drop = null;
        foreach (var e in entries.Values)
        {
            bool kept = e.Warmed || Keep?.Contains(e.Key.Name) == true;
            if (!kept && frame - e.LastUsed > KeepFrames) (drop ??= new()).Add(e);
        }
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
