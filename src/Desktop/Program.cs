using LittleBaker.Desktop.Hosting;

namespace LittleBaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        try
        {
            using var session = Session.Prepare(options);
            return options.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
        }
        catch (SessionException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCode.BadInput;
        }
    }
}
