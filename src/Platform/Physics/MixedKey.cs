namespace LittleBaker.Platform.Physics;

/// <summary>
/// Equality for packed pairs of 32-bit numbers (grid cells, collider pairs) with a hash that mixes
/// every bit. The default hash of a long xors its halves, so (x, y) and (y, x), and every cell of a
/// diagonal, fall into one bucket; a crowded screen then degrades to a linear search. The mix is
/// the finalizer of SplitMix64 (Steele, Lea and Flood, "Fast splittable pseudorandom number
/// generators", 2014).
/// </summary>
internal sealed class MixedKey : IEqualityComparer<long>
{
    public static readonly MixedKey Instance = new();

    public bool Equals(long a, long b) => a == b;

    public int GetHashCode(long key)
    {
        ulong z = (ulong)key;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)z ^ (int)(z >> 32);
    }
}
