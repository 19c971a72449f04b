/*
 * Plays the title's grown-ups' corner and privacy notice through the pointer, then compares the
 * settings, the settings store and the scene. InCorner is the shared way in: it builds a fixture,
 * presses the title button, answers the check and confirms that the corner shows, so a test begins
 * with its own press. Two small fakes supply the places where settings and photos are written. The
 * second class carries two settings into play, where they decide whether the help button and the
 * idle hand turn up.
 */
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.GrownUps;

/// <summary>
/// Fixtures reset the static GameManager and BgSoundController, so these classes share one xUnit
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("GameRecord")]
public class CornerTests
{
    /// <summary>
    /// Holds the keep choice in memory and writes nothing; the fixed path is what the privacy
    /// notice has to show.
    /// </summary>
    private sealed class MemoryStore : ISettingsStore
    {
        public bool Keeping { get; set; }
        public string Where => "/home/a/.config/littlebaker/settings.json";
    }

    private sealed class FolderSaver : IPhotoSaver
    {
        public PhotoJob Take(IReadOnlyList<SceneObject> leaveOut) => new(leaveOut);
        public string? Folder => "/home/a/Pictures";
    }

    /// <summary>
    /// A store has to be attached before the corner opens, so that the corner can find it. With
    /// null none is attached, and the keep test relies on that.
    /// </summary>
    private static GrownUpsFixture InCorner(ISettingsStore? store = null)
    {
        var f = new GrownUpsFixture();
        if (store != null) ISettingsStore.Attach(f.Engine, store);
        f.Tap("btnGrownUps");
        f.AnswerAsGrownUp();
        Assert.True(f.Cards.CornerShowing);
        return f;
    }

    /// <summary>
    /// Levels start at 1 and move by 0.2. Seven presses on MusicDown go 0.8, 0.6, 0.4, 0.2, 0 and
    /// then stay at 0, so only five are announced; EffectsUp starts at the top and announces
    /// nothing.
    /// </summary>
    public static TheoryData<string, int, Func<GameSettings, object>, object, int> Controls() => new()
    {
        // button, presses, what it changes, the value after, changes announced
        { "MusicDown", 1, s => s.MusicVolume, 0.8f, 1 },
        { "MusicDown", 7, s => s.MusicVolume, 0f, 5 },
        { "EffectsDown", 2, s => s.EffectsVolume, 0.6f, 2 },
        { "EffectsUp", 3, s => s.EffectsVolume, 1f, 0 },
        { "GuideHandSwitch", 1, s => s.GuideHand, false, 1 },
        { "HelpButtonSwitch", 1, s => s.HelpButton, false, 1 },
        { "FullscreenSwitch", 1, s => s.Fullscreen, true, 1 },
        { "StickySwitch", 1, s => s.StickyFinger, true, 1 },
        { "VoiceSwitch", 1, s => s.Voice, false, 1 },
        { "VoiceSwitch", 2, s => s.Voice, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_of_the_corner_changes_its_setting_and_shows_it(string button, int presses, Func<GameSettings, object> read, object after, int announced)
    {
        var f = InCorner();
        var s = GameSettings.For(f.Engine);
        var heard = new List<string>();
        s.Changed += heard.Add;
        for (int i = 0; i < presses; i++) f.Tap(button);
        var value = read(s);
        // Levels are compared to three decimals because repeated steps of 0.2 are not exact in
        // floating point; switches must match exactly.
        if (after is float level) Assert.Equal(level, (float)value, 3);
        else Assert.Equal(after, value);
        // Announced by name when it changed (for the window and the speakers), and not when it was already there.
        Assert.Equal(announced, heard.Count);
        // With nothing heard, Assert.All has no items to visit, so heard[0] is not read from an
        // empty list.
        Assert.All(heard, h => Assert.Equal(heard[0], h));

        // What shows agrees with the values.
        int lit(string prefix) => Enumerable.Range(1, 5).Count(i => f.Get($"{prefix}Level{i}").Sprite!.Art == "grownups-level-on");
        // A level of 0.8 must light 4 of the 5 marks. Rounding keeps a tiny float error from
        // dropping one.
        Assert.Equal((int)MathF.Round(s.MusicVolume * 5), lit("Music"));
        Assert.Equal((int)MathF.Round(s.EffectsVolume * 5), lit("Effects"));
        Assert.Equal(s.Voice ? "grownups-switch-on" : "grownups-switch-off", f.Get("VoiceSwitch").Sprite!.Art);
        Assert.Equal(s.GuideHand ? "grownups-switch-on" : "grownups-switch-off", f.Get("GuideHandSwitch").Sprite!.Art);
    }

    [Fact]
    public void Keep_is_offered_only_where_settings_can_be_kept_and_flips_the_store()
    {
        Assert.Null(InCorner().Engine.Find("KeepSwitch"));

        var store = new MemoryStore();
        var f = InCorner(store);
        f.Tap("KeepSwitch");
        Assert.True(store.Keeping);
        Assert.Equal("grownups-switch-on", f.Get("KeepSwitch").Sprite!.Art);
        f.Tap("KeepSwitch");
        Assert.False(store.Keeping);
    }

    [Fact]
    public void The_corner_says_which_version_of_the_game_this_is()
    {
        var f = InCorner();
        // A missing object or text gives null here, which fails the comparison below instead of
        // throwing.
        var shown = f.Engine.Find("CornerVersion")?.Text?.Value;
        Assert.Equal("LittleBaker " + GameVersion.Text, shown);
        Assert.Matches(@"^LittleBaker \d+\.\d+\.\d+$", shown);
    }

    [Fact]
    public void The_cross_closes_the_corner_and_the_title_answers_again()
    {
        var f = InCorner();
        f.Tap("GrownUpsCross");
        Assert.False(f.Cards.Showing);
        Assert.False(LittleBaker.Game.GrownUps.GrownUps.IsOpen(f.Engine));
        // Gives the closed corner a moment to get out of the way before play is pressed; the
        // screen change then proves that the title takes presses again.
        f.Engine.StepSeconds(0.4);
        f.Tap("btnPlay");
        Assert.Equal(1, f.Engine.CurrentScreen);
    }

    [Fact]
    public void The_privacy_notice_shows_at_once_names_where_things_are_written_and_offers_the_web_only_when_set()
    {
        // Saver and store are attached before the notice is opened, because its text is expected
        // to name both places.
        var f = new GrownUpsFixture();
        IPhotoSaver.Attach(f.Engine, new FolderSaver());
        ISettingsStore.Attach(f.Engine, new MemoryStore());
        f.Tap("btnPrivacy");
        Assert.NotNull(f.Engine.Find("PrivacyNotice"));
        Assert.True(LittleBaker.Game.GrownUps.GrownUps.IsOpen(f.Engine));
        // Reading the notice needs no check; only its web button, tested below, leads to one.
        Assert.Null(f.Cards.Riddle);
        Assert.Contains("/home/a/Pictures", f.Get("NoticePhotos").Text!.Value);
        Assert.Contains("/home/a/.config/littlebaker/settings.json", f.Get("NoticeKept").Text!.Value);
        Assert.Null(f.Engine.Find("NoticeWeb"));
        Assert.Empty(f.Links.Opened);

        // Building this fixture resets the static game state, so the checks on the first one are
        // finished before it.
        var withPage = new GrownUpsFixture(privacy: GrownUpsFixture.Privacy);
        withPage.Tap("btnPrivacy");
        Assert.NotNull(withPage.Engine.Find("NoticeWeb"));
        withPage.Tap("NoticeWeb");
        Assert.NotNull(withPage.Cards.Riddle);
        Assert.Empty(withPage.Links.Opened);
    }
}

[Collection("GameRecord")]
public class CornerSettingsInPlayTests
{
    [Fact]
    public void Switched_off_in_the_corner_the_help_button_stays_away_and_the_idle_hand_does_not_come()
    {
        // On the stove, idle for long enough: with both on, the button is there and the hand comes.
        var on = new Guiding.HelpedGame(4);
        Assert.NotNull(on.Engine.Find("HelpButton"));
        on.StepSeconds(IdleHandWait);
        Assert.NotNull(on.Help.Hand.Pose);

        // Starts one screen before the stove so that both settings are already off when the stove
        // screen is built; guided steps then play up to it.
        var off = new Guiding.HelpedGame(3);
        var s = GameSettings.For(off.Engine);
        s.HelpButton = false;
        s.GuideHand = false;
        while (off.Engine.CurrentScreen == 3) off.Game.GuidedStep();
        off.StepSeconds(0.5);
        Assert.Equal(4, off.Engine.CurrentScreen);
        Assert.Null(off.Engine.Find("HelpButton"));
        off.StepSeconds(IdleHandWait);
        Assert.Null(off.Help.Hand.Pose);
        // Switched on again, the hand comes back on the same screen.
        s.GuideHand = true;
        // One second is enough here: the hand must return without another full IdleHandWait.
        off.StepSeconds(1);
        Assert.NotNull(off.Help.Hand.Pose);
    }

    /// <summary>
    /// Two seconds beyond the idle limit, so the hand has time to appear and its absence means
    /// something.
    /// </summary>
    private const double IdleHandWait = Guide.IdleHand.IdleSeconds + 2;
}
