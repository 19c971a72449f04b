/*
 * Turns the words of a script into key and pad-button flags through two fixed tables. PlayScript
 * looks a name up while parsing, so an unknown one is refused with the list of valid names, and
 * PlayRunner looks it up again to get the flag when the command runs.
 */
using LittleBaker.Platform.Input;

namespace LittleBaker.Platform.Scripting;

/// <summary>The names scripts give keys and pad buttons in <c>key NAME ...</c> and <c>pad BUTTON ...</c>.</summary>
public static class ControlNames
{
    /// <summary>
    /// Ordinal comparison makes the match exact, so "Up" is not found.
    /// </summary>
    private static readonly Dictionary<string, ControlKeys> Keys = new(StringComparer.Ordinal)
    {
        ["up"] = ControlKeys.Up,
        ["down"] = ControlKeys.Down,
        ["left"] = ControlKeys.Left,
        ["right"] = ControlKeys.Right,
        ["enter"] = ControlKeys.Enter,
        ["kp0"] = ControlKeys.KeypadZero,
        ["esc"] = ControlKeys.Escape,
    };

    private static readonly Dictionary<string, PadButtons> Buttons = new(StringComparer.Ordinal)
    {
        ["a"] = PadButtons.A,
        ["b"] = PadButtons.B,
        ["x"] = PadButtons.X,
        ["y"] = PadButtons.Y,
        ["select"] = PadButtons.Select,
        ["start"] = PadButtons.Start,
        ["up"] = PadButtons.Up,
        ["down"] = PadButtons.Down,
        ["left"] = PadButtons.Left,
        ["right"] = PadButtons.Right,
    };

    public static string KeyList => string.Join(", ", Keys.Keys);
    public static string ButtonList => string.Join(", ", Buttons.Keys);

    /// <summary>
    /// On a miss this returns false and key is the enum's zero value.
    /// </summary>
    public static bool TryKey(string name, out ControlKeys key) => Keys.TryGetValue(name, out key);

    public static bool TryButton(string name, out PadButtons button) => Buttons.TryGetValue(name, out button);
}
