using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Everything that decides the pixels of one textured quad: texture, premultiplied colour (RGBA
/// packed), window corners, texture coordinates and wrap. Two equal looks drawn over equal pixels
/// give equal pixels. A look with texture 0 draws nothing (too small, clear, or not ready).
/// </summary>
internal readonly record struct QuadLook(
    uint Texture, uint Colour, Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr, Vector4 Uv, int WrapS, int WrapT)
{
    public static readonly QuadLook Nothing = default;

    public static uint Pack(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public Raylib_cs.Color Unpacked => new((byte)Colour, (byte)(Colour >> 8), (byte)(Colour >> 16), (byte)(Colour >> 24));
}
