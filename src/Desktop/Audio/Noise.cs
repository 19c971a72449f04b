using System.Runtime.CompilerServices;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Seeded xorshift64 generator. Each recipe owns one with its own seed, so a clip never depends on
/// what was rendered before it.
/// </summary>
internal sealed class Noise
{
    private ulong state;

    public Noise(ulong seed)
    {
        state = seed ^ 0x9E3779B97F4A7C15UL;
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 11) * (1.0 / 9007199254740992.0);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double White() => Next() * 2 - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Range(double low, double high) => low + (high - low) * Next();
}
