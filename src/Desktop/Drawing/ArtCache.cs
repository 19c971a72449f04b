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
    /// <summary>How long after a screen loads the rasters last drawn on earlier screens go, unless
    /// a list keeps them: a screen's pictures are not drawn once the next has loaded, and holding
    /// them while the next screens' art is made doubled each screen's peak. Long enough for what
    /// stays across a load to be drawn on the new screen once.</summary>
    private const int PassedFrames = 3;

    /// <summary>A raster: picture, size in pixels, and whether it has mipmaps. Sprites are drawn
    /// near their raster size and stay sharpest with plain bilinear filtering; particles shrink a
    /// lot over their lives and need mipmaps.</summary>
    private readonly record struct Key(string Name, int Octave, bool Mipmapped);

    private sealed class Entry
    {
        public Texture2D Texture;
        public Key Key;
        public int Width, Height;
        /// <summary>The largest size it is drawn at: a baked raster stretches a size step.</summary>
        public int CoverWidth, CoverHeight;
        public int LastUsed;
        /// <summary>The screen it was last drawn or wanted on.</summary>
        public int Screen;
        /// <summary>Made ahead of time and not drawn yet: kept until its screen comes.</summary>
        public bool Warmed;
    }

    private readonly SvgRasterizer rasterizer;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly Dictionary<string, List<Entry>> byArt = new(StringComparer.Ordinal);
    // The size being rasterized for each key.
    private readonly Dictionary<Key, (int W, int H)> pending = new();
    // Asked for at ReqW x ReqH; made at W x H (a baked raster has its own size); the texture is
    // TexW x TexH (one texel for a flat picture). Garbage: bytes of arrays made for it and dropped.
    private readonly record struct Finished(Key Key, int ReqW, int ReqH, int W, int H, int TexW, int TexH, bool Baked, RasterPixels? Pixels, long Garbage, ArtException? Error);
    private readonly ConcurrentQueue<Finished> done = new();
    private readonly ConcurrentDictionary<string, float> aspects = new(StringComparer.Ordinal);
    private int frame;

    private readonly BakedArt? baked;

    /// <summary>LB_ART_TRACE=1: a line on stderr for every raster uploaded (picture, size, why, from
    /// the bake or the SVG, screen, seconds on it and frame), to find what a steady frame uploads.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("LB_ART_TRACE") is { Length: > 0 } t && t != "0";
    private readonly Dictionary<Key, string> why = new();
    private int screen, screenFrame;
    private double onScreen;
    private int screenBegan;

    /// <summary>Where the game is; once a frame before <see cref="Pump"/>.</summary>
    public void Moment(int screen, double secondsOnScreen, int engineFrame)
    {
        if (screen != this.screen) screenBegan = frame;
        this.screen = screen;
        onScreen = secondsOnScreen;
        screenFrame = engineFrame;
    }

    public ArtCache(SvgRasterizer rasterizer, BakedArt? baked = null)
    {
        this.rasterizer = rasterizer;
        this.baked = baked;
    }

    /// <summary>The rasters last drawn on earlier screens have had their chance to go: what the
    /// screens after this one need can be made now without holding the passed screen's beside it.</summary>
    public bool PassedLetGo => frame - screenBegan >= PassedFrames;

    /// <summary>The first picture that could not be read; the host ends the run with it.</summary>
    public ArtException? Failure { get; private set; }

    public int Count => entries.Count;

    /// <summary>Whether every raster asked for so far has arrived.</summary>
    public bool Idle => pending.Count == 0;

    /// <summary>Width over height of the picture's viewBox, once a worker has read it (1 before).</summary>
    public float AspectOf(string name) =>
        aspects.TryGetValue(name, out var a) ? a : baked != null && baked.TryAspect(name, out a) ? a : 1f;

    /// <summary>A texture for <paramref name="name"/> drawn <paramref name="pixelWidth"/> x
    /// <paramref name="pixelHeight"/> window pixels: the exact size bucket when ready, else the
    /// nearest ready size. False when nothing of that picture is ready yet.</summary>
    public bool TryGet(string name, float pixelWidth, float pixelHeight, bool mipmapped, out Texture2D texture)
    {
        var (w, h) = Wanted(name, pixelWidth, pixelHeight, mipmapped);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (held.Count > 0) UploadHeld(name);
        if (entries.TryGetValue(key, out var exact))
        {
            // Drawn larger than its raster: a larger one is made, and this one serves meanwhile.
            if (w > exact.CoverWidth || h > exact.CoverHeight) Request(key, Math.Max(w, exact.CoverWidth), Math.Max(h, exact.CoverHeight), "grown");
            exact.LastUsed = frame;
            exact.Screen = screen;
            exact.Warmed = false;
            texture = exact.Texture;
            return true;
        }
        Request(key, w, h, "drawn");
        texture = default;
        if (!byArt.TryGetValue(name, out var list) || list.Count == 0)
        {
            Misses++;
            if (Trace)
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"art missing: {name}{(mipmapped ? " (mipmapped)" : "")} {w}x{h} at screen {screen} {onScreen:F2} s frame {screenFrame}"));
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
        best.Screen = screen;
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
        var (w, h) = Wanted(name, pixelWidth, pixelHeight, mipmapped);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (entries.TryGetValue(key, out var e) && e.CoverWidth >= w && e.CoverHeight >= h)
        {
            // Wanted soon: a picture warmed every frame (the hands) is not unloaded meanwhile.
            e.LastUsed = frame;
            e.Screen = screen;
            return;
        }
        warming.Add(key);
        Request(key, w, h, "warmed");
    }

    /// <summary>Whether a raster that serves a picture drawn at this size is uploaded now.</summary>
    public bool Holds(string name, float pixelWidth, float pixelHeight, bool mipmapped)
    {
        var (w, h) = Wanted(name, pixelWidth, pixelHeight, mipmapped);
        return entries.TryGetValue(new Key(name, Octave(w, h), mipmapped), out var e) && e.CoverWidth >= w && e.CoverHeight >= h;
    }

    private readonly Dictionary<string, (float W, float H)> natural = new(StringComparer.Ordinal);

    /// <summary>The window's scale against the design size, for the natural sizes.</summary>
    public float WindowScale { get; set; }

    /// <summary>The size a sprite picture is placed at on its screen, in pixels of a window of the
    /// design size. A picture drawn smaller
    /// (a button popping in from nothing, a shrinking tween) is drawn from the raster of that size
    /// instead of a raster for every size it passes through.</summary>
    public void Natural(string name, float width, float height)
    {
        var n = natural.TryGetValue(name, out var had) ? had : default;
        natural[name] = (MathF.Max(n.W, width), MathF.Max(n.H, height));
    }

    // Off the main thread (a prefetch), only the bake, which never changes, is read.
    private (int W, int H) Wanted(string name, float pixelWidth, float pixelHeight, bool mipmapped, bool mainThread = true)
    {
        if (mainThread && !mipmapped && WindowScale > 0 && natural.TryGetValue(name, out var n))
        {
            pixelWidth = MathF.Max(pixelWidth, n.W * WindowScale);
            pixelHeight = MathF.Max(pixelHeight, n.H * WindowScale);
        }
        return RasterSize(baked, name, mipmapped, pixelWidth, pixelHeight);
    }

    /// <summary>The raster a picture drawn <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>
    /// is drawn from. Up to a size step larger than its bake, at every size it passes, that is the
    /// bake itself, at the bake's own size: a bucket rounded up from a size near the bake's can fall
    /// in the next octave, and then a warmed bake and the frame would ask for two rasters of the
    /// same pixels. Larger, a bucket at least the bake's size.</summary>
    internal static (int W, int H) RasterSize(BakedArt? baked, string name, bool mipmapped, float pixelWidth, float pixelHeight)
    {
        if (baked != null && baked.TryFind(name, mipmapped, 0, 0, out var item))
        {
            if (baked.TryFind(name, mipmapped, (int)MathF.Ceiling(pixelWidth), (int)MathF.Ceiling(pixelHeight), out _)) return (item.Width, item.Height);
            pixelWidth = MathF.Max(pixelWidth, item.Width);
            pixelHeight = MathF.Max(pixelHeight, item.Height);
        }
        return (SizeBuckets.Bucket(pixelWidth), SizeBuckets.Bucket(pixelHeight));
    }

    /// <summary>The bake this cache reads from, if any.</summary>
    public BakedArt? Baked => baked;

    /// <summary>Pictures whose rasters stay however long they go undrawn: the current and next
    /// screens' art. Everything else is unloaded once unused for a while.</summary>
    public IReadOnlySet<string>? Keep { get; set; }

    private readonly HashSet<Key> warming = new();

    private readonly ConcurrentDictionary<Key, (int W, int H)> prefetching = new();

    /// <summary>Asks for a raster before any frame is drawn; any thread (the window may still be opening).
    /// <paramref name="later"/>: not drawn by the first frame (a dialog not yet open), so while
    /// <see cref="HoldingBack"/> it is kept ready instead of uploaded.</summary>
    public void Prefetch(string name, float pixelWidth, float pixelHeight, bool mipmapped, bool later = false)
    {
        var (w, h) = Wanted(name, pixelWidth, pixelHeight, mipmapped, mainThread: false);
        var key = new Key(name, Octave(w, h), mipmapped);
        if (prefetching.TryAdd(key, (w, h)))
        {
            if (later) prefetchedLater.TryAdd(key, 0);
            Queue(key, w, h);
        }
        else if (!later)
        {
            prefetchedLater.TryRemove(key, out _);
        }
    }

    private readonly ConcurrentDictionary<Key, byte> prefetchedLater = new();
    private readonly Dictionary<Key, Finished> held = new();

    /// <summary>While true, rasters prefetched for later are not uploaded until a frame draws them:
    /// the window's first frame uploads only what it shows (the host holds back until then).</summary>
    public bool HoldingBack { get; set; }

    // A frame draws a picture held back: it is uploaded now, as it would have been, so it is never missed.
    private void UploadHeld(string name)
    {
        List<Key>? now = null;
        foreach (var k in held.Keys)
            if (k.Name == name) (now ??= []).Add(k);
        if (now == null) return;
        foreach (var k in now)
            if (held.Remove(k, out var r)) Upload(r);
    }

    /// <summary>The power of two that the raster's longer side falls within.</summary>
    private static int Octave(int w, int h) => System.Numerics.BitOperations.Log2((uint)Math.Max(w, h) - 1) + 1;

    private void Request(Key key, int w, int h, string reason)
    {
        if (Failure != null) return;
        if (prefetching.TryGetValue(key, out var f) && f.W >= w && f.H >= h) return;
        if (pending.TryGetValue(key, out var p) && p.W >= w && p.H >= h) return;
        pending[key] = (w, h);
        if (Trace) why[key] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{reason} at screen {screen} {onScreen:F2} s frame {screenFrame}");
        Queue(key, w, h);
    }

    private void Queue(Key key, int w, int h)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (cache, k, w, h) = state;
            try
            {
                int rw = w, rh = h, tw = w, th = h;
                RasterPixels pixels;
                bool fromBake = false;
                long garbage = 0;
                if (cache.baked is { } b && b.TryFind(k.Name, k.Mipmapped, w, h, out var item) && b.ReadPixels(item) is { } read)
                {
                    (pixels, rw, rh, fromBake) = (read, item.Width, item.Height, true);
                    (tw, th) = item.Stored;
                    cache.aspects[k.Name] = item.Aspect;
                }
                else
                {
                    var cull = cache.rasterizer.Picture(k.Name).CullRect;
                    cache.aspects[k.Name] = cull.Width / cull.Height;
                    pixels = RasterPixels.Of(cache.rasterizer.Rasterize(k.Name, w, h));
                }
                if (FlatPicture.Texel(pixels.Span) is { } texel)
                {
                    if (pixels.Managed) garbage += pixels.Length;
                    pixels.Dispose();
                    (pixels, tw, th) = (RasterPixels.Of(texel), 1, 1);
                }
                else if (k.Mipmapped)
                {
                    var chain = MipChain.Build(pixels.Span, rw, rh);
                    if (pixels.Managed) garbage += pixels.Length;
                    pixels.Dispose();
                    pixels = RasterPixels.Of(chain);
                }
                if (pixels.Managed) garbage += pixels.Length;
                cache.done.Enqueue(new Finished(k, w, h, rw, rh, tw, th, fromBake, pixels, garbage, null));
            }
            catch (ArtException ex)
            {
                cache.done.Enqueue(new Finished(k, w, h, w, h, 0, 0, false, null, 0, ex));
            }
        }, (this, key, w, h), preferLocal: false);
    }

    /// <summary>Rasterizations and uploads so far (the bench and the tests count them).</summary>
    public int Rasterized { get; private set; }

    /// <summary>Textures loaded or unloaded so far: a texture's id may stand for other pixels after either.</summary>
    public int Changes { get; private set; }

    /// <summary>Uploads finished rasters (main thread) and unloads sizes long unused.</summary>
    public void Pump()
    {
        frame++;
        if (!HoldingBack && held.Count > 0)
        {
            foreach (var r in held.Values) Upload(r);
            held.Clear();
        }
        while (done.TryDequeue(out var r))
        {
            if (HoldingBack && r.Error == null && prefetchedLater.ContainsKey(r.Key))
            {
                if (held.Remove(r.Key, out var had)) had.Pixels?.Dispose();
                held[r.Key] = r;
                continue;
            }
            Upload(r);
        }
        if (frame % 120 == 0 || frame == screenBegan + PassedFrames) Trim();
        else if (uploadedSinceGiveBack && done.IsEmpty && pending.Count == 0 && frame - gaveBackAt >= GiveBackFrames) GiveBack();
        else if (frame - gaveBackAt >= SteadyGiveBackFrames) GiveBack();
    }

    private unsafe void Upload(Finished r)
    {
        using var pixels = r.Pixels;
        if (pending.TryGetValue(r.Key, out var p) && p == (r.ReqW, r.ReqH)) pending.Remove(r.Key);
        if (prefetching.TryGetValue(r.Key, out var f) && f == (r.ReqW, r.ReqH)) prefetching.TryRemove(r.Key, out _);
        if (r.Error != null)
        {
            Failure ??= r.Error;
            return;
        }
        entries.TryGetValue(r.Key, out var old);
        // Asked for twice, or a larger one came first: the larger raster stands.
        if (old != null && old.CoverWidth >= r.W && old.CoverHeight >= r.H) return;
        Texture2D tex;
        fixed (byte* px = pixels!.Span)
        {
            int levels = r.Key.Mipmapped ? MipChain.Levels(r.TexW, r.TexH) : 1;
            var image = new Image { Data = px, Width = r.TexW, Height = r.TexH, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Rasterized++;
        Changes++;
        uploadedSinceGiveBack = true;
        ResidentBytes += Bytes(tex);
        if (Trace)
            Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"art upload: {r.Key.Name}{(r.Key.Mipmapped ? " (mipmapped)" : "")} {r.W}x{r.H}{(r.TexW == 1 && r.TexH == 1 && r.W * r.H > 1 ? " (flat: one texel)" : r.TexW != r.W ? $" (stored {r.TexW}x{r.TexH})" : "")} asked {r.ReqW}x{r.ReqH} from {(r.Baked ? "bake" : "svg")}; {(why.Remove(r.Key, out var asked) ? asked : "prefetched")}; uploaded at screen {screen} {onScreen:F2} s frame {screenFrame}; resident {entries.Count + (old == null ? 1 : 0)} textures {ResidentBytes / 1e6:F1} MB"));
        Memory.ShortLivedBuffers.Dropped(r.Garbage);
        Raylib.SetTextureFilter(tex, r.Key.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (!byArt.TryGetValue(r.Key.Name, out var list)) byArt[r.Key.Name] = list = new List<Entry>();
        if (old != null)
        {
            list.Remove(old);
            Raylib.UnloadTexture(old.Texture);
            ResidentBytes -= Bytes(old.Texture);
        }
        var entry = new Entry
        {
            Texture = tex, Key = r.Key, Width = r.W, Height = r.H, LastUsed = frame, Screen = screen,
            CoverWidth = !r.Baked ? r.W : r.Key.Mipmapped ? int.MaxValue : (int)(r.W * BakedArt.Stretch) + 1,
            CoverHeight = !r.Baked ? r.H : r.Key.Mipmapped ? int.MaxValue : (int)(r.H * BakedArt.Stretch) + 1,
            Warmed = warming.Remove(r.Key) || (old?.Warmed ?? false),
        };
        entries[r.Key] = entry;
        list.Add(entry);
    }

    // The C heap holds the rasters' own buffers between the textures made from them: once a run
    // of uploads is over, the pages freed are handed back (the textures' own blocks stay).
    private const int GiveBackFrames = 30;
    // It also keeps up to 16 MB free on top for the renderer's working memory
    // (NativeHeap.KeepWorkingHeap); what a busy moment left beyond a frame's needs (the finale's
    // reveal: about 7 MB) would stay there, so it is handed back now and then too.
    private const int SteadyGiveBackFrames = 180;
    private bool uploadedSinceGiveBack;
    private int gaveBackAt = int.MinValue / 2;

    private int givingBack;

    // On a pool thread: handing pages back walks the heap, 1-5 ms, too long for a frame.
    private void GiveBack()
    {
        uploadedSinceGiveBack = false;
        gaveBackAt = frame;
        if (Interlocked.Exchange(ref givingBack, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static cache =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            NativeHeap.GiveBack();
            if (Trace)
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"art heap given back in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F2} ms, off the main thread"));
            Volatile.Write(ref cache.givingBack, 0);
        }, this, preferLocal: false);
    }

    /// <summary>Bytes of pixels in the textures held now, their mipmaps too.</summary>
    public long ResidentBytes { get; private set; }

    private static long Bytes(Texture2D t)
    {
        long b = 0;
        for (int i = 0, w = t.Width, h = t.Height; i < t.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) b += (long)w * h * 4;
        return b;
    }

    private void Trim()
    {
        List<Entry>? drop = null;
        foreach (var e in entries.Values)
        {
            // Made ahead and never drawn (the other cake's pictures, a dialog never opened), a
            // raster goes like any other once its screens have passed.
            if (Keep?.Contains(e.Key.Name) ?? e.Warmed) continue;
            bool passed = Keep != null && e.Screen != screen && frame - screenBegan >= PassedFrames;
            if (passed || frame - e.LastUsed > KeepFrames) (drop ??= new()).Add(e);
        }
        if (drop == null) return;
        foreach (var e in drop)
        {
            entries.Remove(e.Key);
            var list = byArt[e.Key.Name];
            list.Remove(e);
            Raylib.UnloadTexture(e.Texture);
            Changes++;
            ResidentBytes -= Bytes(e.Texture);
            if (Trace)
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"art unload: {e.Key.Name}{(e.Key.Mipmapped ? " (mipmapped)" : "")} {e.Width}x{e.Height} at screen {screen} {onScreen:F2} s frame {screenFrame}; resident {entries.Count} textures {ResidentBytes / 1e6:F1} MB"));
            if (list.Count == 0 && !InFlight(e.Key.Name)) rasterizer.Forget(e.Key.Name);
        }
        GiveBack();
    }

    private bool InFlight(string name)
    {
        foreach (var k in pending.Keys) if (k.Name == name) return true;
        foreach (var k in prefetching.Keys) if (k.Name == name) return true;
        return false;
    }

    public void Dispose()
    {
        while (done.TryDequeue(out var r)) r.Pixels?.Dispose();
        foreach (var r in held.Values) r.Pixels?.Dispose();
        held.Clear();
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        byArt.Clear();
    }
}
