/*
 * Checks the player's settings: their defaults, the range volumes are held to, the event raised on
 * a change, and which settings object belongs to which engine. The change test is run once for
 * each entry of Changes, so a new setting is covered there only after it has been given an entry.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Tests.Services;

public class GameSettingsTests
{
    /// <summary>
    /// Each entry must set a value other than the default, since setting the value already held
    /// raises no event. The name is the text expected from the event.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>> Changes => new()
    {
        { nameof(GameSettings.MusicVolume), s => s.MusicVolume = 0.25f },
        { nameof(GameSettings.EffectsVolume), s => s.EffectsVolume = 0f },
        { nameof(GameSettings.GuideHand), s => s.GuideHand = false },
        { nameof(GameSettings.HelpButton), s => s.HelpButton = false },
        { nameof(GameSettings.Fullscreen), s => s.Fullscreen = true },
        { nameof(GameSettings.StickyFinger), s => s.StickyFinger = true },
        { nameof(GameSettings.Voice), s => s.Voice = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_announced_once_by_name_and_setting_it_again_is_silent(string name, Action<GameSettings> change)
    {
        var s = new GameSettings();
        var heard = new List<string>();
        s.Changed += heard.Add;
        change(s);
        change(s);
        Assert.Equal([name], heard);
        // Run over the entries, these two lines show that SameAs notices each listed setting and
        // that Copy carries it over.
        Assert.False(s.SameAs(new GameSettings()));
        Assert.True(s.SameAs(s.Copy()));
    }

    [Fact]
    public void The_defaults_are_sound_on_helpers_on_windowed_no_sticky_finger()
    {
        var s = new GameSettings();
        Assert.Equal((1f, 1f, true, true, false, false, true),
            (s.MusicVolume, s.EffectsVolume, s.GuideHand, s.HelpButton, s.Fullscreen, s.StickyFinger, s.Voice));
    }

    /// <summary>
    /// NaN needs its own care: it compares false with both limits, so a plain clamp would let it
    /// through. It has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void Volumes_stay_between_silent_and_full(float asked, float kept)
    {
        var s = new GameSettings { MusicVolume = asked, EffectsVolume = asked };
        Assert.Equal(kept, s.MusicVolume);
        Assert.Equal(kept, s.EffectsVolume);
    }

    [Fact]
    public void Each_engine_has_its_own_settings_and_an_attached_one_replaces_the_defaults()
    {
        var a = new Engine();
        var b = new Engine();
        GameSettings.For(a).Voice = false;
        Assert.Same(GameSettings.For(a), GameSettings.For(a));
        Assert.True(GameSettings.For(b).Voice);
        var mine = new GameSettings { MusicVolume = 0.5f };
        // Engine b already had its default settings from the line before last, so attaching must
        // replace them and not just fill a gap.
        GameSettings.Attach(b, mine);
        Assert.Same(mine, GameSettings.For(b));
    }
}
