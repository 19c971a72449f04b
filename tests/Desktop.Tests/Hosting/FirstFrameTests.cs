using LittleBaker.Desktop.Drawing;
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game;
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>The window's first frame uploads only what it shows: the font waits until a frame
/// draws text, a closed dialog's pictures until the frame after. Each test builds a shipped
/// screen as the window's first frame sees it (started, one step).</summary>
[Collection("Console")] // the screens choose the game's one cake
public sealed class FirstFrameTests
{
    private static Engine FirstFrameOf(int screen)
    {
        var engine = GameSetup.CreateEngine(TestContent.Root, GameSetup.LoadScreens(TestContent.Root), new HeadlessAudio(), new RecordingLinkOpener());
        LittleBaker.Game.Decoration.DefaultCake.PlaceFor(engine, screen);
        engine.Start(screen);
        engine.Step();
        return engine;
    }

    // Deferring the font on a frame that draws text would show that frame without its words.
    [Theory]
    [InlineData(GameSetup.FirstScreen, false, false)]
    [InlineData(GameSetup.FirstScreen, true, true)]
    [InlineData(7, false, true)]
    public void A_frame_draws_text_when_an_active_object_has_words(int screen, bool privacyNotice, bool drawsText)
    {
        var engine = FirstFrameOf(screen);
        if (privacyNotice)
        {
            GrownUps.Privacy(engine);
            engine.Step();
        }

        Assert.Equal(drawsText, WindowHost.DrawsText(engine));
    }

    // A picture the title's first frame draws must be asked for at once (held back, that frame
    // would wait for it); a closed dialog's are asked for later.
    [Fact]
    public void The_titles_first_frame_asks_for_what_it_draws_at_once_and_a_closed_dialogs_pictures_for_later()
    {
        var engine = FirstFrameOf(GameSetup.FirstScreen);

        var asked = ArtWarmer.FirstFramePictures(engine).ToList();

        var now = asked.Where(a => !a.Later).Select(a => a.Art.Art).ToHashSet();
        var later = asked.Where(a => a.Later).Select(a => a.Art.Art).ToHashSet();
        var drawn = engine.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Sprite is { Art.Length: > 0 })
            .Select(o => o.Sprite!.Art).ToHashSet();
        Assert.Contains("bg-title", now);
        Assert.Contains("grownups-card", later);
        Assert.DoesNotContain("grownups-card", drawn);
        // A picture shown and also in a closed dialog (the buttons) is asked for at once too.
        Assert.Empty(drawn.Intersect(later).Except(now));
    }
}
