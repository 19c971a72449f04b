namespace LittleBaker.Platform.Physics;

/// <summary>One frame's overlaps: for each collider that overlaps any trigger, its owner's id and
/// the ids of the triggers' owners, both rising. Grows once and is reused.</summary>
internal sealed class PairTable
{
    public int[] Ids = new int[16];
    public int[] Starts = new int[16];
    public int[] Lengths = new int[16];
    public int[] Pairs = new int[64];
    public int Count;
    private int pairCount;

    public void Clear()
    {
        Count = 0;
        pairCount = 0;
    }

    /// <summary>Starts the collider's list of <paramref name="length"/> ids, to be written in place.</summary>
    public Span<int> Begin(int id, int length)
    {
        if (Count == Ids.Length)
        {
            Array.Resize(ref Ids, Count * 2);
            Array.Resize(ref Starts, Count * 2);
            Array.Resize(ref Lengths, Count * 2);
        }
        Ids[Count] = id;
        Starts[Count] = pairCount;
        Lengths[Count] = length;
        Count++;
        if (pairCount + length > Pairs.Length) Array.Resize(ref Pairs, Math.Max(Pairs.Length * 2, pairCount + length));
        pairCount += length;
        return Pairs.AsSpan(pairCount - length, length);
    }
}
