/*
 * Turns the command-line arguments into one object that the rest of the program only reads, and
 * holds the help text beside it. Parse walks the arguments once, left to right; Value fetches the
 * argument after an option and moves the shared index past it. Checks that span several options
 * run only after the walk, so the order of options does not matter to them. Bad input leaves as an
 * OptionsException, never as a half-filled object.
 */
using System.Globalization;

namespace LittleBaker.Desktop.Hosting;

/// <summary>The command line of the game. Later tooling relies on these exact names.</summary>
public sealed class Options
{
    /// <summary>
    /// Kept in step with the switch in Parse by hand: a new option needs both. The closing quotes'
    /// indentation is stripped from each line, so they must not be indented deeper than the text.
    /// </summary>
    public const string Usage = """
        Usage: LittleBaker [options]

          --headless          no window, no audio device; fixed 1/60 s frames, as fast as the machine allows
          --fixed-step        with a window: fixed 1/60 s frames whatever the display rate
          --screen N          start at screen N instead of 0
          --play FILE         drive the game with a playthrough script; the run ends when the script ends
          --seconds S         end the run after S seconds of game time
          --log FILE          write the event log
          --screenshots DIR   with a window: save DIR/screen-NN.png one second after each screen load,
                              and DIR/NAME.png at each `shot NAME` of a script
          --mute              start with the sound muted
          --fullscreen        start in fullscreen
          --first-frame       with a window: print "first frame" when the first frame is shown and
                              "complete frame" at the first with every picture and glyph, then end
                              (with --screenshots DIR, that frame is saved as DIR/first-frame.png)
          --frame-times       with a window: at the end, print the engine's time per frame and the
                              pictures uploaded, per screen
          --bake-art DIR      rasterize the art into DIR at the sizes the screens use, then end
                              (the build does this; the window reads DIR=baked beside the program)
          --version           print the game's version
          --verbose           also show the window and sound libraries' own messages
          --help              show this text

        In the window: Esc is the back key, Space does the next step for the child (screens 4 to 9),
        F11 or Alt+Enter toggles fullscreen, M toggles mute. Photos of the cake go to LB_PICTURES when
        set, else the XDG pictures folder, else ~/Pictures.
        Exit codes: 0 done; 1 a script expectation failed; 2 bad arguments, bad script or content error.
        """;

    public bool Headless { get; private set; }
    public bool FixedStep { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0; the other nullable
    /// properties follow the same rule.
    /// </summary>
    public int? Screen { get; private set; }
    public string? PlayFile { get; private set; }
    public double? Seconds { get; private set; }
    public string? LogFile { get; private set; }
    public string? ScreenshotDir { get; private set; }
    public bool Mute { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool FirstFrame { get; private set; }
    public bool FrameTimes { get; private set; }
    public string? BakeArt { get; private set; }
    public bool Help { get; private set; }
    public bool Verbose { get; private set; }
    public bool Version { get; private set; }

    /// <exception cref="OptionsException">An unknown option, a missing or bad value, or a headless
    /// run that would never end.</exception>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // A repeated option overwrites the earlier one, so "--screen 2 --screen 5" gives 5.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--mute": o.Mute = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--first-frame": o.FirstFrame = true; break;
                case "--frame-times": o.FrameTimes = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--version": o.Version = true; break;
                case "--screen":
                {
                    var v = Value(args, ref i, a);
                    // NumberStyles.None takes digits only, so "-1", "+3" and " 4" are refused here
                    // and no separate range check is needed. A number too large for an int fails
                    // as well.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        throw new OptionsException($"--screen needs a whole number from 0, found '{v}'");
                    o.Screen = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value(args, ref i, a);
                    // The invariant culture keeps "0.5" meaning a half on every locale. TryParse
                    // accepts "NaN" and "Infinity", hence the finite check: NaN would also slip
                    // past the comparison with 0.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        throw new OptionsException($"--seconds needs a number of seconds above 0, found '{v}'");
                    o.Seconds = s;
                    break;
                }
                case "--play": o.PlayFile = Value(args, ref i, a); break;
                case "--bake-art": o.BakeArt = Value(args, ref i, a); break;
                case "--log": o.LogFile = Value(args, ref i, a); break;
                case "--screenshots": o.ScreenshotDir = Value(args, ref i, a); break;
                default:
                    throw new OptionsException($"unknown option '{a}' (see --help)");
            }
        }
        // These modes play no game, so the checks below do not apply: "--headless --version" is
        // accepted. An unknown option or a missing value has already thrown by now, even next to
        // --help.
        if (o.Help || o.Version || o.BakeArt != null) return o;
        if (o.PlayFile != null && o.LogFile != null && LittleBaker.Platform.Content.ContentFile.SameFile(o.PlayFile, o.LogFile))
            throw new OptionsException($"--log {o.LogFile} is the script given to --play; the log would overwrite it");
        // One of the two is enough: a script ends the run itself, and without --seconds the
        // headless loop has an infinite time limit.
        if (o.Headless && o.PlayFile == null && o.Seconds == null)
            throw new OptionsException("--headless needs --play FILE or --seconds S, or it would never end");
        return o;
    }

    /// <summary>
    /// Advances the caller's index onto the value, so the loop's own increment then lands on the
    /// next option: in "--screen 3 --mute" i goes from 0 to 1 here and to 2 in the loop.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following "--" word counts as a missing value, so "--log --mute" is an error instead
        // of a log named "--mute". A single dash passes: "--seconds -5" gets through here and is
        // refused by the range check.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new OptionsException($"{option} needs a value (see --help)");
        return args[++i];
    }
}
