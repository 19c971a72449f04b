using LittleBaker.Desktop.Guide;
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game;
using LittleBaker.Game.Guide;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The build step that rasterizes the art ahead (<c>--bake-art DIR</c>, run by the project after
/// every build): each picture at the largest size a screen places it at in a window of the design
/// size, one file each, and an index (<see cref="BakedArt"/>). Incremental: a picture whose file is
/// newer than its SVG and still of the wanted size is left as it is; files no longer wanted go.
/// </summary>
internal static class ArtBaker
{
    public static int Run(string contentRoot, string folder)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        ArtChecks.Remember(contentRoot);
        var screens = GameSetup.LoadScreens(contentRoot);
        var rasterizer = new SvgRasterizer(Path.Combine(contentRoot, "art"));
        var survey = ArtSurvey.Take(contentRoot, screens, settle: true, out var ppu, name =>
        {
            var (w, h) = rasterizer.SizeOf(name);
            return w / h;
        });

        var wanted = new Dictionary<(string, bool), (float W, float H)>();
        void Want(string name, bool mip, float w, float h)
        {
            var had = wanted.TryGetValue((name, mip), out var x) ? x : default;
            wanted[(name, mip)] = (MathF.Max(had.W, w), MathF.Max(had.H, h));
        }
        foreach (var list in survey.Values)
            foreach (var p in list) Want(p.Art, p.Mipmapped, p.Width, p.Height);
        Want("icon", false, WindowHost.IconSize, WindowHost.IconSize);
        // Drawn by the window over every screen, in pixels of the design size.
        Want(PointerHand.OpenArt, false, PointerHand.Size.X, PointerHand.Size.Y);
        Want(PointerHand.PressArt, false, PointerHand.Size.X, PointerHand.Size.Y);
        foreach (var (screen, k) in ppu)
        {
            if (!IdleHand.GuidedScreen(screen)) continue;
            Want(HandOverlay.HandArt, false, HandOverlay.HandSize.X * k, HandOverlay.HandSize.Y * k);
            Want(HandOverlay.TouchArt, false, HandOverlay.TouchSize * k, HandOverlay.TouchSize * k);
        }

        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var items = new List<BakedArt.Item>();
        var failures = new List<string>();
        int made = 0;
        Parallel.ForEach(wanted, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, pair =>
        {
            var ((name, mip), (w, h)) = pair;
            try
            {
                var (vw, vh) = rasterizer.SizeOf(name);
                float aspect = vw / vh;
                if (mip)
                {
                    // As the particles ask for it: the longer side is the particle's size.
                    float big = MathF.Max(w, h);
                    (w, h) = aspect >= 1 ? (big, big / aspect) : (big * aspect, big);
                }
                int bw = SizeBuckets.Bucket(w), bh = SizeBuckets.Bucket(h);
                var file = $"{name}@{bw}x{bh}{(mip ? "m" : "")}.qoi";
                var path = Path.Combine(folder, file);
                var source = rasterizer.PathOf(name);
                byte[]? had = null;
                var stored = File.Exists(path) && File.GetLastWriteTimeUtc(path) >= File.GetLastWriteTimeUtc(source) ? Whole(path, bw, bh, out had) : null;
                bool trySmaller = !mip && (long)bw * bh >= SmoothFrom;
                if (stored == null || (trySmaller && stored == (bw, bh) && had != null))
                {
                    // A bake from before smaller rasters were tried reads its own pixels again.
                    var raster = stored == null ? rasterizer.Rasterize(name, bw, bh) : had!;
                    var write = stored == null;
                    stored = (bw, bh);
                    if (trySmaller && SmoothPicture.Reduce(raster, bw, bh) is { } small)
                        (raster, stored, write) = (small.Pixels, (small.W, small.H), true);
                    if (write)
                    {
                        Write(path, raster, stored.Value.W, stored.Value.H);
                        Interlocked.Increment(ref made);
                    }
                }
                var item = new BakedArt.Item(name, mip, bw, bh, aspect, file);
                if (stored != (bw, bh)) item = item with { FileWidth = stored.Value.W, FileHeight = stored.Value.H };
                lock (items) items.Add(item);
            }
            catch (Exception ex) when (ex is ArtException or IOException)
            {
                lock (failures) failures.Add(ex.Message);
            }
        });
        if (failures.Count > 0)
        {
            foreach (var f in failures.Order(StringComparer.Ordinal)) Console.Error.WriteLine(f);
            return ExitCode.BadInput;
        }

        items.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        var index = Path.Combine(folder, BakedArt.IndexFile);
        File.WriteAllLines(index + ".new", items.Select(BakedArt.Line));
        File.Move(index + ".new", index, overwrite: true);
        var screensFile = Path.Combine(folder, BakedArt.ScreensFile);
        File.WriteAllLines(screensFile + ".new", survey.OrderBy(p => p.Key).SelectMany(p => p.Value.Select(a => BakedArt.ScreenLine(p.Key, a))));
        File.Move(screensFile + ".new", screensFile, overwrite: true);
        ArtChecks.Write(contentRoot, folder);
        var keep = items.Select(i => i.File).ToHashSet(StringComparer.Ordinal);
        int gone = 0;
        foreach (var old in Directory.EnumerateFiles(folder, "*.qoi"))
            if (!keep.Contains(Path.GetFileName(old))) { File.Delete(old); gone++; }
        Console.Out.WriteLine($"baked art: {items.Count} pictures, {made} made, {items.Count - made} up to date, {gone} removed, {started.Elapsed.TotalSeconds:F1} s");
        return ExitCode.Done;
    }

    private static readonly object WriteLock = new();

    /// <summary>Only rasters this large (in pixels) are tried for a smaller one: below, it saves
    /// little and the check is build time for nothing.</summary>
    private const long SmoothFrom = 256 * 256;

    // A file left by an interrupted or older bake is made again rather than trusted. The size its
    // pixels are stored at: the raster's, or a smaller one that draws it.
    private static (int W, int H)? Whole(string path, int w, int h, out byte[]? pixels)
    {
        pixels = null;
        try
        {
            if (Qoi.Decode(File.ReadAllBytes(path)) is not { } image) return null;
            if (image.Width == w && image.Height == h)
            {
                pixels = image.Pixels;
                return (w, h);
            }
            return SmoothPicture.IsReducedSize(w, h, image.Width, image.Height) ? (image.Width, image.Height) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static unsafe void Write(string path, byte[] pixels, int w, int h)
    {
        var temp = path + ".new.qoi";
        // The window library's file functions share buffers between threads: one at a time.
        lock (WriteLock)
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, temp)) throw new IOException($"{path}: the baked picture could not be written");
            }
        }
        // Read back as the window reads it, so a bake that would not load fails the build instead.
        var back = Qoi.Decode(File.ReadAllBytes(temp));
        if (back is not { } b || b.Width != w || b.Height != h || !b.Pixels.AsSpan().SequenceEqual(pixels))
            throw new IOException($"{path}: the baked picture does not read back as written");
        File.Move(temp, path, overwrite: true);
    }
}
