/*
 * Checks two bounded stores, the advert call list and the platform log, and how the log passes its
 * lines to observers. The tests write past the capacity, compare what is left with the newest
 * entries, and read the thread's allocated bytes before and after to show that writing costs no
 * memory. Whatever a test itself must allocate, such as expected texts, has to stay outside the
 * measured stretch, or the count is no longer zero.
 */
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
        // Two calls a round make 2 * Kept + 18 in all, enough to push out the "init" entry and to
        // overwrite the whole list.
        for (int i = 0; i < LocalAdvertising.Kept + 9; i++)
        {
            ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
            ads.ShowInterstitial();
        }
        Assert.Equal(LocalAdvertising.Kept, ads.Calls.Count);
        Assert.DoesNotContain("init", ads.Calls);
        Assert.Equal("banner-show Top SmartBanner", ads.Calls[^2]);
        Assert.Equal("interstitial", ads.Calls[^1]);

        // The list is full by now. The 200 calls that follow must neither make it grow nor put a
        // banner's text together anew each time.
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
        // The lines are made before the measurement, so that it counts the cost of Write alone.
        var lines = Enumerable.Range(0, writes).Select(i => "line " + i).ToArray();
        // Read after the constructor has run: even the first filling may allocate nothing, so the
        // log has to reserve its room when it is made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in lines) log.Write(l);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int kept = Math.Min(capacity, writes);
        Assert.Equal(lines[^kept..], log.Lines);
        Assert.Equal(writes, log.TotalWritten);
        Assert.True(log.Contains(lines[^1]));
        // The first line is still there just in the case of 999 writes into 1000 places; in the
        // others it has been pushed out.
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
            // Each pass adds a line to what is being read. Without a check the loop would chase
            // its own output and, past four lines, read places already overwritten.
            foreach (var l in log.Lines) log.Write(l + "!");
        });
        Assert.Throws<ArgumentOutOfRangeException>(() => new PlatformLog(0));
    }

    // Numbers a dragged strip's position takes: fractions that need all their digits, whole
    // numbers, negatives, signed zero and ones the shortest form writes with an exponent.
    private static readonly float[] Numbers = [3.0999999f, 6.4f, 0f, -0f, -0.01f, 2f, 1e-7f, 123456789f, float.NaN, float.NegativeInfinity];

    [Fact]
    public void A_line_kept_as_a_number_reads_as_its_text_would_and_costs_nothing_to_write()
    {
        var log = new PlatformLog(5);
        var expected = new List<string>();
        long bytes = 0;
        foreach (var n in Numbers)
        {
            // The expected texts are built after the bytes are added up, since joining text and
            // number allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            log.Write("position ", n);
            log.Write("inside ");
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            expected.Add("position " + n);
            expected.Add("inside ");
        }
        Assert.Equal(0, bytes);
        // Kept lines are matched without being read, each only by its own exact text.
        Assert.True(log.Contains("position " + Numbers[^2]));
        Assert.Equal(1, log.Count("position " + Numbers[^1]));
        Assert.False(log.Contains("position " + Numbers[0]));   // pushed out
        // A match must cover prefix and number together: the prefix alone, one character too many
        // and one too few all have to fail.
        Assert.False(log.Contains("position "));
        Assert.False(log.Contains("position -Infinity "));
        Assert.False(log.Contains("position -Infinit"));
        Assert.Equal(expected[^5..], log.Lines);
        Assert.Equal(expected[^5..], log.Lines);   // read twice, the same
        Assert.Equal(2 * Numbers.Length, log.TotalWritten);
    }

    [Fact]
    public void A_line_kept_as_a_number_is_made_into_text_for_an_observer_that_hears_the_log_only()
    {
        var e = new LittleBaker.Platform.Scene.Engine();
        var heard = new Listener(hears: true);
        var deaf = new Listener(hears: false);
        LittleBaker.Platform.Scripting.ObserverGroup.Attach(e, deaf);
        e.Log.Write("position ", 1.25f);
        e.Log.Write("position ", 2.5f);
        // The deaf observer alone is attached here, so the number must stay a number; turning it
        // into text would show up as allocated bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Log.Write("position ", 3.75f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        LittleBaker.Platform.Scripting.ObserverGroup.Attach(e, heard);
        e.Log.Write("position ", -0.5f);
        e.Log.Write("plain");
        Assert.Empty(deaf.Lines);
        Assert.Equal(["position -0.5", "plain"], heard.Lines);
    }

    /// <summary>
    /// Logged is the one place that fills Lines, so an empty list shows that the log did not call
    /// an observer whose HearsLog is false.
    /// </summary>
    private sealed class Listener(bool hears) : IEngineObserver
    {
        public readonly List<string> Lines = new();
        public bool HearsLog => hears;
        public void Logged(string line) => Lines.Add(line);
    }
}
