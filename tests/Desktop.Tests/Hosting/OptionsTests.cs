using LittleBaker.Desktop.Hosting;

namespace LittleBaker.Desktop.Tests.Hosting;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = Options.Parse(["--headless", "--fixed-step", "--screen", "7", "--play", "a.play", "--seconds", "2.5",
            "--log", "run.log", "--screenshots", "shots", "--mute", "--fullscreen", "--frame-times"]);
        Assert.True(o.Headless && o.FixedStep && o.Mute && o.Fullscreen && o.FrameTimes);
        Assert.Equal(7, o.Screen);
        Assert.Equal("a.play", o.PlayFile);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("run.log", o.LogFile);
        Assert.Equal("shots", o.ScreenshotDir);
        Assert.False(o.Help);
    }

    [Fact]
    public void No_options_is_a_plain_window_run_from_the_title()
    {
        var o = Options.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Screen);
        Assert.Null(o.Seconds);
        Assert.Null(o.PlayFile);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --help")]
    public void Help_wins_over_everything(string args) => Assert.True(Options.Parse(args.Split(' ')).Help);

    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--screen", "--screen needs a value")]
    [InlineData("--screen --mute", "--screen needs a value")]
    [InlineData("--screen two", "--screen needs a whole number")]
    [InlineData("--screen -1", "--screen needs a whole number from 0")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds above 0")]
    [InlineData("--seconds soon", "--seconds needs a number of seconds above 0")]
    [InlineData("--play", "--play needs a value")]
    [InlineData("--log", "--log needs a value")]
    [InlineData("--screenshots", "--screenshots needs a value")]
    [InlineData("--headless", "--headless needs --play FILE or --seconds S")]
    public void Bad_command_lines_are_refused_with_a_reason(string args, string reason)
    {
        var ex = Assert.Throws<OptionsException>(() => Options.Parse(args.Split(' ')));
        Assert.Contains(reason, ex.Message);
    }
}
