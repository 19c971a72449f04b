namespace LittleBaker.Platform.Input;

/// <summary>The buttons of one gamepad held this frame, named by their place on a common pad:
/// A is the bottom face button, B the right one, Y the top one.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    /// <summary>The small button left of the middle (view, select, back).</summary>
    Select = 1 << 4,
    /// <summary>The small button right of the middle (menu, start).</summary>
    Start = 1 << 5,
    Up = 1 << 6,
    Down = 1 << 7,
    Left = 1 << 8,
    Right = 1 << 9,
}
