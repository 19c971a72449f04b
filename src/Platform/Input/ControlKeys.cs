namespace LittleBaker.Platform.Input;

/// <summary>The keys that can stand in for the pointer, held this frame.</summary>
[Flags]
public enum ControlKeys
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    /// <summary>The finger: press to touch, hold to drag.</summary>
    Enter = 1 << 4,
    /// <summary>The numpad's 0, a second finger key big enough to find without looking.</summary>
    KeypadZero = 1 << 5,
    /// <summary>The back key.</summary>
    Escape = 1 << 6,
}
