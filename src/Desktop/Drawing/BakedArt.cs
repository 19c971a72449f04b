using System.Globalization;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The art rasterized by the build (<see cref="ArtBaker"/>) at the sizes the screens place it in a
/// window of the design size, in the folder <c>baked/</c> beside the program. A picture found here
/// at a size it can be drawn from is read from its file instead of being rasterized, so a window
/// of the design size needs no SVG work at all. The SVG files stay the source: a picture missing
/// here, or drawn larger than it was baked, is rasterized from its SVG as before.
/// </summary>
internal sealed class BakedArt
{
    public const string IndexFile = "index.txt";

    /// <summary>Every screen's pictures with the largest size each is drawn at (the bake's survey),
    /// so the window knows what to make ahead and keep without building the screens itself.</summary>
    public const string ScreensFile = "screens.txt";

    /// <summary>How much larger than its bake a picture may be drawn from it: one size step.</summary>
    public const float Stretch = 1.19f;

    /// <summary>A baked picture. Width and Height are the raster's, the size it draws as;
    /// the file may hold a smaller one that draws the same (<see cref="SmoothPicture"/>).</summary>
    public readonly record struct Item(string Name, bool Mipmapped, int Width, int Height, float Aspect, string File, int FileWidth = 0, int FileHeight = 0)
    {
        /// <summary>The size of the pixels in the file.</summary>
        public (int W, int H) Stored => FileWidth > 0 ? (FileWidth, FileHeight) : (Width, Height);
    }

    private readonly Dictionary<(string, bool), Item> items;
    private readonly string folder;

    private BakedArt(string folder, Dictionary<(string, bool), Item> items, Dictionary<int, List<PlacedArt>>? screens)
    {
        this.folder = folder;
        this.items = items;
        Screens = screens;
    }

    /// <summary>Each screen's pictures at their largest, in pixels of a window of the design size;
    /// null for a bake without the list.</summary>
    public IReadOnlyDictionary<int, List<PlacedArt>>? Screens { get; }

    public int Count => items.Count;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "baked");

    /// <summary>The bake in <paramref name="folder"/>, or null when there is none (or it cannot be read).</summary>
    public static BakedArt? Open(string folder)
    {
        var index = Path.Combine(folder, IndexFile);
        if (!File.Exists(index)) return null;
        try
        {
            var screens = Path.Combine(folder, ScreensFile);
            return new BakedArt(folder, Read(File.ReadAllLines(index)), File.Exists(screens) ? ReadScreens(File.ReadAllLines(screens)) : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Index lines: name, m or -, width, height, aspect, file, and the file's own width
    /// and height where it holds a smaller raster; separated by tabs.</summary>
    public static Dictionary<(string, bool), Item> Read(IEnumerable<string> lines)
    {
        var items = new Dictionary<(string, bool), Item>();
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length is not (6 or 8)) throw new FormatException("a baked art index line has six or eight fields: " + line);
            var item = new Item(f[0], f[1] == "m", int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture),
                float.Parse(f[4], CultureInfo.InvariantCulture), f[5]);
            if (f.Length == 8)
                item = item with { FileWidth = int.Parse(f[6], CultureInfo.InvariantCulture), FileHeight = int.Parse(f[7], CultureInfo.InvariantCulture) };
            items[(item.Name, item.Mipmapped)] = item;
        }
        return items;
    }

    /// <summary>Screen list lines: screen, name, m or -, width, height; separated by tabs.</summary>
    public static string ScreenLine(int screen, PlacedArt a) => string.Join('\t', screen.ToString(CultureInfo.InvariantCulture), a.Art,
        a.Mipmapped ? "m" : "-", a.Width.ToString("R", CultureInfo.InvariantCulture), a.Height.ToString("R", CultureInfo.InvariantCulture));

    public static Dictionary<int, List<PlacedArt>> ReadScreens(IEnumerable<string> lines)
    {
        var screens = new Dictionary<int, List<PlacedArt>>();
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length != 5) throw new FormatException("a baked screen list line has five fields: " + line);
            int screen = int.Parse(f[0], CultureInfo.InvariantCulture);
            if (!screens.TryGetValue(screen, out var list)) screens[screen] = list = new();
            list.Add(new PlacedArt(f[1], float.Parse(f[3], CultureInfo.InvariantCulture), float.Parse(f[4], CultureInfo.InvariantCulture), f[2] == "m"));
        }
        return screens;
    }

    public static string Line(Item i)
    {
        var line = string.Join('\t', i.Name, i.Mipmapped ? "m" : "-",
            i.Width.ToString(CultureInfo.InvariantCulture), i.Height.ToString(CultureInfo.InvariantCulture),
            i.Aspect.ToString("R", CultureInfo.InvariantCulture), i.File);
        return i.FileWidth > 0
            ? line + "\t" + i.FileWidth.ToString(CultureInfo.InvariantCulture) + "\t" + i.FileHeight.ToString(CultureInfo.InvariantCulture)
            : line;
    }

    /// <summary>The bake of a picture that can be drawn at <paramref name="width"/> x
    /// <paramref name="height"/> pixels, if there is one.
    /// Particles shrink and grow through their mipmaps, so their bake serves every size.</summary>
    public bool TryFind(string name, bool mipmapped, int width, int height, out Item item) =>
        items.TryGetValue((name, mipmapped), out item) && (mipmapped || (item.Width * Stretch + 1 >= width && item.Height * Stretch + 1 >= height));

    public bool TryAspect(string name, out float aspect)
    {
        if (items.TryGetValue((name, true), out var i) || items.TryGetValue((name, false), out i))
        {
            aspect = i.Aspect;
            return true;
        }
        aspect = 1;
        return false;
    }

    /// <summary>Reads a baked picture's pixels (RGBA, premultiplied), any thread. Null when the file
    /// is gone or is not what the index says; the caller rasterizes the SVG instead.</summary>
    public byte[]? Pixels(Item item)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(Path.Combine(folder, item.File));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Qoi.Decode(data) is { } image && image.Width == item.Width && image.Height == item.Height ? image.Pixels : null;
    }

    /// <summary>As <see cref="Pixels"/>, into memory of their own that the caller gives back once
    /// uploaded; the file is read into such memory too. The pixels are the file's own
    /// (<see cref="Item.Stored"/>), which may be fewer than the raster it draws as.</summary>
    public RasterPixels? ReadPixels(Item item)
    {
        RasterPixels? file = null, pixels = null;
        try
        {
            using (var handle = File.OpenHandle(Path.Combine(folder, item.File)))
            {
                long length = RandomAccess.GetLength(handle);
                if (length > int.MaxValue) return null;
                file = RasterPixels.Allocate((int)length);
                var into = file.Span;
                for (int got = 0, n; got < into.Length; got += n)
                    if ((n = RandomAccess.Read(handle, into[got..], got)) == 0) return null;
            }
            var (sw, sh) = item.Stored;
            if (Qoi.Size(file.Span) != (sw, sh)) return null;
            pixels = RasterPixels.Allocate(sw * sh * 4);
            if (!Qoi.Decode(file.Span, pixels.Span)) return null;
            (var read, pixels) = (pixels, null);
            return read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            file?.Dispose();
            pixels?.Dispose();
        }
    }
}
