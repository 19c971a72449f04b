using LittleBaker.Platform.Physics;

namespace LittleBaker.Platform.Tests.Physics;

public class MixedKeyTests
{
    private static long Pack(int a, int b) => ((long)a << 32) | (uint)b;

    public static TheoryData<string, long[]> Families() => new()
    {
        // Each family has one hash for every member under the default hash of a long.
        { "cells of a diagonal", Enumerable.Range(-500, 1000).Select(i => Pack(i, i)).ToArray() },
        { "pairs and their mirrors", Enumerable.Range(0, 500).SelectMany(i => new[] { Pack(i, 1000 - i), Pack(1000 - i, i) }).ToArray() },
        { "a 32x32 block of cells", Enumerable.Range(0, 1024).Select(i => Pack(i % 32, i / 32)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Keys_that_the_default_hash_piles_into_few_buckets_spread_out(string family, long[] keys)
    {
        var hashes = keys.Select(MixedKey.Instance.GetHashCode).ToHashSet();
        Assert.True(hashes.Count >= keys.Distinct().Count() * 99 / 100, $"{family}: {hashes.Count} hashes for {keys.Length} keys");
        // Buckets are hash modulo a prime; a mix that spreads only high bits would still collide there.
        var buckets = keys.Select(k => (uint)MixedKey.Instance.GetHashCode(k) % 1031).Distinct().Count();
        Assert.True(buckets > 1031 / 2 * Math.Min(1, keys.Length / 1031.0), $"{family}: {buckets} buckets of 1031");
    }
}
