/*
 * Turns a draw's corners or circle into an axis-aligned box, which SceneDrawer merges with Union
 * and stores as each layer's bounds.
 */
using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>A window rectangle that holds every pixel a draw can touch (a pixel's margin round its
/// corners); empty when it draws nothing.</summary>
internal readonly record struct PixelBounds(float X0, float Y0, float X1, float Y1)
{
    public static readonly PixelBounds None = new(0, 0, 0, 0);

    /// <summary>
    /// Negated so that NaN coordinates count as empty too.
    /// </summary>
    public bool IsEmpty => !(X1 > X0 && Y1 > Y0);

    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    /// <summary>
    /// Takes extremes over all four, since turning or mirroring can put any corner leftmost.
    /// </summary>
    public static PixelBounds Of(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => new(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - 1, MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - 1,
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + 1, MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + 1);

    public static PixelBounds Around(Vector2 centre, float radius) =>
        new(centre.X - radius - 1, centre.Y - radius - 1, centre.X + radius + 1, centre.Y + radius + 1);

    /// <summary>
    /// Skips an empty side, whose zeros would otherwise stretch the box to the window's origin.
    /// </summary>
    public PixelBounds Union(PixelBounds o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>
    /// Strict: boxes spanning 0..10 and 10..20 only touch, so they don't overlap.
    /// </summary>
    public bool Overlaps(PixelBounds o) =>
        !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}
