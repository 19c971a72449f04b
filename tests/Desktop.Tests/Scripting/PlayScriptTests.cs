/*
 * Checks how script text becomes a start screen and a list of commands, and how bad text is
 * refused. PlayScript.Parse does all the work without an engine: good scripts are compared value
 * by value, while bad ones must throw a ScriptException that carries the line at fault. Line
 * numbers count from 1 and include comments and blank lines, so they match what an editor shows.
 */
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Desktop.Tests.Scripting;

public class PlayScriptTests
{
    [Fact]
    public void Every_command_reads_with_its_line_number_and_values()
    {
        var script = PlayScript.Parse("""
            start 4
            # a comment, then a blank line

            wait 1.5
            tap Red baowl
            press "  Spaced name  "
            move 0.5 -2.25 3
            move-to 0.25 Audio Source (2)
            hold 2
            release
            back 0.1
            shot title
            expect screen 4
            expect active btnPlay
            expect inactive Dialog
            expect missing Ghost
            expect log Trigger  hit
            expect sound Buttons
            """);

        Assert.Equal(4, script.StartScreen);
        var c = script.Commands;
        Assert.Equal(
            [ScriptVerb.Wait, ScriptVerb.Tap, ScriptVerb.Press, ScriptVerb.Move, ScriptVerb.MoveTo, ScriptVerb.Hold,
             ScriptVerb.Release, ScriptVerb.Back, ScriptVerb.Shot, ScriptVerb.ExpectScreen, ScriptVerb.ExpectActive,
             ScriptVerb.ExpectInactive, ScriptVerb.ExpectMissing, ScriptVerb.ExpectLog, ScriptVerb.ExpectSound],
            c.Select(x => x.Verb));
        // The numbering starts at 4 because start, the comment and the blank line take the first
        // three lines. The start command goes to StartScreen and does not appear among the
        // commands.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18], c.Select(x => x.Line));
        Assert.Equal(1.5, c[0].Seconds);
        Assert.Equal("Red baowl", c[1].Text);
        // Quotes keep the spaces at both ends of a name. Unquoted text may hold spaces inside it,
        // and a double space there survives, as in the log line checked below.
        Assert.Equal("  Spaced name  ", c[2].Text);
        Assert.Equal((0.5, -2.25f, 3f), (c[3].Seconds, c[3].X, c[3].Y));
        Assert.Equal((0.25, "Audio Source (2)"), (c[4].Seconds, c[4].Text));
        Assert.Equal(2, c[5].Seconds);
        Assert.Equal(0.1, c[7].Seconds);
        Assert.Equal("title", c[8].Text);
        Assert.Equal(4, c[9].Number);
        Assert.Equal("btnPlay", c[10].Text);
        Assert.Equal("Trigger  hit", c[13].Text);
        Assert.Equal("Buttons", c[14].Text);
    }

    [Fact]
    public void A_script_without_start_leaves_the_screen_to_the_host()
    {
        // Windows line ends must not cling to the numbers, and the final line break must not count
        // as another command.
        var script = PlayScript.Parse("wait 1\r\nexpect screen 0\r\n");
        Assert.Null(script.StartScreen);
        Assert.Equal(2, script.Commands.Count);
    }

    /// <summary>
    /// Each problem is a fragment of the message, not the whole. NaN and 1e300 are readable as
    /// doubles, so they are refused by a check on the value and not by number parsing; 1e39 and
    /// -4e38 would also overflow a float.
    /// </summary>
    [Theory]
    [InlineData("jump 2", 1, "unknown command 'jump'")]
    [InlineData("wait 1\nwait soon", 2, "bad number 'soon' for wait")]
    [InlineData("wait -1", 1, "bad number '-1' for wait")]
    [InlineData("wait NaN", 1, "bad number 'NaN' for wait")]
    [InlineData("wait", 1, "wait needs a number of seconds")]
    [InlineData("wait 1 2", 1, "wait takes one number")]
    [InlineData("hold x", 1, "bad number 'x' for hold")]
    [InlineData("back", 1, "back needs a number of seconds")]
    [InlineData("\n\ntap", 3, "tap needs a NAME")]
    [InlineData("press \"\"", 1, "press needs a NAME")]
    [InlineData("move 1 2", 1, "move needs S X Y")]
    [InlineData("move 1 2 north", 1, "bad number 'north' for move")]
    [InlineData("move-to", 1, "move-to needs S NAME")]
    [InlineData("move-to 1", 1, "move-to needs a NAME")]
    [InlineData("move-to fast Pan", 1, "bad number 'fast' for move-to")]
    [InlineData("release now", 1, "release takes nothing")]
    [InlineData("shot", 1, "shot needs a NAME")]
    [InlineData("shot ../up", 1, "must be a plain file name")]
    [InlineData("expect", 1, "expect needs screen")]
    [InlineData("expect colour red", 1, "unknown expectation 'expect colour'")]
    [InlineData("expect screen two", 1, "bad number 'two' for expect screen")]
    [InlineData("expect screen -1", 1, "bad number '-1' for expect screen")]
    [InlineData("expect active", 1, "expect active needs a NAME")]
    [InlineData("expect log", 1, "expect log needs a log line")]
    [InlineData("start x", 1, "bad number 'x' for start")]
    [InlineData("# intro\nwait 1\nstart 3", 3, "start may only be the first command")]
    [InlineData("wait 1e300", 1, "bad number '1e300' for wait: at most 3600 seconds")]
    [InlineData("hold 3601", 1, "at most 3600 seconds")]
    [InlineData("move 1 1e300 0", 1, "bad number '1e300' for move: a point lies within 10000")]
    [InlineData("move 1 0 -4e38", 1, "a point lies within 10000")]
    [InlineData("move-to 1e39 Pan", 1, "at most 3600 seconds")]
    public void A_bad_line_is_refused_with_its_number(string text, int line, string problem)
    {
        var ex = Assert.Throws<ScriptException>(() => PlayScript.Parse(text));
        Assert.Equal(line, ex.Line);
        // The line number is checked twice, as a property for code and as the message's prefix for
        // people.
        Assert.StartsWith($"line {line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// Only commands count towards being first, so comments and blank lines may come before start,
    /// whereas a wait before it is an error.
    /// </summary>
    [Fact]
    public void Start_after_comments_is_still_the_first_command()
    {
        var script = PlayScript.Parse("# title first\n\nstart 2\nwait 1");
        Assert.Equal(2, script.StartScreen);
        Assert.Single(script.Commands);
    }
}
