/*
 * Renders one SVG picture to square PNGs and packs those same encoded bytes into an ICO and an
 * ICNS container. Main draws each size once into a dictionary keyed by pixel size, writes the
 * loose PNG files, then hands the container writers their images from that dictionary, so
 * rendering has to come first. Ico and Icns only lay out bytes in memory; Main does the file
 * writing. A wrong argument count or an unloadable picture returns 2 before the output directory
 * is created.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.Release;

/// <summary>
/// <c>IconMaker ICON.svg OUTDIR</c> writes icon-N.png for each size below, icon.ico (Windows: PNG
/// entries, which every Windows since Vista reads) and icon.icns (macOS: PNG entries by type code).
/// </summary>
public static class Program
{
    /// <summary>
    /// Has to include each size named in IcoSizes and IcnsEntries: both are looked up in the
    /// rendered set, and a missing size throws KeyNotFoundException.
    /// </summary>
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512, 1024];
    /// <summary>
    /// Stops at 256, the largest size an ICO entry's one-byte width and height can express.
    /// </summary>
    private static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];
    // Type codes of the PNG-holding ICNS entries, by pixel size.
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: IconMaker ICON.svg OUTDIR");
            return 2;
        }
        using var svg = new SKSvg();
        if (svg.Load(args[0]) is not { } picture)
        {
            Console.Error.WriteLine($"{args[0]}: not a readable SVG picture");
            return 2;
        }
        Directory.CreateDirectory(args[1]);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            pngs[size] = Png(picture, size);
            File.WriteAllBytes(Path.Combine(args[1], $"icon-{size}.png"), pngs[size]);
        }
        File.WriteAllBytes(Path.Combine(args[1], "icon.ico"), Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(args[1], "icon.icns"), Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Size])).ToList()));
        return 0;
    }

    private static byte[] Png(SKPicture picture, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            // Skia applies the later call to the points first: the translation moves the picture's
            // corner to the origin, then the scale fits it to the bitmap. A picture 512 units wide
            // drawn at 64 pixels scales by 0.125. The axes scale separately, so a non-square
            // picture is stretched.
            canvas.Scale(size / cull.Width, size / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        // Image data follows the 6-byte header and the 16-byte entries: with six images the first
        // PNG starts at 6 + 96 = 102.
        int offset = 6 + 16 * images.Count;
        var output = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // 1 = icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        output.Write(header);
        foreach (var (size, png) in images)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            output.Write(entry);
            offset += png.Length;
        }
        // Same order as the entries, since their offsets were summed in that order.
        foreach (var (_, png) in images) output.Write(png);
        return output.ToArray();
    }

    private static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var output = new MemoryStream();
        var word = new byte[4];
        // Writes a four-character type and a big-endian length, which counts these 8 bytes too.
        void Tag(string type, int length)
        {
            output.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)length);
            output.Write(word);
        }
        // The file's length covers its own tag: PNGs of 100 and 200 bytes give 8 + 108 + 208 =
        // 324.
        Tag("icns", 8 + entries.Sum(e => 8 + e.Png.Length));
        foreach (var (type, png) in entries)
        {
            Tag(type, 8 + png.Length);
            output.Write(png);
        }
        return output.ToArray();
    }
}
