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
                return Drawing.ArtBaker.Run(GameSetup.FindContentRoot(), folder);
            }
            catch (Exception ex) when (ex is DirectoryNotFoundException or Platform.Content.ContentException)
            {
                Console.Error.WriteLine(ex.Message);
                return ExitCode.BadInput;
            }
        }
        try
        {
            StartupTrace.Mark("preparing");
            using var session = Session.Prepare(options);
            StartupTrace.Mark("prepared");
            return options.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
        }
        catch (SessionException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCode.BadInput;
        }
    }
}
