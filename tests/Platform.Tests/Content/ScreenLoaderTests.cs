/*
 * Checks that JSON screen files become live objects in an Engine, and that bad files are refused
 * with errors naming the file, the place and the reason. A test writes its JSON into a TempScreens
 * folder first, then reads it with Load for one file or LoadAll for a folder. On success the
 * loaded file's Build is registered under the screen number, and Start with that number brings up
 * the scene the asserts look into. On failure the asserts read the Errors list of the
 * ContentException. The tests share only the static Catalog, which decides which art, clip and
 * behaviour names count as known.
 */
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Content;

public class ScreenLoaderTests
{
    /// <summary>
    /// The predicates stand in for real assets: only these three pictures and one clip exist, which
    /// is why "oven", "nope" and "boom" further down count as unknown. Behaviour types such as
    /// Holder and Recorder are found by name in the assembly that holds Holder, so moving Holder
    /// elsewhere changes what the JSON can name.
    /// </summary>
    private static readonly ContentCatalog Catalog = new([typeof(Holder).Assembly])
    {
        ArtExists = a => a is "pan" or "egg" or "spark",
        ClipExists = c => c is "plop",
    };

    /// <summary>
    /// Besides the data, this text carries a comment and trailing commas, so a parser that stops
    /// accepting either breaks the test that uses it. References come in three shapes: "#pot" goes
    /// by id, "#Stove" by name, and "#Stove/Burner" by a path from parent to child. Action comes
    /// first in the list, so its references point at objects further down.
    /// </summary>
    private const string Valid = """
        // a small but complete screen
        {
          "screen": 4,
          "camera": { "halfHeight": 4 },
          "background": "#FFF4E0",
          "include": ["shared/fx.json"],
          "objects": [
            { "name": "Action", "id": "action",
              "behaviours": [{ "type": "Holder", "fields": {
                  "Count": 3, "Speed": 1.5, "Flag": true, "Label": "hi", "Where": [1, 2, 3], "Tint": "#FF000080",
                  "Target": "#Stove/Burner", "Items": ["#Stove", "#pot"], "Noise": "#Stove/Burner",
                  "Burst": "#Sparks", "Other": "#pot", } }] },
            { "name": "Stove", "position": [1, 2], "rotation": 30, "scale": 2,
              "sprite": { "art": "pan", "size": [2, 1], "order": 3, "images": ["pan", "egg"], "extend": ["mirror", "edge"] },
              "children": [
                { "name": "Burner", "tag": "Fire1", "active": false,
                  "sound": { "clip": "plop", "loop": true, "volume": 0.5 },
                  "collider": { "type": "circle2d", "radius": 0.4, "trigger": true } } ] },
            { "name": "Pot", "id": "pot", "behaviours": [{ "type": "Recorder", "enabled": false }],
              "animator": { "enabled": false, "length": 2, "tracks": [{ "property": "scale", "keys": [[0, 1, 1], [2, 2, 2]] }],
                            "events": [{ "time": 1, "method": "Ping", "target": "Pot" }] } },
          ],
        }
        """;

    /// <summary>
    /// Sparks exists only here, so the "Burst" reference in Valid can be resolved only if the
    /// include is read and its objects join the screen's own.
    /// </summary>
    private const string Fx = """{ "objects": [ { "name": "Sparks", "particles": { "arts": ["spark"], "burst": 10 } } ] }""";

    [Fact]
    public void A_valid_file_builds_the_objects_parts_and_fields_it_describes()
    {
        using var t = new TempScreens();
        // Has to be on disk before Load runs, under the same relative path that Valid lists in
        // "include".
        t.Write("shared/fx.json", Fx);
        var file = new ScreenLoader(Catalog).Load(t.Write("04-stove.json", Valid));
        var e = new Engine();
        // The number agrees in three places: the "04" of the file name, "screen": 4 in the JSON,
        // and the registration here that Start(4) asks for.
        e.Screens.Register(4, file.Build);
        e.Start(4);

        var stove = e.Find("Stove")!;
        Assert.Equal(new Vector3(1, 2, 0), stove.LocalPosition);
        Assert.Equal(30f, stove.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(2), stove.LocalScale);
        Assert.Equal("pan", stove.Sprite!.Art);
        // An image id is the position in the "images" list: pan is 0, egg is 1.
        Assert.Equal(1, stove.Sprite.ImageId("egg"));
        // In a pair the first entry is for X and the second for Y; two different values are used
        // so that a mix-up of the axes shows.
        Assert.Equal((SpriteExtend.Mirror, SpriteExtend.Edge), (stove.Sprite.ExtendX, stove.Sprite.ExtendY));
        // Single also fails if the child was built twice or not at all.
        var burner = e.FindAll("Burner").Single();
        Assert.False(burner.ActiveSelf);
        Assert.Equal("Fire1", burner.Tag);
        Assert.True(burner.Collider is CircleCollider2D { IsTrigger: true });
        Assert.Equal(0.5f, burner.Sound!.Volume);

        var h = e.Find("Action")!.GetBehaviour<Holder>()!;
        Assert.Equal((3, 1.5f, true, "hi"), (h.Count, h.Speed, h.Flag, h.Label));
        Assert.Equal(new Vector3(1, 2, 3), h.Where);
        // The last two hex digits of #FF000080 are the alpha: 0x80 is 128, so 128 / 255 or about
        // 0.502, compared to three decimals.
        Assert.Equal(128 / 255f, h.Tint.A, 3);
        Assert.Same(burner, h.Target);
        // The second item was referenced by the id "pot", yet the object's name is "Pot";
        // comparing names shows that both kinds of reference ended at the right object.
        Assert.Equal(new[] { "Stove", "Pot" }, h.Items.Select(i => i.Name));
        // The JSON names an object, but the field receives the part that fits its own type: Noise
        // gets Burner's sound, while Target, given the same "#Stove/Burner", gets the object
        // itself. Same demands the very instance in the scene, not an equal copy.
        Assert.Same(burner.Sound, h.Noise);
        Assert.Same(e.Find("Sparks")!.Particles, h.Burst);
        Assert.Same(e.Find("Pot")!.GetBehaviour<Recorder>(), h.Other);
        Assert.False(h.Other!.Enabled);
        Assert.False(e.Find("Pot")!.Animator!.Enabled);
    }

    /// <summary>
    /// The columns are the JSON, a piece of the error's path and a piece of its message. Rows keep
    /// "screen": 4 because the test writes them to 04-stove.json; the row with 5 is there to break
    /// that match. Malformed JSON has no object path to give, so its row looks for "line" instead.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", } ", "line", "malformed JSON" },
        { "{ \"screen\": 5, \"objects\": [] }", "$.screen", "does not match the file name" },
        { "{ \"screen\": 4, \"objects\": [ { \"tag\": \"x\" } ] }", "$.objects[0].name", "a name is required" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"colour\": 1 } ] }", "$.objects[0].colour", "unknown key" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Nope\" }] } ] }", "$.objects[0].behaviours[0].type", "unknown behaviour type \"Nope\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Cnt\": 1 } }] } ] }", "$.objects[0].behaviours[0].fields.Cnt", "no public field" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Fixed\": 2 } }] } ] }", "$.objects[0].behaviours[0].fields.Fixed", "no public field" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Count\": \"3\" } }] } ] }", "$.objects[0].behaviours[0].fields.Count", "whole number" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Target\": \"#ghost\" } }] } ] }", "$.objects[0].behaviours[0].fields.Target", "names no object" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\" }, { \"name\": \"a\" }, { \"name\": \"h\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Target\": \"#a\" } }] } ] }", "fields.Target", "names 2 objects" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"behaviours\": [{ \"type\": \"Holder\", \"fields\": { \"Noise\": \"#a\" } }] } ] }", "fields.Noise", "has no SoundSource" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"id\": \"x\" }, { \"name\": \"b\", \"id\": \"x\" } ] }", "$.objects[1].id", "duplicate id \"x\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"oven\" } } ] }", "$.objects[0].sprite.art", "unknown art \"oven\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\", \"extend\": \"wrap\" } } ] }", "$.objects[0].sprite.extend", "\"mirror\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\", \"extend\": [\"mirror\"] } } ] }", "$.objects[0].sprite.extend", "a pair" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sound\": { \"clip\": \"boom\" } } ] }", "$.objects[0].sound.clip", "unknown sound \"boom\"" },
        { "{ \"screen\": 4, \"include\": [\"../../etc/passwd\"], \"objects\": [] }", "$.include[0]", "inside the screens folder" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"animator\": { \"events\": [{ \"method\": \"Go\", \"target\": \"Nobody\" }] } } ] }", "target", "no object named \"Nobody\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\" } } ], \"variants\": { \"2\": { \"egg\": \"spark\" } } }", "$.variants.2.egg", "not a picture this screen shows" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\" } } ], \"variants\": { \"2\": { \"pan\": \"oven\" } } }", "$.variants.2.pan", "unknown art \"oven\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\" } } ], \"variants\": { \"two\": { \"pan\": \"egg\" } } }", "$.variants.two", "whole number from 1" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\", \"spread\": { \"by\": \"knife\" } } } ] }", "$.objects[0].sprite.spread.by", "no object named \"knife\"" },
        { "{ \"screen\": 4, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"pan\", \"spread\": { \"by\": \"a\", \"brush\": 0 } } } ] }", "$.objects[0].sprite.spread.brush", "above 0" },
    };

    /// <summary>
    /// One single error has to match file, place and reason together; three errors matching one
    /// each would not do. Place and reason are matched as substrings, so "fields.Target" accepts
    /// "$.objects[2].behaviours[0].fields.Target", and further errors for the same file do not fail
    /// the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_kind_of_bad_input_is_reported_with_file_place_and_reason(string json, string place, string reason)
    {
        using var t = new TempScreens();
        var path = t.Write("04-stove.json", json);
        var ex = Assert.Throws<ContentException>(() => new ScreenLoader(Catalog).Load(path));
        Assert.Contains(ex.Errors, err => err.File == "04-stove.json" && err.Path.Contains(place) && err.Message.Contains(reason));
    }

    // One picture is used by two objects, one as an animated image key, one among a particle's arts:
    // a variant's swap reaches every use, the other variant and a number without swaps keep the file's art.
    private const string Looks = """
        { "screen": 4,
          "objects": [
            { "name": "Cake", "sprite": { "art": "pan", "images": ["pan", "egg"] },
              "animator": { "tracks": [{ "property": "image", "keys": [{ "t": 0, "image": "egg" }, { "t": 0.5, "image": "pan" }] }] } },
            { "name": "Crumbs", "particles": { "arts": ["spark", "pan"] } },
            { "name": "Plate", "sprite": { "art": "spark", "spread": { "by": "Cake", "at": [0.2, 0], "brush": 0.3 } } } ],
          "variants": { "2": { "pan": "egg", "egg": "spark" } } }
        """;

    /// <summary>
    /// Looks defines swaps for variant 2 only, so 0, 1 and 3 expect the file's own art. The swaps
    /// do not chain: with pan to egg and egg to spark, a pan ends as egg, not as spark, while the
    /// first key, egg in the file, becomes spark.
    /// </summary>
    [Theory]
    [InlineData(0, "pan", "egg", "pan")]
    [InlineData(1, "pan", "egg", "pan")]
    [InlineData(2, "egg", "spark", "egg")]
    [InlineData(3, "pan", "egg", "pan")]
    public void A_screen_built_for_a_variant_shows_that_variants_pictures_everywhere(int variant, string shown, string firstKey, string particle)
    {
        using var t = new TempScreens();
        var file = new ScreenLoader(Catalog).Load(t.Write("04-stove.json", Looks));
        var e = new Engine();
        // The variant is chosen at build time, so one loaded file can serve different looks.
        e.Screens.Register(4, eng => file.Build(eng, variant));
        e.Start(4);

        var cake = e.Find("Cake")!;
        Assert.Equal(shown, cake.Sprite!.Art);
        Assert.Equal(particle, e.Find("Crumbs")!.Particles!.Arts[1]);
        Assert.Equal(variant == 2 ? ["egg", "spark"] : ["pan", "egg"], cake.Sprite.Images);
        Assert.Equal(firstKey, cake.Animator!.Clip.Tracks[0].Keys[0].Image);
        var spread = e.Find("Plate")!.Sprite!.Spread!;
        Assert.Equal(("Cake", new Vector2(0.2f, 0), 0.3f), (spread.By, spread.At, spread.Brush));

        // A later build for the first look is untouched by the swapped one before it.
        var again = new Engine();
        again.Screens.Register(4, eng => file.Build(eng, 1));
        again.Start(4);
        // In the row for variant 2 this would read "spark" if that build had written its swaps
        // into the tracks held by the loaded file.
        Assert.Equal("egg", again.Find("Cake")!.Animator!.Clip.Tracks[0].Keys[0].Image);
    }

    /// <summary>
    /// The two broken files fail for different reasons, an unknown key and an unknown picture, and
    /// screen 2 is asked for without having a file. Finding the three in one exception shows that
    /// loading does not stop at the first problem.
    /// </summary>
    [Fact]
    public void All_problems_of_a_folder_come_together_and_a_missing_screen_is_one_of_them()
    {
        using var t = new TempScreens();
        t.Write("00-title.json", "{ \"screen\": 0, \"objects\": [ { \"name\": \"a\", \"bogus\": 1 } ] }");
        t.Write("01-intro.json", "{ \"screen\": 1, \"objects\": [ { \"name\": \"b\", \"sprite\": { \"art\": \"nope\" } } ] }");
        var ex = Assert.Throws<ContentException>(() => new ScreenLoader(Catalog).LoadAll(t.Dir, [0, 1, 2]));
        Assert.Contains(ex.Errors, x => x.File == "00-title.json");
        Assert.Contains(ex.Errors, x => x.File == "01-intro.json");
        Assert.Contains(ex.Errors, x => x.Message.Contains("no file for screen 2"));
    }

    [Fact]
    public void A_folder_read_side_by_side_reports_in_file_order_and_the_later_of_two_files_for_one_screen()
    {
        using var t = new TempScreens();
        // Written in reverse, with the larger files last in name order: the report must not follow
        // the order of writing, size or whichever file happens to finish first.
        for (int i = 9; i >= 0; i--)
        {
            // File i gets 20 * (i + 1) objects with one unknown key apiece: 20 errors for file 0,
            // 200 for file 9.
            var objects = string.Join(", ", Enumerable.Range(0, 20 * (i + 1)).Select(k => $"{{ \"name\": \"o{k}\", \"bogus{k % 2}\": 1 }}"));
            t.Write($"{i:00}-s.json", $"{{ \"screen\": {i}, \"objects\": [ {objects} ] }}");
        }
        t.Write("03-again.json", "{ \"screen\": 3, \"objects\": [] }");
        var ex = Assert.Throws<ContentException>(() => new ScreenLoader(Catalog).LoadAll(t.Dir, Enumerable.Range(0, 10)));
        var expectedFiles = Enumerable.Range(0, 10).Select(i => $"{i:00}-s.json").ToArray();
        // Distinct yields names in order of first appearance, so this compares the order as well
        // as the set. 03-again.json is missing from the expected names because it has no errors.
        Assert.Equal(expectedFiles, ex.Errors.Select(e => e.File).Distinct().ToArray());
        // Within a file, its own order (object by object).
        var three = ex.Errors.Where(e => e.File == "03-s.json").Select(e => e.Path).ToArray();
        // File 3 holds 20 * (3 + 1) = 80 objects, each giving one error.
        Assert.Equal(80, three.Length);
        // The indexes must rise as numbers; sorting the paths as text would put objects[10] ahead
        // of objects[2].
        Assert.Equal(Enumerable.Range(0, 80).Select(k => $"$.objects[{k}].bogus{k % 2}"), three);
        // 03-again.json is valid and read first; 03-s.json fails on its own, so no duplicate is claimed.
        Assert.DoesNotContain(ex.Errors, e => e.Message.Contains("also defined by"));
    }

    /// <summary>
    /// By name the files for screen 2 run 02-a, 02-s, 02-z. The first keeps the screen and both
    /// later ones are reported against it, so 02-z names 02-a and not its neighbour 02-s. 02-a is
    /// written last, which shows that name order decides and not the order of writing.
    /// </summary>
    [Fact]
    public void Two_valid_files_for_one_screen_are_reported_against_the_later_one()
    {
        using var t = new TempScreens();
        for (int i = 0; i < 6; i++) t.Write($"{i:00}-s.json", $"{{ \"screen\": {i}, \"objects\": [] }}");
        t.Write("02-z.json", "{ \"screen\": 2, \"objects\": [] }");
        t.Write("02-a.json", "{ \"screen\": 2, \"objects\": [] }");
        var ex = Assert.Throws<ContentException>(() => new ScreenLoader(Catalog).LoadAll(t.Dir, Enumerable.Range(0, 6)));
        Assert.Equal(["02-s.json: screen 2 is also defined by 02-a.json", "02-z.json: screen 2 is also defined by 02-a.json"],
            ex.Errors.Select(e => $"{e.File}: {e.Message}"));
    }

    /// <summary>
    /// The first value is the two-digit prefix of the file to spoil, with "" spoiling none; the
    /// second lists the screens the callback should receive. With "01", screens 0 and 2 are still
    /// heard although LoadAll as a whole throws.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 0, 1, 2 })]
    [InlineData("01", new[] { 0, 2 })]
    public void Each_file_is_heard_as_it_is_read_and_only_a_file_without_problems(string broken, int[] heard)
    {
        using var t = new TempScreens();
        for (int i = 0; i < 3; i++)
            t.Write($"{i:00}-s.json", $"{{ \"screen\": {i}, \"objects\": [ {{ \"name\": \"o\"{(broken == $"{i:00}" ? ", \"bogus\": 1" : "")} }} ] }}");
        // Files are read side by side, so the callback may be called from several threads at once
        // and a plain List could lose entries. The bag keeps no dependable order, hence the
        // sorting by Index before comparing.
        var got = new System.Collections.Concurrent.ConcurrentBag<ScreenFile>();

        IReadOnlyList<ScreenFile>? all = null;
        // Catching the exception here lets the check on the heard files run in both rows; if
        // LoadAll throws, the variable stays null and is not read.
        var thrown = Record.Exception(() => all = new ScreenLoader(Catalog).LoadAll(t.Dir, [0, 1, 2], got.Add));

        Assert.Equal(heard, got.Select(f => f.Index).Order());
        if (broken == "")
        {
            Assert.Null(thrown);
            // The callback and the return value must deliver the same files, so a caller can rely
            // on either.
            Assert.Equal(all!.OrderBy(f => f.Index), got.OrderBy(f => f.Index));
        }
        else Assert.IsType<ContentException>(thrown);
    }
}
