/*
 * Feeds the screen loader and the art checker broken files and checks the wording and place of
 * each refusal, with some sound files that must be accepted. Screen tests write JSON through
 * TempScreens or TempContent and load it by way of Refusal, which turns a hang into a failure;
 * OnlyError adds that there is exactly one error. Art tests ask ArtFiles.Problem instead, where
 * null means accepted. Files and links must be in place before the loader or checker is asked.
 */
using System.Diagnostics;
using System.Text;
using LittleBaker.Platform.Content;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>Screen files made to break the loader: each is refused with one error naming the file,
/// the place (1-based line and column, or JSON path) and the reason, never a hang or silence.</summary>
public class HostileContentTests
{
    /// <summary>
    /// Art is answered from three names here, so no art files are needed and "oven" serves as an
    /// unknown name. The assembly given is the one holding the test behaviours that screens refer
    /// to by type.
    /// </summary>
    private static readonly ContentCatalog Catalog = new([typeof(Holder).Assembly])
    {
        ArtExists = a => a is "pan" or "egg" or "spark",
    };

    /// <summary>
    /// The objects are pasted in as text, so the first one is found at $.objects[0] and its JSON
    /// may be as wrong as a test needs.
    /// </summary>
    private static string Screen(string objects) => "{ \"screen\": 4, \"objects\": [ " + objects + " ] }";

    /// <summary>The loader's refusal, on a worker so that a hang fails the test instead of the run.</summary>
    private static ContentException Refusal(Action load)
    {
        // The assertion runs inside the task, so a load that succeeds or throws another exception
        // type fails the test when Wait rethrows it.
        var task = Task.Run(() => Assert.Throws<ContentException>(load));
        // A hung load is not cancelled; it keeps its worker thread while the test reports the
        // failure.
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the loader hung");
        return task.Result;
    }

    private static ContentError OnlyError(string path) =>
        Assert.Single(Refusal(() => new ScreenLoader(Catalog).Load(path)).Errors);

    /// <summary>
    /// Rows hold the file's text, the JSON path and a fragment of the message. Some numbers break
    /// the general bound of a million, such as 1e7; others pass it but break the field's own: a
    /// rate of 20000 is above 10000, and a lifetime of 1e5 is above 3600 seconds.
    /// </summary>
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
        // File is the bare file name, without the temporary folder.
        Assert.Equal(("04-stove.json", place), (err.File, err.Path));
        Assert.Contains(reason, err.Message);
    }

    /// <summary>
    /// The first row repeats the key with the same value, so agreeing duplicates are refused just
    /// as differing ones are.
    /// </summary>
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

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8; 0xC3 needs a continuation byte, which 0x28 is not; 0xEF begins
    /// three bytes, but the closing quote comes after two. The place names the first byte of the
    /// bad sequence.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, "line 3, column 21", "byte 0xFF is not UTF-8 text")]
    [InlineData(new byte[] { 0xC3, 0x28 }, "line 3, column 21", "byte 0xC3 is not UTF-8 text")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "line 3, column 21", "byte 0xEF is not UTF-8 text")]
    public void Text_that_is_not_utf8_is_named_with_its_line_column_and_byte(byte[] bad, string place, string reason)
    {
        using var t = new TempScreens();
        var head = Encoding.UTF8.GetBytes("{ \"screen\": 4,\n  \"objects\": [\n    { \"name\": \"Baker");
        var tail = Encoding.UTF8.GetBytes("\" } ] }");
        // Write makes the path; the content goes in as raw bytes, because a string would be
        // encoded to valid UTF-8.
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
        // The @ follows two spaces on the second line, hence column 3.
        Assert.Equal("line 2, column 3", err.Path);
        Assert.StartsWith("malformed JSON: '@' is an invalid start of a property name", err.Message);
        // The JSON reader's own message ends with a zero-based position. Left in, it would
        // contradict the 1-based place given beside it.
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
                // Needs the mkfifo command, so this row runs on Unix-like systems. Opening a pipe
                // with no writer blocks, which is the hang Refusal guards against.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "huge":
                // 9 << 20 is 9437184 bytes, one megabyte over the limit. Setting the length avoids
                // writing the content.
                using (var f = File.Create(path)) f.SetLength(9L << 20);
                break;
            // The target gone.json is not created.
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(t.Dir, "gone.json")); break;
        }
        var refusal = Refusal(() => new ScreenLoader(Catalog).LoadAll(t.Dir, [4]));
        // Looks for the wanted error among all those reported, since loading a whole folder may
        // give more than one.
        Assert.Contains(refusal.Errors, e => e.File == "04-stove.json" && e.Message.Contains(reason));
    }

    /// <summary>A content folder in a temporary place, with a folder beside it that is "outside".</summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// Root and Outside both lie under Top, so deleting Top clears everything, and a link
        /// between them leaves the content folder while staying in the temporary place.
        /// </summary>
        public readonly string Top = Path.Combine(Path.GetTempPath(), "lb-hostile-" + Guid.NewGuid().ToString("N"));
        public string Root => Path.Combine(Top, "content");
        public string Outside => Path.Combine(Top, "elsewhere");

        public TempContent()
        {
            Directory.CreateDirectory(Path.Combine(Root, "art"));
            Directory.CreateDirectory(Path.Combine(Root, "screens", "shared"));
            Directory.CreateDirectory(Outside);
        }

        public string Art(string name, string svg) => Write(Path.Combine(Root, "art", name + ".svg"), svg);

        public string Write(string path, string text)
        {
            File.WriteAllText(path, text);
            return path;
        }

        public void Dispose() => Directory.Delete(Top, recursive: true);
    }

    private const string Square = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10'/></svg>";

    /// <summary>
    /// Columns point at the attribute, text or name at fault. The opening svg tag is 40 characters
    /// long, so in the first row "&lt;image " takes columns 41 to 47 and href starts at 48; in the
    /// unclosed rect the text ends at 45 and the error stands at 46.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><image href='file:///etc/hostname'/></svg>", "line 1, column 48: href=\"file:///etc/hostname\" refers outside the file")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink'>\n<image xlink:href='http://example.org/a.png'/></svg>", "line 2, column 8: xlink:href=\"http://example.org/a.png\" refers outside the file")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><use href='other.svg#a'/></svg>", "line 1, column 46: href=\"other.svg#a\" refers outside the file")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect fill='url(http://example.org/p#x)'/></svg>", "line 1, column 47: fill uses url(http://example.org/p#x), outside the file")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><style>rect { fill: url(file:///x) }</style></svg>", "line 1, column 48: the style sheet uses url(file:///x)")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><style>@import 'http://example.org/s.css';</style></svg>", "line 1, column 48: the style sheet imports another file")]
    [InlineData("<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY x SYSTEM 'file:///etc/passwd'>]><svg>&x;</svg>", "line 1, column 22: a document type declaration is not allowed in art")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><rect", "line 1, column 46: unreadable SVG, not well-formed XML")]
    [InlineData("<html/>", "line 1, column 2: unreadable SVG: the file begins with <html>, not <svg>")]
    public void Art_that_refers_outside_itself_or_is_not_an_svg_is_refused_at_load_with_its_place(string svg, string reason)
    {
        using var c = new TempContent();
        c.Art("pan", svg);
        // Reasons may be just the start of the message, so the rest of the wording is not pinned
        // down.
        Assert.StartsWith("content/art/pan.svg: " + reason, ArtFiles.For(c.Root).Problem("pan"));
    }

    [Fact]
    public void Art_that_refers_only_to_its_own_parts_or_inline_data_is_accepted()
    {
        using var c = new TempContent();
        // Shows the allowed references side by side: url(#g) and href='#g' stay within the file,
        // and a data: address carries its content with it.
        c.Art("pan", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><defs><linearGradient id='g'/></defs>" +
            "<rect fill='url(#g)' width='10' height='10'/><use href='#g'/><image href='data:image/png;base64,AAAA'/></svg>");
        Assert.Null(ArtFiles.For(c.Root).Problem("pan"));
    }

    [Theory]
    [InlineData("../screens/x", "must be a plain name of a file in content/art")]
    [InlineData("/etc/hostname", "must be a plain name")]
    [InlineData("sub/pan", "must be a plain name")]
    [InlineData("..", "must be a plain name")]
    [InlineData("oven", "unknown art \"oven\" (no content/art/oven.svg)")]
    [InlineData("linked", "content/art/linked.svg: leads outside the content folder (to ")]
    [InlineData("dangling", "content/art/dangling.svg: is a link to nothing")]
    public void Art_names_are_plain_names_of_files_that_really_are_in_the_content_folder(string name, string reason)
    {
        using var c = new TempContent();
        // The outside file is sound art, so "linked" can be refused for its location alone.
        c.Write(Path.Combine(c.Outside, "secret.svg"), Square);
        File.CreateSymbolicLink(Path.Combine(c.Root, "art", "linked.svg"), Path.Combine(c.Outside, "secret.svg"));
        File.CreateSymbolicLink(Path.Combine(c.Root, "art", "dangling.svg"), Path.Combine(c.Outside, "gone.svg"));
        // The first four names are refused for their form, "oven" because no file exists, and the
        // last two for where their links lead.
        Assert.Contains(reason, ArtFiles.For(c.Root).Problem(name));
    }

    [Fact]
    public void A_link_inside_the_content_folder_is_followed_and_accepted()
    {
        using var c = new TempContent();
        c.Art("pan", Square);
        // Link and target are both in the art folder, so this shows that links as such are not
        // refused.
        File.CreateSymbolicLink(Path.Combine(c.Root, "art", "pot.svg"), Path.Combine(c.Root, "art", "pan.svg"));
        Assert.Null(ArtFiles.For(c.Root).Problem("pot"));
    }

    [Fact]
    public void Includes_and_screen_files_linked_to_outside_the_content_folder_are_refused()
    {
        using var c = new TempContent();
        var screens = Path.Combine(c.Root, "screens");
        // Both outside files are valid JSON for their use, leaving their location as the reason
        // for refusal.
        c.Write(Path.Combine(c.Outside, "fx.json"), "{ \"objects\": [] }");
        c.Write(Path.Combine(c.Outside, "05-batter.json"), "{ \"screen\": 5, \"objects\": [] }");
        File.CreateSymbolicLink(Path.Combine(screens, "shared", "fx.json"), Path.Combine(c.Outside, "fx.json"));
        File.CreateSymbolicLink(Path.Combine(screens, "05-batter.json"), Path.Combine(c.Outside, "05-batter.json"));
        // A real file that reaches the outside through its include, whereas screen 5 is itself the
        // link.
        c.Write(Path.Combine(screens, "04-stove.json"), "{ \"screen\": 4, \"include\": [\"shared/fx.json\"], \"objects\": [] }");

        // Both screens are loaded in one call, so the first refusal must not hide the second.
        var errors = Refusal(() => new ScreenLoader(Catalog).LoadAll(screens, [4, 5])).Errors;
        // The error belongs to the file that asked for the include and to the entry in its list,
        // not to the linked file.
        Assert.Contains(errors, e => (e.File, e.Path) == ("04-stove.json", "$.include[0]")
            && e.Message.StartsWith("include \"shared/fx.json\" leads outside the content folder (to " + c.Outside, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "05-batter.json" && e.Message.StartsWith("the file leads outside the content folder", StringComparison.Ordinal));
    }

    // "Action" carries a Recorder (Ping(), Ping(int), Plain()); "Bare" carries nothing.
    private static string Calls(string button, string events = "[]") =>
        button.Contains("targetObject") ? CallsOn(button, events) : CallsOn("\"targetObject\": \"#action\", " + button, events);

    /// <summary>
    /// The order matters: Action, Bare and Btn are objects 0, 1 and 2, so the expected paths below
    /// begin with $.objects[2]. Calls adds #action as target unless the test names one, since
    /// giving targetObject twice would itself be an error.
    /// </summary>
    private static string CallsOn(string button, string events) => Screen(
        "{ \"name\": \"Action\", \"id\": \"action\", \"behaviours\": [{ \"type\": \"Recorder\" }] }, { \"name\": \"Bare\", \"id\": \"bare\" }, " +
        "{ \"name\": \"Btn\", \"behaviours\": [{ \"type\": \"CallButton\", \"fields\": { " + button + " } }], " +
        "\"animator\": { \"events\": " + events + " } }");

    /// <summary>
    /// An empty place marks a row that must load. Plain is accepted although Number is set, and an
    /// event's arg of 3 reaches Ping(int). An event without a target is looked up on its own
    /// object, so the last row fails: Btn carries a CallButton, which has no Ping.
    /// </summary>
    [Theory]
    [InlineData("\"Up\": \"Pnig\"", "[]", "$.objects[2].behaviours[0].fields.Up", "\"Pnig\" is not a method taking nothing of #action (Recorder)")]
    [InlineData("\"Down\": \"Plain\", \"Up\": \"Plain\", \"Number\": 2", "[]", "", "")]
    [InlineData("\"Up\": \"Ping\", \"Number\": 2", "[]", "", "")]
    [InlineData("\"Down\": \"Boom!\"", "[]", "$.objects[2].behaviours[0].fields.Down", "\"Boom!\" is not a method taking nothing of #action")]
    [InlineData("\"Up\": \"Ping\", \"targetObject\": \"#bare\"", "[]", "$.objects[2].behaviours[0].fields.Up", "\"Ping\" cannot be called: #bare carries no behaviour")]
    [InlineData("\"Up\": \"\"", "[{ \"time\": 0.5, \"method\": \"Pong\", \"target\": \"Action\" }]", "$.objects[2].animator.events[0].method", "\"Pong\" is not a method taking nothing of \"Action\"")]
    [InlineData("\"Up\": \"\"", "[{ \"time\": 0.5, \"method\": \"Ping\", \"arg\": 3, \"target\": \"Action\" }]", "", "")]
    [InlineData("\"Up\": \"\"", "[{ \"time\": 0.5, \"method\": \"Ping\" }]", "$.objects[2].animator.events[0].method", "\"Ping\" is not a method taking nothing of \"Btn\" (CallButton)")]
    public void A_call_by_name_must_reach_a_method_of_its_target_at_load(string fields, string events, string place, string reason)
    {
        using var t = new TempScreens();
        var path = t.Write("04-stove.json", Calls(fields, events));
        if (place.Length == 0)
        {
            // No assertion is needed, as a refusal would throw and fail the test.
            new ScreenLoader(Catalog).Load(path);
            return;
        }
        var err = OnlyError(path);
        Assert.Equal(place, err.Path);
        Assert.StartsWith(reason, err.Message);
    }

    [Theory]
    [InlineData(-1, "-1 is not a choice number (a whole number from 0)")]
    [InlineData(-2147483648, "-2147483648 is not a choice number (a whole number from 0)")]
    public void A_negative_choice_number_is_refused(int number, string reason)
    {
        using var t = new TempScreens();
        var err = OnlyError(t.Write("04-stove.json", Calls("\"Number\": " + number)));
        // The words "a choice number" come from the ContentMinimum attribute on CallButton.Number.
        // The lower row is the smallest int, so the limit must hold there too.
        Assert.Equal(("$.objects[2].behaviours[0].fields.Number", reason), (err.Path, err.Message));
    }

    [Fact]
    public void A_problem_met_at_several_places_is_one_line_naming_every_place_and_a_failed_file_is_not_also_missing()
    {
        using var t = new TempScreens();
        // Two objects ask for the same unknown art, giving one message at two places.
        t.Write("04-stove.json", Screen("""{ "name": "a", "sprite": { "art": "oven" } }, { "name": "b", "sprite": { "art": "oven" } }"""));
        var ex = Refusal(() => new ScreenLoader(Catalog).LoadAll(t.Dir, [4]));
        // The exception keeps both errors apart; merging happens in its message.
        Assert.Equal(2, ex.Errors.Count);
        var lines = ex.Message.Split(Environment.NewLine);
        // The whole list is compared, so a further line, such as one calling screen 4 missing
        // because its file failed, would break the test.
        Assert.Equal(["Content errors:",
            "04-stove.json: $.objects[0].sprite.art: unknown art \"oven\" (no content/art/oven.svg) (also at 04-stove.json $.objects[1].sprite.art)"], lines);
    }
}
