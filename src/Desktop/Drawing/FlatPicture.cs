using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A picture of one colour all over (the grown-ups' veil) samples to that colour wherever and
/// however large it is drawn, so a single texel draws it pixel for pixel the same as its whole
/// raster, without a window's worth of texture memory.
/// </summary>
internal static class FlatPicture
{
    /// <summary>The one premultiplied RGBA texel of <paramref name="rgba"/>, or null when its
    /// pixels are not all the same.</summary>
    public static byte[]? Texel(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4 || rgba.Length % 4 != 0) return null;
        var px = MemoryMarshal.Cast<byte, uint>(rgba);
        return px.IndexOfAnyExcept(px[0]) < 0 ? rgba[..4].ToArray() : null;
    }
}
