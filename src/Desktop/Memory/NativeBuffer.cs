using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Memory;

/// <summary>
/// Values outside the collected heap, freed on <see cref="Dispose"/>. For buffers of megabytes that
/// live well under a second (the music's working layers, a picture's pixels on their way to the
/// GPU): on the collected heap they are large-object garbage it keeps committed long after, for
/// want of a full collection; freed here, the memory goes straight back to the system.
/// </summary>
internal sealed unsafe class NativeBuffer<T> : IDisposable where T : unmanaged
{
    private T* data;

    /// <param name="zeroed">False where every value is written before it is read.</param>
    public NativeBuffer(int length, bool zeroed = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        // At least one value, so an empty buffer is still a real allocation to free.
        nuint count = (nuint)Math.Max(1, length);
        data = (T*)(zeroed ? NativeMemory.AllocZeroed(count, (nuint)sizeof(T)) : NativeMemory.Alloc(count, (nuint)sizeof(T)));
    }

    public int Length { get; }

    public Span<T> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(data == null, this);
            return new Span<T>(data, Length);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
