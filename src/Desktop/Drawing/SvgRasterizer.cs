using System.Collections.Concurrent;
using LittleBaker.Platform.Content;
using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Turns <c>content/art/NAME.svg</c> into pixels at a requested size. Each file is parsed once;
/// rasterizing is safe from several threads at once. Pixels come out RGBA, premultiplied by alpha,
/// which is what bilinear filtering needs to keep soft edges free of dark fringes.
/// </summary>
public sealed class SvgRasterizer
{
    private readonly ConcurrentDictionary<string, Lazy<SKPicture>> pictures = new(StringComparer.Ordinal);

    public SvgRasterizer(string artDirectory) => ArtDirectory = artDirectory;

    public string ArtDirectory { get; }

    public string PathOf(string name) => Path.Combine(ArtDirectory, name + ".svg");

    public bool Exists(string name) => IsPlainName(name) && File.Exists(PathOf(name));

    /// <summary>The picture's own size (its viewBox) in SVG units.</summary>
    public (float Width, float Height) SizeOf(string name)
    {
        var r = Picture(name).CullRect;
        return (r.Width, r.Height);
    }

    /// <summary>Rasterizes the whole viewBox stretched to <paramref name="width"/> x <paramref name="height"/>.</summary>
    /// <exception cref="ArtException">The file is missing or unreadable.</exception>
    public byte[] Rasterize(string name, int width, int height)
    {
        var picture = Picture(name);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new ArtException(PathOf(name), $"cannot make a {width}x{height} raster");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    /// <summary>Lets the parse of a picture go (a raster of it is no longer kept); it is parsed
    /// again if it is asked for again.</summary>
    public void Forget(string name)
    {
        if (pictures.TryRemove(name, out var lazy) && lazy.IsValueCreated) lazy.Value.Dispose();
    }

    /// <summary>Parses the file now (or returns the parse already made).</summary>
    /// <exception cref="ArtException">The file is missing or unreadable.</exception>
    public SKPicture Picture(string name)
    {
        var lazy = pictures.GetOrAdd(name, n => new Lazy<SKPicture>(() => Parse(n), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return lazy.Value;
        }
        catch (ArtException)
        {
            pictures.TryRemove(name, out _);
            throw;
        }
    }

    private SKPicture Parse(string name)
    {
        if (!IsPlainName(name)) throw new ArtException(PathOf(name), "art names are plain file names without folders");
        var path = PathOf(name);
        // The same look as at content load: inside the content folder, self-contained, readable.
        var files = ArtFiles.ForArt(ArtDirectory);
        if (files.Reason(name) is { } problem)
            throw new ArtException(path, problem.StartsWith("unknown art", StringComparison.Ordinal) ? "missing art file" : problem);
        SKPicture? picture;
        try
        {
            var svg = SKSvg.CreateFromSvg(ContentFile.Utf8Text(ContentFile.Read(path)));
            picture = svg.Picture;
        }
        catch (ContentFileException ex)
        {
            throw new ArtException(path, ex.Reason, ex);
        }
        catch (Exception ex) when (ex is NullReferenceException or ArgumentException or InvalidOperationException or FormatException)
        {
            throw new ArtException(path, "unreadable SVG: an element lacks a value the drawing needs, or has one it cannot use", ex);
        }
        catch (Exception ex)
        {
            throw new ArtException(path, "unreadable SVG: " + ex.Message, ex);
        }
        if (picture == null) throw new ArtException(path, "unreadable SVG: nothing to draw");
        var cull = picture.CullRect;
        if (!(cull.Width > 0 && cull.Height > 0)) throw new ArtException(path, "unreadable SVG: it has no size (width, height or viewBox)");
        return picture;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";
}
