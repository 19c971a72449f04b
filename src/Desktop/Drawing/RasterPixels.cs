using LittleBaker.Desktop.Memory;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A raster's RGBA pixels on their way to the GPU. Baked ones are read into memory of their own,
/// given back the moment they are uploaded: as arrays they were large-object garbage that only a
/// full collection reclaims, and a screen's hand-over makes tens of megabytes of it at once.
/// </summary>
internal sealed class RasterPixels : IDisposable
{
    private readonly NativeBuffer<byte>? native;
    private readonly byte[]? managed;

    private RasterPixels(NativeBuffer<byte>? native, byte[]? managed, int length)
    {
        this.native = native;
        this.managed = managed;
        Length = length;
    }

    public int Length { get; }

    /// <summary>Memory of its own, uninitialised, until <see cref="Dispose"/>.</summary>
    public static RasterPixels Allocate(int length) => new(new NativeBuffer<byte>(length, zeroed: false), null, length);

    public static RasterPixels Of(byte[] pixels) => new(null, pixels, pixels.Length);

    /// <summary>Whether these are an array the collector reclaims.</summary>
    public bool Managed => managed != null;

    public Span<byte> Span => managed ?? native!.Span;

    public void Dispose() => native?.Dispose();
}
