using System.Numerics;

namespace LittleBaker.Platform.Input;

/// <summary>One finger on the screen this frame, in screen pixels (y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
