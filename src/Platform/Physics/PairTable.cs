namespace LittleBaker.Platform.Physics;

/// <summary>One frame's overlaps: for each of that frame's colliders, its owner's id and the places
/// (in that frame's collider list) of the triggers it overlaps. Grows once and is reused.</summary>
internal sealed class PairTable
{
    public int[] OwnerIds = new int[64];
    private int[] starts = new int[64];
    private int[] lengths = new int[64];
    private int[] pairs = new int[256];
    private int pairCount;

    public int Count { get; private set; }

    /// <summary>Begins a frame with these colliders, none overlapping anything yet.</summary>
    public void Start(ReadOnlySpan<int> ownerIds)
    {
        Count = ownerIds.Length;
        pairCount = 0;
        if (OwnerIds.Length < Count)
        {
            int n = Math.Max(Count, OwnerIds.Length * 2);
            OwnerIds = new int[n];
            starts = new int[n];
            lengths = new int[n];
        }
        ownerIds.CopyTo(OwnerIds);
        Array.Clear(lengths, 0, Count);
    }

    public void Set(int collider, ReadOnlySpan<int> triggers)
    {
        if (triggers.Length == 0) return;
        if (pairCount + triggers.Length > pairs.Length) Array.Resize(ref pairs, Math.Max(pairs.Length * 2, pairCount + triggers.Length));
        starts[collider] = pairCount;
        lengths[collider] = triggers.Length;
        triggers.CopyTo(pairs.AsSpan(pairCount));
        pairCount += triggers.Length;
    }

    public ReadOnlySpan<int> Of(int collider) => pairs.AsSpan(starts[collider], lengths[collider]);
}
