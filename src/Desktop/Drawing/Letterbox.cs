using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>Fits the 16:9 design view into a window of any size, centred, bars on the spare sides.
/// Window and design points are both in pixels, origin top-left, y down.</summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 Design)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, Vector2 design)
    {
        float w = MathF.Max(windowWidth, 1), h = MathF.Max(windowHeight, 1);
        float scale = MathF.Min(w / design.X, h / design.Y);
        // Whole-pixel offsets keep the edges of the view and of pictures sharp.
        var offset = new Vector2(MathF.Floor((w - design.X * scale) / 2), MathF.Floor((h - design.Y * scale) / 2));
        return new Letterbox(offset, scale, design);
    }

    public Vector2 ViewSize => Design * Scale;

    public Vector2 WindowToDesign(Vector2 window) => (window - Offset) / Scale;

    public Vector2 DesignToWindow(Vector2 design) => Offset + design * Scale;
}
