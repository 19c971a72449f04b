namespace LittleBaker.Desktop.Drawing;

/// <summary>Raster sizes on a ladder of quarter octaves (each step about 19% larger), so a picture
/// that a tween grows or shrinks is rasterized a few times, not every frame. A size rounds up, so a
/// picture is never drawn from a raster smaller than it.</summary>
public static class SizeBuckets
{
    public const int Smallest = 8;
    public const int Largest = 4096;

    public static int Bucket(float pixels)
    {
        if (!(pixels > Smallest)) return Smallest;
        if (pixels >= Largest) return Largest;
        double step = Math.Ceiling(Math.Log2(pixels) * 4 - 1e-6);
        int size = (int)Math.Ceiling(Math.Pow(2, step / 4) - 1e-6);
        return Math.Clamp(size, Smallest, Largest);
    }
}
