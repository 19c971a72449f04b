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
