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

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Width;
        public int Height;
        public int LastUsed;
    }

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<(string, int, int), Entry> entries = new();
    private readonly Dictionary<string, List<Entry>> byArt = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int, int)> pending = new();
    private readonly ConcurrentQueue<(string Name, int W, int H, byte[]? Pixels, ArtException? Error)> done = new();
    private readonly ConcurrentDictionary<string, float> aspects = new(StringComparer.Ordinal);
    private int frame;

    public ArtCache(SvgRasterizer rasterizer) => this.rasterizer = rasterizer;

    /// <summary>The first picture that could not be read; the host ends the run with it.</summary>
    public ArtException? Failure { get; private set; }

    public int Count => entries.Count;

    /// <summary>Width over height of the picture's viewBox, once a worker has read it.</summary>
    public float AspectOf(string name) => aspects.TryGetValue(name, out var a) ? a : 1f;

    /// <summary>A texture for <paramref name="name"/> drawn <paramref name="pixelWidth"/> x
    /// <paramref name="pixelHeight"/> window pixels: the exact size bucket when ready, else the
    /// nearest ready size. False when nothing of that picture is ready yet.</summary>
    public bool TryGet(string name, float pixelWidth, float pixelHeight, out Texture2D texture)
    {
        int w = SizeBuckets.Bucket(pixelWidth), h = SizeBuckets.Bucket(pixelHeight);
        var key = (name, w, h);
        if (entries.TryGetValue(key, out var exact))
        {
            exact.LastUsed = frame;
            texture = exact.Texture;
            return true;
        }
        Request(key);
        texture = default;
        if (!byArt.TryGetValue(name, out var list) || list.Count == 0) return false;
        Entry best = list[0];
        float bestScore = float.MaxValue;
        foreach (var e in list)
        {
            float score = MathF.Abs(MathF.Log((float)e.Width / w)) + MathF.Abs(MathF.Log((float)e.Height / h));
            if (score < bestScore) { bestScore = score; best = e; }
        }
        best.LastUsed = frame;
        texture = best.Texture;
        return true;
    }

    /// <summary>Asks for a raster ahead of drawing (screen start).</summary>
    public void Request((string Name, int W, int H) key)
    {
        if (Failure != null || entries.ContainsKey(key) || !pending.Add(key)) return;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (cache, k) = state;
            try
            {
                var picture = cache.rasterizer.Picture(k.Name);
                cache.aspects[k.Name] = picture.CullRect.Width / picture.CullRect.Height;
                cache.done.Enqueue((k.Name, k.W, k.H, cache.rasterizer.Rasterize(k.Name, k.W, k.H), null));
            }
            catch (ArtException ex)
            {
                cache.done.Enqueue((k.Name, k.W, k.H, null, ex));
            }
        }, (this, key), preferLocal: false);
    }

    /// <summary>Uploads finished rasters (main thread) and unloads sizes long unused.</summary>
    public unsafe void Pump()
    {
        frame++;
        while (done.TryDequeue(out var r))
        {
            var key = (r.Name, r.W, r.H);
            pending.Remove(key);
            if (r.Error != null)
            {
                Failure ??= r.Error;
                continue;
            }
            Texture2D tex;
            fixed (byte* p = r.Pixels)
            {
                var image = new Image { Data = p, Width = r.W, Height = r.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            // Mipmaps keep pictures smooth while a tween shrinks them below their raster size.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var entry = new Entry { Texture = tex, Width = r.W, Height = r.H, LastUsed = frame };
            entries[key] = entry;
            if (!byArt.TryGetValue(r.Name, out var list)) byArt[r.Name] = list = new List<Entry>();
            list.Add(entry);
        }
        if (frame % 120 == 0) Trim();
    }

    private void Trim()
    {
        List<(string, int, int)>? drop = null;
        foreach (var (key, e) in entries)
            if (frame - e.LastUsed > KeepFrames) (drop ??= new()).Add(key);
        if (drop == null) return;
        foreach (var key in drop)
        {
            var e = entries[key];
            entries.Remove(key);
            byArt[key.Item1].Remove(e);
            Raylib.UnloadTexture(e.Texture);
        }
    }

    /// <summary>Whether every raster asked for so far has arrived.</summary>
    public bool Idle => pending.Count == 0;

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        byArt.Clear();
    }
}
