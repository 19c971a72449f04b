namespace LittleBaker.Game.Frame;

/// <summary>Marks what a screen has just made (the melted chocolate, the batter, the cake): while
/// the screen hands over to the next one, the window makes it celebrate in this <see cref="style"/>.
/// It changes nothing in the scene itself.</summary>
public sealed class Celebrates : Behaviour
{
    public const string Wobble = "wobble";
    public const string Gleam = "gleam";
    public const string Bubble = "bubble";

    /// <summary>"wobble" (a happy squash and stretch), "gleam" (glints twinkle on it) or "bubble"
    /// (bubbles rise from it); every style wobbles a little.</summary>
    public string style = Wobble;
}
