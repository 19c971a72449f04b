/*
 * Tests the rounding of drawn pixel sizes up to a limited set of bucket sizes, within fixed
 * bounds.
 */
using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

public class SizeBucketsTests
{
    [Fact]
    public void A_bucket_is_never_smaller_than_the_drawn_size_and_at_most_a_fifth_larger()
    {
        // Steps by 1.3 percent, so small and large sizes are sampled equally densely.
        for (float px = SizeBuckets.Smallest + 0.5f; px < SizeBuckets.Largest; px *= 1.013f)
        {
            int b = SizeBuckets.Bucket(px);
            Assert.True(b >= px, $"{px} -> {b}");
            // The extra pixel leaves room for rounding up to a whole number, which weighs most at
            // small sizes.
            Assert.True(b <= px * 1.2f + 1, $"{px} -> {b}");
        }
    }

    [Fact]
    public void A_growing_tween_meets_few_buckets()
    {
        var seen = new HashSet<int>();
        for (float px = 100; px <= 200; px += 0.5f) seen.Add(SizeBuckets.Bucket(px));
        Assert.InRange(seen.Count, 4, 6);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain pair of bound checks would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, SizeBuckets.Smallest)]
    [InlineData(-5f, SizeBuckets.Smallest)]
    [InlineData(float.NaN, SizeBuckets.Smallest)]
    [InlineData(1e9f, SizeBuckets.Largest)]
    [InlineData(float.PositiveInfinity, SizeBuckets.Largest)]
    public void Sizes_out_of_range_are_clamped(float px, int bucket) => Assert.Equal(bucket, SizeBuckets.Bucket(px));
}
