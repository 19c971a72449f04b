/*
 * Tests the title's script, leave dialog, buttons and music on a hand-built title. The constructor
 * builds screen 0 and steps one frame, so each test begins with the words still at their starts
 * and the dialog off to the right. Input goes in as clicks at world points or as the held back
 * key, and results are read from positions, enabled flags, the log, the link recorder and the
 * audio recorder. The music controller keeps a static instance across engines, so it is reset
 * before the engine is created.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests beside the others in it, which reset
/// the same static music controller.
/// </summary>
[Collection("GameRecord")]
public class TitleTests
{
    private readonly RecordingAudio audio = new();
    private readonly RecordingLinkOpener links = new();
    private readonly Engine e;
    /// <summary>
    /// BuildTitle fills this again on each load of screen 0, so after a reload it holds the new
    /// words and not the first ones.
    /// </summary>
    private readonly SceneObject[] words = new SceneObject[5];

    // Words start off their end places in the one component their request moves.
    private static readonly Vector3[] WordStarts =
    [
        new(-1.0f, 2.5f, 0), new(0.3f, -3f, 0), new(-5f, -0.4f, 0), new(5f, -0.4f, 0), new(-0.2f, -3.5f, 0),
    ];

    /// <summary>
    /// Local to the title object, which is moved and doubled in size: the first word's end at y
    /// 0.769 lies at 1.6 + 2 * 0.769 = 3.138 in the world.
    /// </summary>
    private static readonly Vector3[] WordEnds =
    [
        new(-1.0f, 0.769f, 0), new(0.3f, 0.1344267f, 0), new(-0.1208558f, -0.4f, 0), new(1.148131f, -0.4f, 0), new(-0.2f, -0.9198475f, 0),
    ];

    public TitleTests()
    {
        BgSoundController.ResetForTests();
        e = new Engine(audio, links: links);
        e.Screens.Register(0, BuildTitle);
        e.Screens.Register(1, eng => eng.CreateObject("Intro"));
        e.Start(0);
        // Lets the scripts start, so the times in the tests count from here.
        e.StepFrames(1);
    }

    private void BuildTitle(Engine eng)
    {
        var action = eng.CreateObject("Action");
        var title = eng.CreateObject("Title");
        title.LocalPosition = new Vector3(-0.3f, 1.6f, 0);
        title.LocalScale = new Vector3(2, 2, 1);
        for (int i = 0; i < 5; i++)
        {
            words[i] = eng.CreateObject($"Word{i + 1}", title);
            words[i].LocalPosition = WordStarts[i];
        }
        // Passes a copy of the array, so the next build, which refills the field, does not change
        // the words an older menu holds.
        action.AddBehaviour<MainMenu>().words = [.. words];
        eng.AddButton("btnPlay", new Vector3(0, -2.3f, 0), action, "playbtn", art: "btn-play");
        eng.AddButton("btnRateUs", new Vector3(-5.5f, -3f, 0), action, "rateusbtn", art: "btn-rate");
        eng.AddButton("btnPrivacy", new Vector3(6f, -3.2f, 0), action, "privacybtn", art: "btn-privacy");
        var dialog = eng.CreateObject("ExitDialog");
        dialog.LocalPosition = new Vector3(10, 0, 0);
        dialog.AddBehaviour<ExitDialog>();
        // A child of the dialog, so it travels with it. With the dialog at 0, 0 its local place is
        // also its world place, and the tests click there.
        eng.AddButton("btnYes", new Vector3(-1.2f, -1.1f, 0), dialog, "BtnYes", parent: dialog, art: "btn-yes");
        eng.AddButton("btnNo", new Vector3(1.2f, -1.1f, 0), dialog, "BtnNo", parent: dialog, art: "btn-no");
        var music = eng.CreateObject("BgSound");
        music.Sound = new SoundSource { Clip = "music", Loop = true, PlayOnCreate = true, Volume = 0.5f };
        music.AddBehaviour<BgSoundController>();
    }

    private SceneObject Dialog => e.FindAll("ExitDialog").Single();
    private VorelButton ButtonOf(string name) => e.FindAll(name).Single().GetBehaviour<VorelButton>()!;

    /// <summary>
    /// Returns with the key released but no frame stepped since, so the engine sees the release
    /// only in the next step.
    /// </summary>
    private void HoldBack(int frames)
    {
        e.Input.BackHeld = true;
        e.StepFrames(frames);
        e.Input.BackHeld = false;
    }

    [Fact]
    public void The_title_words_fly_in_staggered_each_in_its_one_component()
    {
        // The words are looked at after 0.45, 1.4 and 2.5 seconds in all: first only word 1 has
        // moved, then all but word 5, and at last all five have landed.
        e.StepSeconds(0.45);
        Assert.NotEqual(WordStarts[0].Y, words[0].LocalPosition.Y);
        for (int i = 1; i < 5; i++) Assert.Equal(WordStarts[i], words[i].LocalPosition);

        e.StepSeconds(0.95);
        for (int i = 0; i < 4; i++) Assert.NotEqual(WordStarts[i], words[i].LocalPosition);
        Assert.Equal(WordStarts[4], words[4].LocalPosition);

        e.StepSeconds(1.1);
        for (int i = 0; i < 5; i++)
        {
            // Both components are compared, so a word that drifted in the one it should keep would
            // fail too.
            Assert.Equal(WordEnds[i].X, words[i].LocalPosition.X, 1e-4f);
            Assert.Equal(WordEnds[i].Y, words[i].LocalPosition.Y, 1e-4f);
            Assert.Equal(0f, words[i].LocalPosition.Z);
        }
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Play_loads_the_intro_and_rate_and_privacy_open_nothing_on_a_title_without_the_grown_ups_cards()
    {
        e.Click(e.Px(-5.5f, -3f));
        e.Click(e.Px(6f, -3.2f));
        Assert.Empty(links.Opened);
        // The log lines prove that the presses reached their handlers; without them, no opened
        // link could just mean a missed click.
        Assert.Contains(e.Log.Lines, l => l.StartsWith("rate:"));
        Assert.Contains(e.Log.Lines, l => l.StartsWith("privacy:"));
        Assert.Equal(0, e.CurrentScreen);

        e.Click(e.Px(0, -2.3f));
        Assert.Equal(1, e.CurrentScreen);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Holding_back_slides_the_dialog_in_and_switches_off_play_and_rate_only()
    {
        // 30 frames are half a second, more than the dialog's slide of three tenths needs.
        HoldBack(30);
        Assert.Equal(Vector3.Zero, Dialog.Position);
        Assert.False(ButtonOf("btnPlay").Enabled);
        Assert.False(ButtonOf("btnRateUs").Enabled);
        Assert.True(ButtonOf("btnPrivacy").Enabled);

        // Released, it stays open; play and rate do not answer, privacy does.
        e.StepSeconds(1);
        Assert.Equal(Vector3.Zero, Dialog.Position);
        e.Click(e.Px(0, -2.3f));
        e.Click(e.Px(-5.5f, -3f));
        e.Click(e.Px(6f, -3.2f));
        Assert.Equal(0, e.CurrentScreen);
        Assert.Empty(links.Opened);
        // Rate's missing line beside privacy's present one shows that the button is switched off
        // and that the log still works.
        Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("rate:"));
        Assert.Contains(e.Log.Lines, l => l.StartsWith("privacy:"));
        Assert.Empty(e.Errors);
    }

    [Theory]
    [InlineData(0f, -2.3f)]     // play
    [InlineData(-5.5f, -3f)]    // rate
    public void The_dialog_calls_off_a_press_already_held_on_the_buttons_it_switches_off(float x, float y)
    {
        // The press is held before the back key goes down and let go only after the dialog has
        // begun to come in, so the release falls on a button that was switched off in between.
        e.Input.PressAt(e.Px(x, y));
        e.StepFrames(3);
        HoldBack(3);
        e.StepFrames(3);
        e.Input.Release();
        e.StepSeconds(1);
        // Rate, on this title without the grown-ups' cards, leaves its line when it is called.
        bool RateCalled() => e.Log.Lines.Any(l => l.StartsWith("rate:"));
        Assert.Equal(0, e.CurrentScreen);
        Assert.False(RateCalled());
        Assert.Empty(links.Opened);
        Assert.Equal(Vector3.Zero, Dialog.Position);

        // No, then a fresh press works as before.
        e.Click(e.Px(1.2f, -1.1f));
        // Gives the dialog time to leave and the buttons time to be switched on before the fresh
        // press.
        e.StepSeconds(0.5);
        e.Click(e.Px(x, y));
        // Serves both rows: play is seen by the change to screen 1, rate by its log line.
        Assert.True(e.CurrentScreen == 1 || RateCalled());
    }

    [Fact]
    public void The_dialog_arrives_in_three_tenths_of_a_second_even_while_the_key_stays_held()
    {
        e.Input.BackHeld = true;
        // After 9 frames, 0.15 seconds, the dialog must be under way. After 10 more it must be in
        // place, one frame past the 18 that three tenths take. A slide begun anew while the key is
        // held would not arrive.
        e.StepFrames(9);
        Assert.NotEqual(Vector3.Zero, Dialog.Position);
        Assert.True(Dialog.Position.X < 10);
        e.StepFrames(10);
        Assert.Equal(Vector3.Zero, Dialog.Position);
    }

    [Fact]
    public void No_closes_the_dialog_to_its_resting_place_and_back_opens_it_again()
    {
        HoldBack(3);
        e.StepSeconds(0.5);
        e.Click(e.Px(1.2f, -1.1f));
        e.StepSeconds(0.5);
        // The exact starting place, so that opening and closing in turn cannot make the dialog
        // drift.
        Assert.Equal(new Vector3(10, 0, 0), Dialog.Position);
        Assert.True(ButtonOf("btnPlay").Enabled);
        Assert.True(ButtonOf("btnRateUs").Enabled);
        Assert.False(e.QuitRequested);

        // A single frame of the key is enough to open it the second time.
        HoldBack(1);
        e.StepSeconds(0.5);
        Assert.Equal(Vector3.Zero, Dialog.Position);
        Assert.False(ButtonOf("btnPlay").Enabled);

        e.Click(e.Px(-1.2f, -1.1f));
        Assert.True(e.QuitRequested);
    }

    [Fact]
    public void After_no_play_works_again()
    {
        HoldBack(3);
        e.StepSeconds(0.5);
        e.Click(e.Px(1.2f, -1.1f));
        e.StepSeconds(0.5);
        e.Click(e.Px(0, -2.3f));
        Assert.Equal(1, e.CurrentScreen);
    }

    [Fact]
    public void The_music_plays_once_across_loads_and_later_copies_go_in_their_own_frame()
    {
        var music = e.FindAll("BgSound").Single();
        Assert.True(music.Sound!.IsPlaying);
        Assert.Same(music.GetBehaviour<BgSoundController>(), BgSoundController.Instance);

        e.LoadScreen(1);
        e.Step();
        // Checks for the same object and not just one of that name, since a replacement would have
        // broken off the music.
        Assert.Same(music, e.FindAll("BgSound").Single());
        Assert.True(music.Sound.IsPlaying);

        // Back on the title: its fresh copy is gone by the end of the frame that made it.
        e.LoadScreen(0);
        e.Step();
        Assert.Same(music, e.FindAll("BgSound").Single());
        Assert.True(music.Sound.IsPlaying);
        // Counts plays since the engine was made: the second title's copy must go before it is
        // ever heard.
        Assert.Equal(1, audio.Count("music"));
        Assert.Same(music.GetBehaviour<BgSoundController>(), BgSoundController.Instance);

        // The fresh title runs its animation again from the fresh words.
        Assert.Equal(WordStarts[4], e.FindAll("Word5").Single().LocalPosition);
        e.StepSeconds(3);
        Assert.Equal(WordEnds[4].Y, e.FindAll("Word5").Single().LocalPosition.Y, 1e-4f);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_title_with_fewer_than_five_words_animates_those_it_has_and_goes_on()
    {
        // A separate engine with a title of its own, because the constructor's title always has
        // five words.
        var eng = new Engine();
        SceneObject? first = null;
        eng.Screens.Register(0, x =>
        {
            first = x.CreateObject("Only");
            first.LocalPosition = new Vector3(0, 3, 0);
            x.CreateObject("Action").AddBehaviour<MainMenu>().words = [first];
        });
        eng.Start(0);
        eng.StepSeconds(2);
        // The lone word has no parent, so its local end at y 0.769 is also its world place. The
        // four missing words together cost one error and do not stop the first from landing.
        Assert.Equal(0.769f, first!.LocalPosition.Y, 1e-4f);
        Assert.Single(eng.Errors);
    }
}
