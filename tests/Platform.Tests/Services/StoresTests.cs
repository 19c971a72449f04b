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

    [Fact]
    public void The_log_keeps_its_newest_lines_and_takes_more_without_growing()
    {
        var log = new PlatformLog(capacity: 1000);
        var lines = Enumerable.Range(0, 1500).Select(i => "line " + i).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in lines) log.Write(l);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, log.Lines.Count);
        Assert.Equal("line 500", log.Lines.First());
        Assert.Equal("line 1499", log.Lines.Last());
        Assert.Equal(1500, log.TotalWritten);
    }
}
