namespace LittleBaker.Platform.Scripting;

/// <summary>One parsed line of a playthrough script. <see cref="Seconds"/> is game time;
/// <see cref="Text"/> holds a NAME, a shot name, a log line, or a key or button name; <see cref="Number"/>
/// a screen index; X and Y a world point or a stick's tilt; <see cref="Hold"/> how a key or button is held.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb)
{
    public double Seconds { get; init; }
    public string Text { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public int Number { get; init; }
    public ControlHold Hold { get; init; }
}
