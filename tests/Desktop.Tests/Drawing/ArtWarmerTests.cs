using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Tests.Drawing;

[Collection("Console")] // the shipped scripts choose the game's one cake
public class ArtWarmerTests
{
    // What a screen can hand over to decides which art is kept and made ahead: a screen missing
    // here would show its background colour alone on its first frames; one too many holds its
    // art for nothing.
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 2 })]
    [InlineData(8, new[] { 9 })]
    [InlineData(9, new[] { 10, 0 })]
    [InlineData(10, new[] { 0, 1 })]
    public void The_screens_that_can_come_next_are_the_next_one_the_title_from_the_last_two_and_the_intro_from_the_last(int screen, int[] following) =>
        Assert.Equal(following, ArtWarmer.Following(screen));

    // Serving hands over to the finale by itself; home and play again are presses back. With the
    // bake holding a screen gone back to at the window's size, its art is not made ahead nor kept
    // (a press waits a few frames for it); where the bake cannot serve it (a window larger than the
    // bake's stretch, a picture not baked), it is made ahead as before.
    [Theory]
    [InlineData(9, 1f, false, "serve party")]
    [InlineData(10, 1f, false, "party")]
    [InlineData(10, 2f, false, "party title title-button intro")]
    [InlineData(10, 1f, true, "party title title-button")]
    [InlineData(0, 1f, false, "title title-button intro")]
    public void Screens_gone_back_to_are_made_when_pressed_where_the_bake_holds_them(int screen, float windowScale, bool titleButtonNotBaked, string kept)
    {
        // Each screen shows small pictures of the game's own art, so whatever the cache asks its
        // workers for is rasterized at once.
        var art = new Dictionary<string, string> { ["serve"] = "star", ["party"] = "heart", ["title"] = "sparkle", ["title-button"] = "hand", ["intro"] = "icon" };
        var dir = Directory.CreateTempSubdirectory("lb-warmer-");
        try
        {
            var placed = new (int Screen, string Name)[] { (9, "serve"), (10, "party"), (0, "title"), (0, "title-button"), (1, "intro") };
            File.WriteAllLines(Path.Combine(dir.FullName, BakedArt.ScreensFile),
                placed.Select(p => BakedArt.ScreenLine(p.Screen, new PlacedArt(art[p.Name], 8, 8, false))));
            File.WriteAllLines(Path.Combine(dir.FullName, BakedArt.IndexFile),
                art.Where(a => !(titleButtonNotBaked && a.Key == "title-button"))
                    .Select(a => BakedArt.Line(new BakedArt.Item(a.Value, false, 8, 8, 1f, a.Value + ".qoi"))));
            var cache = new ArtCache(new SvgRasterizer(Path.Combine(TestContent.Root, "art")), BakedArt.Open(dir.FullName));
            new ArtWarmer(TestContent.Root, []).Feed(cache, windowScale, screen);
            var expected = kept.Split(' ').Select(n => art[n]).Order(StringComparer.Ordinal);
            Assert.Equal(expected, cache.Keep!.Order(StringComparer.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string> Playthroughs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.Root, "playthroughs"), "*.play").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    // Every screen change the shipped playthroughs make (home from serving and the finale, play
    // again, the hand-overs) goes to a screen whose art was made ahead.
    [Theory]
    [MemberData(nameof(Playthroughs))]
    public void Every_screen_a_playthrough_moves_to_was_made_ahead(string name)
    {
        var script = PlayScript.Load(Path.Combine(TestContent.Root, "playthroughs", name));
        var engine = GameSetup.CreateEngine(TestContent.Root, GameSetup.LoadScreens(TestContent.Root), new HeadlessAudio(), new RecordingLinkOpener());
        var runner = new PlayRunner(engine, script);
        int start = script.StartScreen ?? GameSetup.FirstScreen;
        LittleBaker.Game.Decoration.DefaultCake.PlaceFor(engine, start);
        engine.Start(start);
        int screen = engine.CurrentScreen;
        var unready = new List<string>();
        while (runner.PrepareFrame(Engine.FixedStep))
        {
            engine.Step(Engine.FixedStep);
            if (engine.CurrentScreen == screen) continue;
            if (!ArtWarmer.Following(screen).Contains(engine.CurrentScreen)) unready.Add($"{screen} -> {engine.CurrentScreen}");
            screen = engine.CurrentScreen;
        }
        // (A script that listens for the baker's voice stops early here, with no voice to hear; the
        // screens it reached count.)
        Assert.True(unready.Count == 0, string.Join(", ", unready));
    }
}
