namespace LittleBaker.Platform.Scripting;

/// <summary>A playthrough script that cannot be read; the message begins with "line N:".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string problem) : base($"line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    public int Line { get; }
    public string Problem { get; }
}
