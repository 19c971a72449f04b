namespace LittleBaker.Platform.Parts;

/// <summary>How a picture goes on past its own edges, along one axis, where a window shows more
/// than the view: not at all, mirrored back and forth, repeated, or its edge row drawn on.</summary>
public enum SpriteExtend
{
    None,
    Mirror,
    Repeat,
    Edge,
}
