using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Tests.Services;

/// <summary>The stores a long session fills: each keeps its newest entries only, in order, and,
/// once full, takes more without growing.</summary>
public class StoresTests
{
    [Fact]
    public void The_advert_calls_keep_the_newest_in_order_and_stop_growing()
    {
        var ads = new LocalAdvertising();
        ads.Initialize();
        for (int i = 0; i < LocalAdvertising.Kept + 9; i++)
        {
            ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
            ads.ShowInterstitial();
        }
        Assert.Equal(LocalAdvertising.Kept, ads.Calls.Count);
        Assert.DoesNotContain("init", ads.Calls);
        Assert.Equal("banner-show Top SmartBanner", ads.Calls[^2]);
        Assert.Equal("interstitial", ads.Calls[^1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
            ads.HideBanner();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(LocalAdvertising.Kept, ads.Calls.Count);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(1000, 999)]
    [InlineData(1000, 1500)]
    [InlineData(5000, 12345)]   // across the store's pieces, round it twice
    [InlineData(20000, 20001)]
    public void The_log_keeps_its_newest_lines_in_order_and_takes_more_without_growing(int capacity, int writes)
    {
        var log = new PlatformLog(capacity);
        var lines = Enumerable.Range(0, writes).Select(i => "line " + i).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in lines) log.Write(l);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int kept = Math.Min(capacity, writes);
        Assert.Equal(lines[^kept..], log.Lines);
        Assert.Equal(writes, log.TotalWritten);
        Assert.True(log.Contains(lines[^1]));
        Assert.Equal(writes > capacity ? 0 : 1, log.Count(lines[0]));

        log.Clear();
        Assert.Empty(log.Lines);
        log.Write("after");
        Assert.Equal(["after"], log.Lines);
    }

    [Fact]
    public void Reading_the_log_while_it_is_written_to_fails_instead_of_reading_moved_lines()
    {
        var log = new PlatformLog(4);
        log.Write("a");
        log.Write("b");
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var l in log.Lines) log.Write(l + "!");
        });
        Assert.Throws<ArgumentOutOfRangeException>(() => new PlatformLog(0));
    }
}
