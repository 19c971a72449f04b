namespace LittleBaker.Platform.Scripting;

/// <summary>One parsed line of a playthrough script. <see cref="Seconds"/> is game time;
/// <see cref="Text"/> holds a NAME, a shot name or a log line; <see cref="Number"/> a screen index.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb)
{
    public double Seconds { get; init; }
    public string Text { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public int Number { get; init; }
}
