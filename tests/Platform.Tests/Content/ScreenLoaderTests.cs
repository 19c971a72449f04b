using LittleBaker.Platform.Content;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Content;

public class ScreenLoaderTests
{
    private static readonly ContentCatalog Catalog = new([typeof(Holder).Assembly])
    {
        ArtExists = a => a is "pan" or "egg" or "spark",
        ClipExists = c => c is "plop",
    };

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
                            "events": [{ "time": 1, "method": "Ping", "target": "Action" }] } },
          ],
        }
        """;

    private const string Fx = """{ "objects": [ { "name": "Sparks", "particles": { "arts": ["spark"], "burst": 10 } } ] }""";

    [Fact]
    public void A_valid_file_builds_the_objects_parts_and_fields_it_describes()
    {
        using var t = new TempScreens();
        t.Write("shared/fx.json", Fx);
        var file = new ScreenLoader(Catalog).Load(t.Write("04-stove.json", Valid));
        var e = new Engine();
        e.Screens.Register(4, file.Build);
        e.Start(4);

        var stove = e.Find("Stove")!;
        Assert.Equal(new Vector3(1, 2, 0), stove.LocalPosition);
        Assert.Equal(30f, stove.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(2), stove.LocalScale);
        Assert.Equal("pan", stove.Sprite!.Art);
        Assert.Equal(1, stove.Sprite.ImageId("egg"));
        Assert.Equal((SpriteExtend.Mirror, SpriteExtend.Edge), (stove.Sprite.ExtendX, stove.Sprite.ExtendY));
        var burner = e.FindAll("Burner").Single();
        Assert.False(burner.ActiveSelf);
        Assert.Equal("Fire1", burner.Tag);
        Assert.True(burner.Collider is CircleCollider2D { IsTrigger: true });
        Assert.Equal(0.5f, burner.Sound!.Volume);

        var h = e.Find("Action")!.GetBehaviour<Holder>()!;
        Assert.Equal((3, 1.5f, true, "hi"), (h.Count, h.Speed, h.Flag, h.Label));
        Assert.Equal(new Vector3(1, 2, 3), h.Where);
        Assert.Equal(128 / 255f, h.Tint.A, 3);
        Assert.Same(burner, h.Target);
        Assert.Equal(new[] { "Stove", "Pot" }, h.Items.Select(i => i.Name));
        Assert.Same(burner.Sound, h.Noise);
        Assert.Same(e.Find("Sparks")!.Particles, h.Burst);
        Assert.Same(e.Find("Pot")!.GetBehaviour<Recorder>(), h.Other);
        Assert.False(h.Other!.Enabled);
        Assert.False(e.Find("Pot")!.Animator!.Enabled);
    }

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
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_kind_of_bad_input_is_reported_with_file_place_and_reason(string json, string place, string reason)
    {
        using var t = new TempScreens();
        var path = t.Write("04-stove.json", json);
        var ex = Assert.Throws<ContentException>(() => new ScreenLoader(Catalog).Load(path));
        Assert.Contains(ex.Errors, err => err.File == "04-stove.json" && err.Path.Contains(place) && err.Message.Contains(reason));
    }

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
}
