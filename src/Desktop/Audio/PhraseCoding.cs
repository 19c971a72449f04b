using System.Numerics;
using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// The music's 16-bit frames packed without loss, block by block, so a phrase kept costs about
/// 60 % of its samples and every sample still comes back exactly. Per block of
/// <see cref="MusicPhrase.BlockFrames"/> frames: the two sides as mid and side, each part of
/// <see cref="PartFrames"/> frames predicted from the frames before it by the plainest of four
/// polynomials that fits it best, and the misses written in Rice codes. A block starts from
/// nothing, so any block can be unpacked on its own: the mixer reads a phrase from wherever it is.
/// </summary>
internal static unsafe class PhraseCoding
{
    public const int PartFrames = 256;

    // A miss this far over its part's usual size is written out whole rather than counted out.
    private const int Escape = 24;

    /// <summary>Bytes the reader may look at past a block's last.</summary>
    public const int Slack = 8;

    /// <summary>The most one block may take: every miss escaped, with its part headers.</summary>
    public static int MostBytes(int frames) => frames * 2 * (Escape + 1 + 32) / 8 + 64;

    /// <summary>Writes <paramref name="frames"/> (interleaved stereo) at <paramref name="into"/>;
    /// returns the bytes written.</summary>
    public static int Pack(ReadOnlySpan<short> frames, byte* into)
    {
        int n = frames.Length / 2;
        Span<int> mid = stackalloc int[n];
        Span<int> side = stackalloc int[n];
        for (int i = 0; i < n; i++)
        {
            int l = frames[2 * i], r = frames[2 * i + 1];
            mid[i] = (l + r) >> 1;
            side[i] = l - r;
        }

        var w = new Writer(into);
        PackChannel(mid, ref w);
        PackChannel(side, ref w);
        return w.Finish();
    }

    /// <summary>Unpacks a block written by <see cref="Pack"/> into <paramref name="frames"/>
    /// (interleaved stereo, its length the block's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Unpack(byte* from, Span<short> frames)
    {
        int n = frames.Length / 2;
        var r = new Reader(from);
        // The mid into the left places; the side (17 bits) makes both sides whole as it comes.
        int a = 0, b = 0, c = 0;
        for (int s = 0; s < n; s += PartFrames)
        {
            int order = (int)r.Get(2);
            int k = (int)r.Get(5);
            int end = Math.Min(n, s + PartFrames);
            for (int i = s; i < end; i++)
            {
                int v = Miss(ref r, k) + Predict(order, a, b, c);
                (c, b, a) = (b, a, v);
                frames[2 * i] = (short)v;
            }
        }

        a = b = c = 0;
        for (int s = 0; s < n; s += PartFrames)
        {
            int order = (int)r.Get(2);
            int k = (int)r.Get(5);
            int end = Math.Min(n, s + PartFrames);
            for (int i = s; i < end; i++)
            {
                int side = Miss(ref r, k) + Predict(order, a, b, c);
                (c, b, a) = (b, a, side);
                int mid = (frames[2 * i] << 1) | (side & 1);
                frames[2 * i] = (short)((mid + side) >> 1);
                frames[2 * i + 1] = (short)((mid - side) >> 1);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Miss(ref Reader r, int k)
    {
        uint u = r.Rice(k);
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Predict(int order, int a, int b, int c) => order switch
    {
        0 => 0,
        1 => a,
        2 => 2 * a - b,
        _ => 3 * a - 3 * b + c,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PackChannel(scoped ReadOnlySpan<int> x, ref Writer w)
    {
        Span<uint> misses = stackalloc uint[PartFrames];
        int a = 0, b = 0, c = 0;
        for (int s = 0; s < x.Length; s += PartFrames)
        {
            int n = Math.Min(PartFrames, x.Length - s);
            ReadOnlySpan<int> part = x.Slice(s, n);

            // How far each polynomial misses, all four in one pass.
            long sum0 = 0, sum1 = 0, sum2 = 0, sum3 = 0;
            int pa = a, pb = b, pc = c;
            foreach (int v in part)
            {
                sum0 += Abs(v);
                sum1 += Abs(v - pa);
                sum2 += Abs(v - 2 * pa + pb);
                sum3 += Abs(v - 3 * pa + 3 * pb - pc);
                (pc, pb, pa) = (pb, pa, v);
            }

            int order = 0;
            long least = sum0;
            if (sum1 < least) (order, least) = (1, sum1);
            if (sum2 < least) (order, least) = (2, sum2);
            if (sum3 < least) order = 3;

            long total = 0;
            for (int i = 0; i < n; i++)
            {
                int v = part[i];
                int e = v - Predict(order, a, b, c);
                uint u = (uint)((e << 1) ^ (e >> 31));
                misses[i] = u;
                total += u;
                (c, b, a) = (b, a, v);
            }

            int k = BestK(misses[..n], total);
            w.Put((uint)order, 2);
            w.Put((uint)k, 5);
            foreach (uint u in misses[..n]) w.Rice(u, k);
        }
    }

    /// <summary>The Rice parameter that writes the part in the fewest bits, of the two either side
    /// of the misses' mean.</summary>
    private static int BestK(ReadOnlySpan<uint> misses, long total)
    {
        long mean = total / Math.Max(1, misses.Length);
        int k = 0;
        while (k < 20 && (2L << k) <= mean) k++;
        // One more bit a miss against one less for each miss of that bit or more.
        long here = 0, above = 0;
        foreach (uint u in misses)
        {
            here += u >> k;
            above += u >> (k + 1);
        }

        return above + misses.Length < here ? k + 1 : k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Abs(int v) => (v ^ (v >> 31)) - (v >> 31);

    private ref struct Writer
    {
        private readonly byte* start;
        private byte* at;
        private ulong bits;
        private int count;

        public Writer(byte* start)
        {
            this.start = start;
            at = start;
        }

        /// <summary>The low <paramref name="n"/> bits of <paramref name="value"/> (n up to 32).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Put(uint value, int n)
        {
            bits = (bits << n) | value;
            count += n;
            if (count < 32) return;
            count -= 32;
            uint word = (uint)(bits >> count);
            at[0] = (byte)(word >> 24);
            at[1] = (byte)(word >> 16);
            at[2] = (byte)(word >> 8);
            at[3] = (byte)word;
            at += 4;
        }

        /// <summary>q zeros, a one, then the k low bits; past the escape, the whole value.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Rice(uint u, int k)
        {
            uint q = u >> k;
            if (q < Escape && q + 1 + k <= 32)
            {
                Put((1u << k) | (u & ((1u << k) - 1)), (int)q + 1 + k);
            }
            else if (q < Escape)
            {
                Put(1, (int)q + 1);
                Put(u & ((1u << k) - 1), k);
            }
            else
            {
                Put(1, Escape + 1);
                Put(u, 32);
            }
        }

        /// <summary>Pads to a whole byte; returns the bytes written.</summary>
        public int Finish()
        {
            for (; count >= 8; count -= 8) *at++ = (byte)(bits >> (count - 8));
            if (count > 0) *at++ = (byte)(bits << (8 - count));
            count = 0;
            return (int)(at - start);
        }
    }

    /// <summary>Reads what <see cref="Writer"/> wrote. It reads up to <see cref="Slack"/> bytes
    /// beyond the last it needs, so the packed data carries that many more.</summary>
    private ref struct Reader
    {
        private byte* at;
        // The next bits to read, from the top.
        private ulong window;
        private int count;

        public Reader(byte* start) => at = start;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Fill()
        {
            while (count <= 56)
            {
                window |= (ulong)*at++ << (56 - count);
                count += 8;
            }
        }

        /// <summary>The next <paramref name="n"/> bits (up to 32).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Get(int n)
        {
            if (n == 0) return 0;
            Fill();
            uint v = (uint)(window >> (64 - n));
            window <<= n;
            count -= n;
            return v;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Rice(int k)
        {
            Fill();
            // Never more than the escape's zeros before the one: all within the window.
            int q = BitOperations.LeadingZeroCount(window);
            window <<= q + 1;
            count -= q + 1;
            return q == Escape ? Get(32) : ((uint)q << k) | Get(k);
        }
    }
}
