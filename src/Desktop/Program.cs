/*
 * Turns the command line into one run and its exit code. Options are parsed first; help, version
 * and art baking each answer and return before a display or session exists. Otherwise a session is
 * prepared and handed to the window host, or to the headless host when no display was asked for.
 */
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game;

namespace LittleBaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (OptionsException ex)
        {
            ConsoleReport.Line(ex.Message);
            return ExitCode.BadInput;
        }
        if (options.Help)
        {
            Console.Out.Write(Options.Usage);
            Console.Out.WriteLine();
            return ExitCode.Done;
        }
        if (options.Version)
        {
            Console.Out.WriteLine("LittleBaker " + Game.GameVersion.Text);
            return ExitCode.Done;
        }
        if (options.BakeArt is { } folder)
        {
            try
            {
                var root = GameSetup.FindContentRoot();
                int baked = Drawing.ArtBaker.Run(root, folder);
                // The font joins the art in the same folder only when the art baked; a failed art
                // run returns its own code without it.
                if (baked == ExitCode.Done) Drawing.BakedFont.Write(WindowHost.FontPath(root), Path.Combine(folder, Drawing.BakedFont.FileName));
                return baked;
            }
            catch (Exception ex) when (ex is IOException or Platform.Content.ContentException)
            {
                Console.Error.WriteLine(ex.Message);
                return ExitCode.BadInput;
            }
        }
        // A window's display is asked for while the session is prepared.
        var display = options.Headless ? null : WindowHost.AskForDisplay();
        try
        {
            StartupTrace.Mark("preparing");
            using var session = Session.Prepare(options);
            StartupTrace.Mark("prepared");
            return display == null ? HeadlessHost.Run(session) : WindowHost.Run(session, display);
        }
        catch (SessionException ex)
        {
            // The display was asked for before Prepare could fail, so it has to be given up here;
            // a headless run has none.
            if (display != null) WindowHost.Forget(display);
            Console.Error.WriteLine(ex.Message);
            return ExitCode.BadInput;
        }
    }
}
