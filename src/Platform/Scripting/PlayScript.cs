/*
 * Parses the text of a playthrough script into the list of commands that PlayRunner plays. Load
 * reads and decodes a file and hands it to Parse, which walks the lines and gives each one to
 * ParseLine. That picks the command by its first word and leaves the arguments to small helpers,
 * which check form and range. The first bad line ends the parse with a ScriptException carrying
 * its line number, so a script is accepted whole or not at all. Whether named objects or screens
 * exist is not checked here; that shows only when the script runs.
 */
using System.Globalization;

namespace LittleBaker.Platform.Scripting;

/// <summary>A parsed playthrough script: one command a line, whole-line <c>#</c> comments, blank
/// lines ignored. A name or log line is the rest of the line; surrounding double quotes are
/// optional and let a name keep leading or trailing spaces.</summary>
public sealed class PlayScript
{
    /// <summary>
    /// Private, so an instance comes only from Parse, after every line has been checked.
    /// </summary>
    private PlayScript(IReadOnlyList<ScriptCommand> commands, int? startScreen)
    {
        Commands = commands;
        StartScreen = startScreen;
    }

    /// <summary>Every command but <c>start</c>, in order.</summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The screen a leading <c>start N</c> asks for, if any.</summary>
    public int? StartScreen { get; }

    /// <summary>A script is never near this size; a bigger file is a wrong path.</summary>
    public const long MaxFileBytes = 4L << 20;
    /// <summary>Longer than any run a script is for; beyond it a run would seem to hang.</summary>
    public const double MaxSeconds = 3600;
    /// <summary>Far outside every screen, yet well inside what the engine's numbers hold.</summary>
    public const double MaxCoordinate = 10000;

    /// <exception cref="LittleBaker.Platform.Content.ContentFileException">Not a regular file, too big or unreadable.</exception>
    /// <exception cref="ScriptException">A line that cannot be read, or text that is not UTF-8.</exception>
    public static PlayScript Load(string path)
    {
        var bytes = Content.ContentFile.Read(path, MaxFileBytes);
        string text;
        try
        {
            text = Content.ContentFile.Utf8Text(bytes);
        }
        catch (Content.InvalidTextException ex)
        {
            // Rethrown as a ScriptException so that bad text and bad commands reach the caller as
            // one type; the column has no field of its own here and goes into the message.
            throw new ScriptException(ex.Line, $"column {ex.Column}: {ex.Problem}");
        }
        return Parse(text);
    }

    /// <exception cref="ScriptException">The first line that cannot be read.</exception>
    public static PlayScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        int? start = null;
        bool any = false;
        // Splitting keeps empty lines, so an index still matches the line number an editor shows.
        // A lone carriage return does not break a line.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var raw = lines[i].Trim();
            // Only a leading # makes a comment: "tap Cup # first" looks for an object named "Cup #
            // first".
            if (raw.Length == 0 || raw[0] == '#') continue;
            var cmd = ParseLine(line, raw);
            if (cmd.Verb == ScriptVerb.Start)
            {
                // Blank and comment lines never reach the point where any is set, so they may
                // stand before start. A second start is refused too, because the first one set it.
                if (any) throw new ScriptException(line, "start may only be the first command");
                start = cmd.Number;
            }
            else
            {
                commands.Add(cmd);
            }
            any = true;
        }
        return new PlayScript(commands, start);
    }

    private static ScriptCommand ParseLine(int line, string raw)
    {
        // The line arrives trimmed and not empty, so word has at least one character. Matching is
        // case-sensitive.
        var (word, rest) = SplitWord(raw);
        switch (word)
        {
            case "start": return new(line, ScriptVerb.Start) { Number = ScreenIndex(line, word, rest) };
            case "wait": return new(line, ScriptVerb.Wait) { Seconds = OnlySeconds(line, word, rest) };
            case "hold": return new(line, ScriptVerb.Hold) { Seconds = OnlySeconds(line, word, rest) };
            case "back": return new(line, ScriptVerb.Back) { Seconds = OnlySeconds(line, word, rest) };
            case "tap": return new(line, ScriptVerb.Tap) { Text = Name(line, word, rest) };
            case "press": return new(line, ScriptVerb.Press) { Text = Name(line, word, rest) };
            case "shot": return new(line, ScriptVerb.Shot) { Text = ShotName(line, rest) };
            case "release":
                if (rest.Length > 0) throw new ScriptException(line, $"release takes nothing after it, found '{rest}'");
                return new(line, ScriptVerb.Release);
            case "move":
            {
                // A null separator array splits on any white space, and empty entries are dropped,
                // so columns may be lined up with several spaces or tabs.
                var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 3) throw new ScriptException(line, $"move needs S X Y, found '{rest}'");
                return new(line, ScriptVerb.Move)
                {
                    Seconds = Seconds(line, word, parts[0]),
                    X = Coordinate(line, word, parts[1]),
                    Y = Coordinate(line, word, parts[2]),
                };
            }
            case "move-to":
            {
                // Only the first word is cut off, so the name may hold spaces: "move-to 0.5 Big
                // Cup" gives 0.5 seconds and the name "Big Cup".
                var (s, name) = SplitWord(rest);
                if (s.Length == 0) throw new ScriptException(line, "move-to needs S NAME");
                return new(line, ScriptVerb.MoveTo) { Seconds = Seconds(line, word, s), Text = Name(line, word, name) };
            }
            case "expect":
                return ParseExpect(line, rest);
            case "key":
            {
                var (name, how) = SplitWord(rest);
                // Checked here so that a misspelt key stops the parse; at run time PlayRunner
                // would pass over an unknown name without an error. The command keeps the name,
                // not the flag.
                if (!ControlNames.TryKey(name, out _))
                    throw new ScriptException(line, $"key needs one of {ControlNames.KeyList}, found '{name}'");
                return Held(line, ScriptVerb.Key, word, name, how);
            }
            case "pad":
            {
                var (name, how) = SplitWord(rest);
                if (!ControlNames.TryButton(name, out _))
                    throw new ScriptException(line, $"pad needs one of {ControlNames.ButtonList}, found '{name}'");
                return Held(line, ScriptVerb.Pad, word, name, how);
            }
            case "stick":
            {
                var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 3) throw new ScriptException(line, $"stick needs S X Y, found '{rest}'");
                return new(line, ScriptVerb.Stick)
                {
                    Seconds = Seconds(line, word, parts[0]),
                    X = Tilt(line, parts[1]),
                    Y = Tilt(line, parts[2]),
                };
            }
            default:
                throw new ScriptException(line, $"unknown command '{word}'");
        }
    }

    private static ScriptCommand ParseExpect(int line, string rest)
    {
        // A bare "expect" gives an empty word, which has its own message below. The two-word
        // command passed to the helpers is only for their error texts.
        var (what, arg) = SplitWord(rest);
        return what switch
        {
            "screen" => new(line, ScriptVerb.ExpectScreen) { Number = ScreenIndex(line, "expect screen", arg) },
            "active" => new(line, ScriptVerb.ExpectActive) { Text = Name(line, "expect active", arg) },
            "inactive" => new(line, ScriptVerb.ExpectInactive) { Text = Name(line, "expect inactive", arg) },
            "missing" => new(line, ScriptVerb.ExpectMissing) { Text = Name(line, "expect missing", arg) },
            "log" => new(line, ScriptVerb.ExpectLog) { Text = Name(line, "expect log", arg, "a log line") },
            "sound" => new(line, ScriptVerb.ExpectSound) { Text = Name(line, "expect sound", arg) },
            "voice" => new(line, ScriptVerb.ExpectVoice) { Text = Name(line, "expect voice", arg, "a line's name") },
            "in-view" => new(line, ScriptVerb.ExpectInView) { Text = Name(line, "expect in-view", arg) },
            "out-of-view" => new(line, ScriptVerb.ExpectOutOfView) { Text = Name(line, "expect out-of-view", arg) },
            "over" => new(line, ScriptVerb.ExpectOver) { Text = Name(line, "expect over", arg) },
            "" => throw new ScriptException(line, "expect needs screen, active, inactive, missing, log, sound, voice, in-view, out-of-view or over"),
            _ => throw new ScriptException(line, $"unknown expectation 'expect {what}'"),
        };
    }

    // A key or button for S seconds, or "down" / "up" until further notice.
    private static ScriptCommand Held(int line, ScriptVerb verb, string command, string name, string how) => how switch
    {
        "down" => new(line, verb) { Text = name, Hold = ControlHold.Down },
        "up" => new(line, verb) { Text = name, Hold = ControlHold.Up },
        "" => throw new ScriptException(line, $"{command} {name} needs S, down or up"),
        _ => new(line, verb) { Text = name, Seconds = OnlySeconds(line, command, how) },
    };

    /// <summary>
    /// Each axis is checked on its own with both ends allowed, so "stick 1 1 1" is accepted.
    /// </summary>
    private static float Tilt(int line, string text)
    {
        var v = Number(line, "stick", text);
        if (v < -1 || v > 1) throw new ScriptException(line, $"bad number '{text}' for stick: a tilt runs from -1 to 1");
        return (float)v;
    }

    /// <summary>
    /// Cuts at the first space or tab and trims the tail, so "key  up   2" yields "key" and "up
    /// 2", and a second call yields "up" and "2". Without a separator the tail is empty, which
    /// callers treat as a missing argument.
    /// </summary>
    private static (string Word, string Tail) SplitWord(string s)
    {
        int sp = s.IndexOfAny([' ', '\t']);
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
    }

    /// <summary>
    /// Quotes come off only as a pair at both ends, and nothing is trimmed afterwards, so a quoted
    /// name keeps its outer spaces. A pair with nothing between is refused as missing, while a
    /// single quote mark stays part of the name.
    /// </summary>
    private static string Name(int line, string command, string rest, string what = "a NAME")
    {
        var name = rest;
        if (name.Length >= 2 && name[0] == '"' && name[^1] == '"') name = name[1..^1];
        if (name.Length == 0) throw new ScriptException(line, $"{command} needs {what}");
        return name;
    }

    /// <summary>
    /// A window host saves the shot as NAME.png, so path separators of either kind are refused. The
    /// test follows the removal of quotes and so sees the name as it will be used.
    /// </summary>
    private static string ShotName(int line, string rest)
    {
        var name = Name(line, "shot", rest);
        if (name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new ScriptException(line, $"shot name '{name}' must be a plain file name");
        return name;
    }

    /// <summary>
    /// For commands whose whole argument is one number. Testing for a space first lets "wait 1 2"
    /// be told that one number is expected, rather than that "1 2" is a bad number.
    /// </summary>
    private static double OnlySeconds(int line, string command, string rest)
    {
        if (rest.Length == 0) throw new ScriptException(line, $"{command} needs a number of seconds");
        if (rest.IndexOfAny([' ', '\t']) >= 0) throw new ScriptException(line, $"{command} takes one number, found '{rest}'");
        return Seconds(line, command, rest);
    }

    /// <summary>
    /// Both 0 and MaxSeconds itself are allowed.
    /// </summary>
    private static double Seconds(int line, string command, string text)
    {
        var v = Number(line, command, text);
        if (v < 0) throw new ScriptException(line, $"bad number '{text}' for {command}: seconds cannot be negative");
        if (v > MaxSeconds) throw new ScriptException(line, $"bad number '{text}' for {command}: at most {MaxSeconds} seconds");
        return v;
    }

    /// <summary>
    /// The limit holds for each axis separately: 10000 passes, 10000.5 does not. The check is made
    /// on the double, before narrowing to float.
    /// </summary>
    private static float Coordinate(int line, string command, string text)
    {
        var v = Number(line, command, text);
        if (Math.Abs(v) > MaxCoordinate)
            throw new ScriptException(line, $"bad number '{text}' for {command}: a point lies within {MaxCoordinate} of the centre");
        return (float)v;
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike on every machine. NaN and infinity must be refused
    /// here, because NaN compares false with everything and would slip through the callers' range
    /// checks.
    /// </summary>
    private static double Number(int line, string command, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptException(line, $"bad number '{text}' for {command}");
        return v;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+1" and "1.0" fail and the result is never
    /// negative. A number too big for an int fails the same way.
    /// </summary>
    private static int ScreenIndex(int line, string command, string text)
    {
        if (text.Length == 0) throw new ScriptException(line, $"{command} needs a screen number");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new ScriptException(line, $"bad number '{text}' for {command}: a screen is a whole number from 0");
        return n;
    }
}
