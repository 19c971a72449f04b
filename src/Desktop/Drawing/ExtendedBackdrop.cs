using System.Numerics;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The pictures that go on past the 16:9 view (a screen's kitchen, say), drawn across the whole
/// window before anything else, so a 4:3 or 21:9 window shows more of the scene instead of bars.
/// The picture keeps its place and size in the view; beyond its edges the texture is mirrored,
/// repeated or its edge drawn on, as the content asks, per axis. Everything else stays in the view.
/// </summary>
internal sealed class ExtendedBackdrop(ArtCache art)
{
    // OpenGL's names for the texture's wrap along each axis.
    private const int WrapS = 0x2802, WrapT = 0x2803;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F, MirroredRepeat = 0x8370;

    public static bool Extends(Sprite s) => s.ExtendX != SpriteExtend.None || s.ExtendY != SpriteExtend.None;

    /// <summary>The quads of the extending pictures, bottom first, with their objects, added to <paramref name="looks"/>.</summary>
    public void Plan(Engine engine, Letterbox box, IReadOnlyList<SceneObject>? leaveOut, List<(SceneObject Owner, QuadLook Look)> looks)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Sprite is not { Art.Length: > 0 } s || !Extends(s)) continue;
            if (o.IsDestroyed || !o.ActiveInHierarchy || (leaveOut != null && SceneDrawer.Below(o, leaveOut))) continue;
            looks.Add((o, PlanOne(o, s, engine, box)));
        }
    }

    /// <summary>The window's extent in the letterbox's pixels: the view centred in it.</summary>
    public static Vector2 WindowSize(Letterbox box) =>
        new(MathF.Ceiling(box.Offset.X * 2 + box.ViewSize.X) + 1, MathF.Ceiling(box.Offset.Y * 2 + box.ViewSize.Y) + 1);

    /// <summary>The stretch of one axis that the picture covers, in window pixels, and its texture
    /// coordinates there: the picture's own span when it does not extend, else the whole window.</summary>
    public static (float From, float To, float T0, float T1) Span(float picture0, float picture1, float window, SpriteExtend extend)
    {
        if (extend == SpriteExtend.None || picture1 - picture0 < 1e-3f) return (picture0, picture1, 0, 1);
        float length = picture1 - picture0;
        return (0, window, (0 - picture0) / length, (window - picture0) / length);
    }

    private QuadLook PlanOne(SceneObject o, Sprite s, Engine engine, Letterbox box)
    {
        var (tl, _, br, _, w, h) = SceneDrawer.Corners(o, s, engine.MainCamera, box);
        if (w < 0.5f || h < 0.5f) return QuadLook.Nothing;
        var colour = SceneDrawer.ToColour(s.Color, premultiply: true);
        if (colour.A == 0 || !art.TryGet(s.Art, w, h, mipmapped: false, out var tex)) return QuadLook.Nothing;
        var window = WindowSize(box);
        // Rotation is not followed: extending pictures are the upright backgrounds of screens.
        var (x0, x1, u0, u1) = Span(MathF.Min(tl.X, br.X), MathF.Max(tl.X, br.X), window.X, s.ExtendX);
        var (y0, y1, v0, v1) = Span(MathF.Min(tl.Y, br.Y), MathF.Max(tl.Y, br.Y), window.Y, s.ExtendY);
        if (s.FlipX)
        {
            u0 = 1 - u0;
            u1 = 1 - u1;
        }
        return new QuadLook(tex.Id, QuadLook.Pack(colour), new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            new Vector4(u0, v0, u1, v1), Wrap(s.ExtendX), Wrap(s.ExtendY));
    }

    /// <summary>Draws a quad planned by <see cref="Plan"/>.</summary>
    public static void Draw(in QuadLook q)
    {
        if (q.Texture == 0) return;
        var colour = q.Unpacked;
        Rlgl.DrawRenderBatchActive();
        Rlgl.TextureParameters(q.Texture, WrapS, q.WrapS);
        Rlgl.TextureParameters(q.Texture, WrapT, q.WrapT);
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y);
        Rlgl.Vertex2f(q.Tl.X, q.Tl.Y);
        Rlgl.TexCoord2f(q.Uv.X, q.Uv.W);
        Rlgl.Vertex2f(q.Bl.X, q.Bl.Y);
        Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W);
        Rlgl.Vertex2f(q.Br.X, q.Br.Y);
        Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y);
        Rlgl.Vertex2f(q.Tr.X, q.Tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The wrap is read when the batch is drawn; the texture then goes back to raylib's default.
        Rlgl.DrawRenderBatchActive();
        Rlgl.TextureParameters(q.Texture, WrapS, Repeat);
        Rlgl.TextureParameters(q.Texture, WrapT, Repeat);
    }

    private static int Wrap(SpriteExtend e) => e switch
    {
        SpriteExtend.Mirror => MirroredRepeat,
        SpriteExtend.Repeat => Repeat,
        _ => ClampToEdge,
    };
}
