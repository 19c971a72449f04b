using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A raster's RGBA pixels on their way to the GPU. Baked ones are read into memory of their own,
/// given back the moment they are uploaded: as arrays they were large-object garbage that only a
/// full collection reclaims, and a screen's hand-over makes tens of megabytes of it at once.
/// </summary>
internal sealed unsafe class RasterPixels : IDisposable
{
    private byte* native;
    private readonly byte[]? managed;

    public int Length { get; }

    private RasterPixels(byte* native, byte[]? managed, int length)
    {
        this.native = native;
        this.managed = managed;
        Length = length;
    }

    /// <summary>Memory of its own, uninitialised, until <see cref="Dispose"/>.</summary>
    public static RasterPixels Allocate(int length) => new((byte*)NativeMemory.Alloc((nuint)Math.Max(1, length)), null, length);

    public static RasterPixels Of(byte[] pixels) => new(null, pixels, pixels.Length);

    /// <summary>Whether these are an array the collector reclaims.</summary>
    public bool Managed => managed != null;

    public Span<byte> Span
    {
        get
        {
            if (managed != null) return managed;
            ObjectDisposedException.ThrowIf(native == null, this);
            return new Span<byte>(native, Length);
        }
    }

    public void Dispose()
    {
        if (native == null) return;
        NativeMemory.Free(native);
        native = null;
    }
}
