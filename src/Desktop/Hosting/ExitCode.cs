namespace LittleBaker.Desktop.Hosting;

public static class ExitCode
{
    public const int Done = 0;
    /// <summary>A playthrough expectation failed.</summary>
    public const int ScriptFailed = 1;
    /// <summary>Bad arguments, a bad script, or a content error.</summary>
    public const int BadInput = 2;
}
