namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A picture that is a soft gradient all over (the camera's flash) is drawn from a raster a few
/// times smaller on each side: the renderer's filtering between its texels gives back every pixel
/// of the whole raster within <see cref="MostDifference"/> levels, for a window's worth of memory less.
/// Pictures with an edge anywhere fail the check at once and keep their raster.
/// </summary>
internal static class SmoothPicture
{
    /// <summary>The most any channel of any pixel may differ from the whole raster: the rasterizer's
    /// own dithering of a gradient is that much.</summary>
    public const int MostDifference = 2;

    /// <summary>Tried largest first; a side never shrinks below <see cref="SmallestSide"/>.</summary>
    private static readonly int[] Factors = [8, 4, 2];
    private const int SmallestSide = 4;

    /// <summary>The texture size a factor gives a raster of <paramref name="w"/> x <paramref name="h"/>.</summary>
    public static (int W, int H) Reduced(int w, int h, int factor) => ((w + factor - 1) / factor, (h + factor - 1) / factor);

    /// <summary>Whether <paramref name="tw"/> x <paramref name="th"/> is a size <see cref="Reduce"/> can give.</summary>
    public static bool IsReducedSize(int w, int h, int tw, int th)
    {
        foreach (int f in Factors)
            if (Reduced(w, h, f) == (tw, th)) return true;
        return false;
    }

    /// <summary>The smaller raster of premultiplied RGBA <paramref name="rgba"/> (<paramref name="w"/> x
    /// <paramref name="h"/>), or null when none draws it within <see cref="MostDifference"/>.</summary>
    public static (byte[] Pixels, int W, int H)? Reduce(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w <= 0 || h <= 0 || rgba.Length != w * h * 4) return null;
        foreach (int f in Factors)
        {
            var (lw, lh) = Reduced(w, h, f);
            if (lw < SmallestSide || lh < SmallestSide) continue;
            var low = Sample(rgba, w, h, lw, lh);
            if (Within(rgba, w, h, low, lw, lh)) return (low, lw, lh);
        }
        return null;
    }

    // Each small texel is the whole raster filtered at the small texel's centre.
    private static byte[] Sample(ReadOnlySpan<byte> src, int w, int h, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
                for (int c = 0; c < 4; c++)
                    dst[(y * dw + x) * 4 + c] = (byte)Math.Clamp((int)MathF.Round(Bilinear(src, w, h, (x + 0.5f) / dw, (y + 0.5f) / dh, c)), 0, 255);
        return dst;
    }

    // As the renderer samples a texture at (u, v) in 0..1 with clamped edges.
    private static float Bilinear(ReadOnlySpan<byte> t, int w, int h, float u, float v, int c)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        float top = t[(ya * w + xa) * 4 + c] * (1 - ax) + t[(ya * w + xb) * 4 + c] * ax;
        float bottom = t[(yb * w + xa) * 4 + c] * (1 - ax) + t[(yb * w + xb) * 4 + c] * ax;
        return top * (1 - ay) + bottom * ay;
    }

    private static bool Within(ReadOnlySpan<byte> whole, int w, int h, byte[] low, int lw, int lh)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    float back = Bilinear(low, lw, lh, (x + 0.5f) / w, (y + 0.5f) / h, c);
                    if (MathF.Abs(back - whole[(y * w + x) * 4 + c]) > MostDifference) return false;
                }
        return true;
    }
}
