using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Packs a phrase's frames as they come, a block at a time, in 16-bit steps of 2^-shift, so the
/// whole rendering never has to be held. The step the phrase keeps comes from its peak, known only
/// at its end: a phrase packed with another step is rendered again (see <see cref="Fits"/>).
/// </summary>
internal sealed unsafe class PhrasePacker : IDisposable
{
    private const int Block = MusicPhrase.BlockFrames;

    private readonly int frames;
    private readonly float up;
    private readonly int[] starts;
    private readonly short[] block = new short[2 * Block];
    private byte* packed;
    private int bytes;
    private int done;
    private int filled;

    public PhrasePacker(int frames, int shift)
    {
        this.frames = frames;
        Shift = shift;
        up = 1 << shift;
        starts = new int[(frames + Block - 1) / Block];
        // Room for the worst case; only what is written is ever touched, and the rest goes back.
        packed = (byte*)NativeMemory.Alloc((nuint)PhraseCoding.MostBytes(Block) * (nuint)Math.Max(1, starts.Length) + PhraseCoding.Slack);
    }

    public int Shift { get; }

    public float Peak { get; private set; }

    /// <summary>Bytes packed so far.</summary>
    public int Bytes => bytes;

    /// <summary>The step its peak gives the phrase: the finest power of two that keeps every
    /// sample within 16 bits.</summary>
    public static int ShiftFor(float peak)
    {
        int shift = 15;
        while (shift < 30 && peak * (1 << (shift + 1)) < short.MaxValue) shift++;
        while (shift > 0 && peak * (1 << shift) > short.MaxValue) shift--;
        return shift;
    }

    /// <summary>Packed with the step its peak gives it.</summary>
    public bool Fits => ShiftFor(Peak) == Shift;

    /// <summary>The next frames, interleaved.</summary>
    public void Add(ReadOnlySpan<float> more)
    {
        float peak = Peak;
        while (more.Length > 0)
        {
            int n = Math.Min(more.Length, 2 * (Math.Min(Block, frames - done) - filled));
            if (n <= 0) throw new InvalidOperationException("more frames than the phrase has");
            Span<short> into = block.AsSpan(2 * filled, n);
            for (int i = 0; i < n; i++)
            {
                float v = more[i];
                float a = Math.Abs(v);
                if (a > peak) peak = a;
                into[i] = (short)MathF.Round(v * up);
            }

            filled += n / 2;
            more = more[n..];
            if (filled == Math.Min(Block, frames - done)) PackBlock();
        }

        Peak = peak;
    }

    private void PackBlock()
    {
        starts[done / Block] = bytes;
        bytes += PhraseCoding.Pack(block.AsSpan(0, 2 * filled), packed + bytes);
        done += filled;
        filled = 0;
    }

    /// <summary>The phrase, once every frame is in; the packer is spent.</summary>
    public MusicPhrase Finish()
    {
        if (done != frames) throw new InvalidOperationException($"{done} of {frames} frames packed");
        byte* data = (byte*)NativeMemory.Realloc(packed, (nuint)(bytes + PhraseCoding.Slack));
        new Span<byte>(data + bytes, PhraseCoding.Slack).Clear();
        packed = null;
        return new MusicPhrase(data, bytes, starts, frames, 1f / up);
    }

    public void Dispose()
    {
        NativeMemory.Free(packed);
        packed = null;
    }
}
