namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Reads the "Quite OK Image" format (Dominic Szablewski, qoiformat.org, version 1.0), which the
/// build writes the baked art in: fast to decode, and, unlike the window library's loader, safe to
/// call from several threads at once. Pixels come out RGBA, byte for byte as they were written.
/// </summary>
internal static class Qoi
{
    private const int OpIndex = 0x00, OpDiff = 0x40, OpLuma = 0x80, OpRun = 0xC0, OpRgb = 0xFE, OpRgba = 0xFF, Mask2 = 0xC0;

    /// <summary>The image's pixels and size; null when the data is not a whole QOI image.</summary>
    public static (byte[] Pixels, int Width, int Height)? Decode(ReadOnlySpan<byte> data)
    {
        if (Size(data) is not { } size) return null;
        var (w, h) = size;
        var pixels = new byte[w * h * 4];
        return Decode(data, pixels) ? (pixels, w, h) : null;
    }

    /// <summary>The image's width and height from its header; null when it is not a QOI header or
    /// the image is larger than anything the game draws.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> data)
    {
        if (data.Length < 14 + 8 || data[0] != 'q' || data[1] != 'o' || data[2] != 'i' || data[3] != 'f') return null;
        long w = (uint)(data[4] << 24 | data[5] << 16 | data[6] << 8 | data[7]);
        long h = (uint)(data[8] << 24 | data[9] << 16 | data[10] << 8 | data[11]);
        if (w == 0 || h == 0 || w * h > 1L << 26) return null;
        return ((int)w, (int)h);
    }

    /// <summary>Decodes into <paramref name="pixels"/>, the image's width x height x 4 bytes
    /// (<see cref="Size"/>); false when the data ends before the image does.</summary>
    public static bool Decode(ReadOnlySpan<byte> data, Span<byte> pixels)
    {
        Span<byte> index = stackalloc byte[64 * 4];
        index.Clear();
        byte r = 0, g = 0, b = 0, a = 255;
        int p = 14, run = 0, end = data.Length - 8;
        for (int o = 0; o < pixels.Length; o += 4)
        {
            if (run > 0)
            {
                run--;
            }
            else
            {
                if (p >= end) return false;
                int b1 = data[p++];
                if (b1 == OpRgb)
                {
                    if (p + 3 > end) return false;
                    r = data[p++]; g = data[p++]; b = data[p++];
                }
                else if (b1 == OpRgba)
                {
                    if (p + 4 > end) return false;
                    r = data[p++]; g = data[p++]; b = data[p++]; a = data[p++];
                }
                else if ((b1 & Mask2) == OpIndex)
                {
                    int i = b1 * 4;
                    r = index[i]; g = index[i + 1]; b = index[i + 2]; a = index[i + 3];
                }
                else if ((b1 & Mask2) == OpDiff)
                {
                    r = (byte)(r + ((b1 >> 4) & 3) - 2);
                    g = (byte)(g + ((b1 >> 2) & 3) - 2);
                    b = (byte)(b + (b1 & 3) - 2);
                }
                else if ((b1 & Mask2) == OpLuma)
                {
                    if (p >= end) return false;
                    int b2 = data[p++];
                    int vg = (b1 & 0x3F) - 32;
                    r = (byte)(r + vg - 8 + ((b2 >> 4) & 0x0F));
                    g = (byte)(g + vg);
                    b = (byte)(b + vg - 8 + (b2 & 0x0F));
                }
                else
                {
                    run = b1 & 0x3F;
                }
                int h6 = (r * 3 + g * 5 + b * 7 + a * 11) % 64 * 4;
                index[h6] = r; index[h6 + 1] = g; index[h6 + 2] = b; index[h6 + 3] = a;
            }
            pixels[o] = r; pixels[o + 1] = g; pixels[o + 2] = b; pixels[o + 3] = a;
        }
        return true;
    }
}
