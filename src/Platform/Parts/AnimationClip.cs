using System.Numerics;

namespace LittleBaker.Platform.Parts;

public enum AnimatedProperty { Position, Rotation, Scale, Color, Active, Image }

public sealed class Keyframe
{
    public float Time { get; init; }
    /// <summary>x, y, z for transforms; r, g, b, a for colour; x &gt; 0.5 for active.</summary>
    public Vector4 Value { get; init; }
    public string Image { get; init; } = "";
    /// <summary>Holds its value until the next key instead of blending toward it.</summary>
    public bool Step { get; init; }
}

public sealed class AnimationTrack
{
    /// <summary>Child path from the animated object ("" is the object itself; "a/b" a grandchild).</summary>
    public string Path { get; init; } = "";
    public AnimatedProperty Property { get; init; }
    public List<Keyframe> Keys { get; } = new();
}

/// <summary>A call by method name at a moment of the clip.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string Method { get; init; } = "";
    /// <summary>Name of the receiving object; empty means the animated object.</summary>
    public string Target { get; init; } = "";
    public int? Argument { get; init; }
}

public sealed class AnimationClip
{
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();
}
