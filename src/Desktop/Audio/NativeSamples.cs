using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Zeroed float samples outside the collected heap, freed on <see cref="Dispose"/>. The music's
/// working layers and notes are megabytes each and live for well under a second: on the collected
/// heap they grew it by tens of megabytes that it kept long after, for want of a collection; freed
/// here, the memory goes straight back to the system.
/// </summary>
internal sealed unsafe class NativeSamples : IDisposable
{
    private float* data;

    public NativeSamples(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        // At least one byte, so an empty buffer is still a real allocation to free.
        data = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(float));
    }

    public int Length { get; }

    public Span<float> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(data == null, this);
            return new Span<float>(data, Length);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
