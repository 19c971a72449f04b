/*
 * Runs play scripts, either from the content folder or written inline, against the shipped game
 * without a window. Play resets the shared statics, parses the script, ties a runner to a new
 * engine and starts the screen the script names. It fails the test with the runner's own message
 * if a step is not met, and hands back the engine so that the test can check the end state.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>The title and cake-choice playthroughs, played headless on the shipped content.</summary>
[Collection("GameRecord")]
public class PlaythroughTests
{
    private static readonly string Root = TestKit.ContentRoot();

    /// <summary>
    /// The runner is made before the first screen starts. A script that names no start screen
    /// begins at 0, and a run that succeeds but leaves engine errors still fails.
    /// </summary>
    private static (Engine Engine, PlayRunner Runner) Play(string script, RecordingLinkOpener? links = null)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var parsed = PlayScript.Parse(script);
        var engine = GameSetup.CreateEngine(Root, links: links);
        var runner = new PlayRunner(engine, parsed);
        engine.Start(parsed.StartScreen ?? 0);
        Assert.True(runner.RunHeadless(120), runner.Failure);
        Assert.Empty(engine.Errors);
        return (engine, runner);
    }

    private static string Script(string name) => File.ReadAllText(Path.Combine(Root, "playthroughs", name));

    [Fact]
    public void The_title_opens_and_closes_the_leave_card_and_play_starts_the_intro()
    {
        var (e, _) = Play(Script("title.play"));
        Assert.Equal(1, e.CurrentScreen);
        var music = Assert.Single(e.FindAll("BgSound"));
        // The music must outlive the title's unloading, so both its persistence and its playing
        // are checked on the intro.
        Assert.True(music.Persistent);
        Assert.True(music.Sound!.IsPlaying);
        Assert.False(e.QuitRequested);
    }

    [Fact]
    public void Yes_on_the_leave_card_quits()
    {
        var (e, runner) = Play("start 0\nwait 1\nback 0.2\nwait 0.5\ntap btnYes\nwait 1\n");
        Assert.True(e.QuitRequested);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Rate_brings_the_grown_ups_check_and_privacy_the_notice_and_neither_opens_anything()
    {
        var links = new RecordingLinkOpener();
        // The expect lines check the cards while the script runs; the recorder passed in shows
        // afterwards that no link was opened.
        Play("start 0\nwait 3\ntap btnRateUs\nwait 1\nexpect active GateCard\ntap GrownUpsCross\nwait 1\nexpect inactive GateCard\n" +
             "tap btnPrivacy\nwait 1\nexpect active PrivacyNotice\ntap GrownUpsCross\nwait 1\nexpect screen 0\n", links);
        Assert.Empty(links.Opened);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Either_cake_is_chosen_and_shown_and_the_recipe_hands_over_to_the_stove(int cake)
    {
        var script = Script("choose-cake.play");
        // Swaps 1 and 2 by way of a third name. Replacing 1 with 2 and then 2 with 1 directly
        // would turn both names into 1.
        if (cake == 2)
            script = script.Replace("CakeButton1", "CakeButtonX").Replace("CakeButton2", "CakeButton1").Replace("CakeButtonX", "CakeButton2")
                .Replace("CakePicture1", "CakePictureX").Replace("CakePicture2", "CakePicture1").Replace("CakePictureX", "CakePicture2");
        var (e, _) = Play(script);
        Assert.Equal(4, e.CurrentScreen);
        Assert.Equal(cake, GameManager.Instance.cake);
        // One object proves that the music was neither lost nor doubled over the screen changes.
        Assert.Single(e.FindAll("BgSound"));
    }
}
