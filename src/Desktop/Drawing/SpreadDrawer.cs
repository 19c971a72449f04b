using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LittleBaker.Desktop.Drawing;

/// <summary>Draws sprites that are spread by an object (a cream under the knife): each keeps its
/// own <see cref="SpreadMask"/> for as long as the sprite lives, so a cake carried on to later
/// screens shows its cream as it was spread.</summary>
internal sealed class SpreadDrawer
{
    private readonly ConditionalWeakTable<Sprite, SpreadMask> masks = new();

    /// <summary>Follows the spreader; runs on every drawn frame, the layer's invisible ones included,
    /// so that the mask sees each change of the game's alpha.</summary>
    public SpreadMask Update(Engine engine, SceneObject o, Sprite s)
    {
        var spread = s.Spread!;
        var mask = masks.GetValue(s, static _ => new SpreadMask());
        mask.Update(engine.FrameCount, s.Color.A, SpreaderPoint(engine, o, s, spread), BrushInPicture(o, s, spread));
        return mask;
    }

    public static void Draw(SpreadMask mask, Sprite s, Texture2D tex, Color colour, Vector2 tl, Vector2 bl, Vector2 tr)
    {
        float opacity = mask.Opacity(s.Color.A);
        if (opacity <= 0) return;

        const int C = SpreadMask.Columns, R = SpreadMask.Rows;
        var across = (tr - tl) / C;
        var down = (bl - tl) / R;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (mask.Whole)
        {
            // A finished spread, as on the serving and finale screens: one quad.
            float a0 = s.FlipX ? 1 : 0, a1 = 1 - a0;
            Vertex(colour, opacity, a0, 0, tl);
            Vertex(colour, opacity, a0, 1, bl);
            Vertex(colour, opacity, a1, 1, bl + (tr - tl));
            Vertex(colour, opacity, a1, 0, tr);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        // Per-corner colours follow the mask, so the spread's edge is soft at any size.
        for (int j = 0; j < R; j++)
        for (int i = 0; i < C; i++)
        {
            float c00 = mask.Coverage(i, j), c10 = mask.Coverage(i + 1, j), c01 = mask.Coverage(i, j + 1), c11 = mask.Coverage(i + 1, j + 1);
            if (c00 + c10 + c01 + c11 <= 0) continue;
            var p00 = tl + across * i + down * j;
            float u0 = i / (float)C, u1 = (i + 1) / (float)C, v0 = j / (float)R, v1 = (j + 1) / (float)R;
            if (s.FlipX) { u0 = 1 - u0; u1 = 1 - u1; }
            Vertex(colour, c00 * opacity, u0, v0, p00);
            Vertex(colour, c01 * opacity, u0, v1, p00 + down);
            Vertex(colour, c11 * opacity, u1, v1, p00 + across + down);
            Vertex(colour, c10 * opacity, u1, v0, p00 + across);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Color c, float k, float u, float v, Vector2 at)
    {
        // Premultiplied: the coverage scales every channel.
        Rlgl.Color4ub((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), (byte)(c.A * k));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>The spreading point of the named object in the sprite's picture units (0..1 across
    /// from its left, 0..1 down from its top), or null when that object is not on the screen.</summary>
    internal static Vector2? SpreaderPoint(Engine engine, SceneObject o, Sprite s, SpreadReveal spread)
    {
        if (engine.Find(spread.By) is not { } by) return null;
        var world = Vector3.Transform(new Vector3(spread.At, 0), by.WorldMatrix);
        if (!Matrix4x4.Invert(o.WorldMatrix, out var inverse)) return null;
        var local = Vector3.Transform(world, inverse);
        float x0 = -s.Pivot.X * s.Size.X, y1 = (1 - s.Pivot.Y) * s.Size.Y;
        return new Vector2((local.X - x0) / s.Size.X, (y1 - local.Y) / s.Size.Y);
    }

    private static Vector2 BrushInPicture(SceneObject o, Sprite s, SpreadReveal spread)
    {
        var scale = o.LossyScale;
        float sx = MathF.Max(1e-4f, MathF.Abs(scale.X)), sy = MathF.Max(1e-4f, MathF.Abs(scale.Y));
        return new Vector2(spread.Brush / (s.Size.X * sx), spread.Brush / (s.Size.Y * sy));
    }
}
