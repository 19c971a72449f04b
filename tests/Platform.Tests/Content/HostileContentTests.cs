using System.Diagnostics;
using System.Text;
using LittleBaker.Platform.Content;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>Screen files made to break the loader: each is refused with one error naming the file,
/// the place (1-based line and column, or JSON path) and the reason, never a hang or silence.</summary>
public class HostileContentTests
{
    private static readonly ContentCatalog Catalog = new([typeof(Holder).Assembly])
    {
        ArtExists = a => a is "pan" or "egg" or "spark",
    };

    private static string Screen(string objects) => "{ \"screen\": 4, \"objects\": [ " + objects + " ] }";

    /// <summary>The loader's refusal, on a worker so that a hang fails the test instead of the run.</summary>
    private static ContentException Refusal(Action load)
    {
        var task = Task.Run(() => Assert.Throws<ContentException>(load));
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the loader hung");
        return task.Result;
    }

    private static ContentError OnlyError(string path) =>
        Assert.Single(Refusal(() => new ScreenLoader(Catalog).Load(path)).Errors);

    public static TheoryData<string, string, string> BadNumbers => new()
    {
        { Screen("""{ "name": "a", "rotation": 1e39 }"""), "$.objects[0].rotation", "1e39 is out of range" },
        { Screen("""{ "name": "a", "scale": -1e39 }"""), "$.objects[0].scale", "-1e39 is out of range" },
        { Screen("""{ "name": "a", "position": [1e7, 0] }"""), "$.objects[0].position", "1e7 is out of range (numbers lie between -1000000 and 1000000)" },
        { Screen("""{ "name": "a", "particles": { "rate": 1e9 } }"""), "$.objects[0].particles.rate", "1e9 is out of range" },
        { Screen("""{ "name": "a", "particles": { "rate": 20000 } }"""), "$.objects[0].particles.rate", "20000 is out of range (0 to 10000)" },
        { Screen("""{ "name": "a", "particles": { "rate": -1 } }"""), "$.objects[0].particles.rate", "out of range" },
        { Screen("""{ "name": "a", "particles": { "burst": 2147483647 } }"""), "$.objects[0].particles.burst", "out of range (0 to 4096 at once)" },
        { Screen("""{ "name": "a", "particles": { "lifetime": [1, 1e5] } }"""), "$.objects[0].particles.lifetime", "from 0 to 3600 seconds" },
        { Screen("""{ "name": "a", "animator": { "length": 1e6 } }"""), "$.objects[0].animator.length", "at most 3600 seconds" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_beyond_what_the_game_can_use_is_refused_at_load(string json, string place, string reason)
    {
        using var t = new TempScreens();
        var err = OnlyError(t.Write("04-stove.json", json));
        Assert.Equal(("04-stove.json", place), (err.File, err.Path));
        Assert.Contains(reason, err.Message);
    }

    [Theory]
    [InlineData("""{ "screen": 4, "screen": 4, "objects": [] }""", "$.screen")]
    [InlineData("""{ "screen": 4, "objects": [ { "name": "a", "sprite": { "art": "pan", "art": "egg" } } ] }""", "$.objects[0].sprite.art")]
    public void A_key_given_twice_is_an_error_at_its_path(string json, string place)
    {
        using var t = new TempScreens();
        var err = OnlyError(t.Write("04-stove.json", json));
        Assert.Equal(place, err.Path);
        Assert.Contains("is given twice", err.Message);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF }, "line 3, column 21", "byte 0xFF is not UTF-8 text")]
    [InlineData(new byte[] { 0xC3, 0x28 }, "line 3, column 21", "byte 0xC3 is not UTF-8 text")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "line 3, column 21", "byte 0xEF is not UTF-8 text")]
    public void Text_that_is_not_utf8_is_named_with_its_line_column_and_byte(byte[] bad, string place, string reason)
    {
        using var t = new TempScreens();
        var head = Encoding.UTF8.GetBytes("{ \"screen\": 4,\n  \"objects\": [\n    { \"name\": \"Baker");
        var tail = Encoding.UTF8.GetBytes("\" } ] }");
        var path = t.Write("04-stove.json", "");
        File.WriteAllBytes(path, [.. head, .. bad, .. tail]);
        var err = OnlyError(path);
        Assert.Equal((place, reason), (err.Path, err.Message));
    }

    [Fact]
    public void Malformed_json_is_placed_once_in_1_based_line_and_column()
    {
        using var t = new TempScreens();
        var err = OnlyError(t.Write("04-stove.json", "{ \"screen\": 4,\n  @ \"objects\": [] }"));
        Assert.Equal("line 2, column 3", err.Path);
        Assert.StartsWith("malformed JSON: '@' is an invalid start of a property name", err.Message);
        Assert.DoesNotContain("LineNumber", err.Message);
        Assert.DoesNotContain("BytePosition", err.Message);
    }

    [Theory]
    [InlineData("fifo", "is a pipe, not a regular file")]
    [InlineData("huge", "larger than the 8 MB a file may be")]
    [InlineData("dangling", "is a link to nothing")]
    public void A_screen_file_that_is_not_a_regular_file_of_sensible_size_is_refused(string kind, string reason)
    {
        using var t = new TempScreens();
        var path = Path.Combine(t.Dir, "04-stove.json");
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(9L << 20);
                break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(t.Dir, "gone.json")); break;
        }
        var refusal = Refusal(() => new ScreenLoader(Catalog).LoadAll(t.Dir, [4]));
        Assert.Contains(refusal.Errors, e => e.File == "04-stove.json" && e.Message.Contains(reason));
    }
}
