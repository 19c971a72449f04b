using System.Numerics;

namespace LittleBaker.Platform.Input;

/// <summary>One gamepad this frame: whether it is plugged in, its left stick as read (each axis
/// -1 to 1, x to the right, y up, before any dead zone) and the buttons held.</summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, PadButtons Buttons)
{
    public static readonly PadState Unplugged = default;
}
