using System.Globalization;
using System.Text.RegularExpressions;
using LittleBaker.Platform.Services;
using SkiaSharp;

namespace LittleBaker.Desktop.Photo;

/// <summary>
/// Writes a picture as a PNG into one folder (made when missing) under a numbered name of our own,
/// "littlebaker-cake-001.png" onwards, one past the highest already there. A file is only ever
/// created new, never opened over an existing one, so nothing is overwritten even by a second copy
/// of the game; a half-written file is removed again. Nothing else is written.
/// </summary>
internal sealed partial class PhotoWriter(string folder)
{
    public const string Prefix = "littlebaker-cake-";
    private const int Tries = 50;

    public string Folder { get; } = folder;

    /// <summary>Saves straight-alpha RGBA pixels, rows top to bottom; reports on the job.</summary>
    public void Write(byte[] rgba, int width, int height, PhotoJob job)
    {
        try
        {
            job.Saved(Write(rgba, width, height));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            job.Failed(ex.Message);
        }
    }

    /// <summary>Saves and returns the new file's name.</summary>
    /// <exception cref="IOException">The folder cannot be made or written.</exception>
    public string Write(byte[] rgba, int width, int height)
    {
        var png = Encode(rgba, width, height);
        // Said in words: making the folder over these reports only that something "already exists".
        if (File.Exists(Folder))
        {
            bool dangling = new FileInfo(Folder).LinkTarget != null && !Directory.Exists(Folder);
            throw new IOException(dangling
                ? $"the photo folder {Folder} is a link to nothing ({new FileInfo(Folder).LinkTarget} does not exist)"
                : $"the photo folder {Folder} is a file, not a folder");
        }
        Directory.CreateDirectory(Folder);
        int next = HighestNumber() + 1;
        for (int i = 0; i < Tries; i++, next++)
        {
            var name = Prefix + next.ToString("000", CultureInfo.InvariantCulture) + ".png";
            var path = Path.Combine(Folder, name);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }
            try
            {
                using (file) file.Write(png);
            }
            catch
            {
                TryDelete(path);
                throw;
            }
            return name;
        }
        throw new IOException($"no free photo name in {Folder}");
    }

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new InvalidOperationException($"a {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException("the picture could not be read");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the picture could not be encoded");
        return data.ToArray();
    }

    private int HighestNumber()
    {
        int highest = 0;
        foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*.png"))
        {
            var m = Numbered().Match(Path.GetFileName(path));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > highest && n < 1_000_000)
                highest = n;
        }
        return highest;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left as it is; the error that got us here is the one reported.
        }
    }

    [GeneratedRegex(@"^littlebaker-cake-(\d{3,6})\.png$")]
    private static partial Regex Numbered();
}
