namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>The program run as a user runs it, with what it writes to the error stream kept and its
/// standard output thrown away. Tests that use it belong in the "Console" collection, since the
/// console is the process's own.</summary>
internal static class ProgramRun
{
    public static (int Code, string Err) Capture(params string[] args)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(new StringWriter());
        try
        {
            return (Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }
}
