using System.Numerics;
using LittleBaker.Platform.Parts;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Outlined text drawn once into a picture of its own and that picture drawn each frame. The
/// outline is the text drawn twelve times round about under it, so a word on a bobbing sign was
/// thirteen words' worth of pixels shaded every frame; now it is one quad. The picture holds the
/// passes blended as the frame would blend them (premultiplied), and is made again when the
/// words, colours or font change, or the size moves more than <see cref="Resize"/> from the
/// picture's; in between it is drawn scaled, turned and moved with the text.
/// </summary>
internal sealed class OutlinedTexts : IDisposable
{
    /// <summary>How far the drawn size may stray from the picture's before the picture is made again.</summary>
    public const float Resize = 0.01f;
    /// <summary>Frames a picture not drawn is kept.</summary>
    public const int KeepFrames = 120;

    /// <summary>Everything that decides a text's pixels: words, size, spacing, colours (premultiplied),
    /// where its anchor goes, the anchor in the text, its turn and its outline's reach.</summary>
    internal readonly record struct Look(string Value, float Size, float Spacing, Vector2 Measure, Color Fill, Color Outline,
        Vector2 At, Vector2 Origin, float Rotation, float Reach);

    private sealed class Picture
    {
        public RenderTexture2D Target;
        public Look MadeAs;
        public uint Font;
        public Vector2 Used;
        public float Pad;
        public int LastUsed;
    }

    private readonly Dictionary<TextPart, Picture> pictures = new();
    private readonly List<TextPart> unused = new();
    private int frame;

    /// <summary>Called once a frame before any picture is made: pictures long undrawn go.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        unused.Clear();
        foreach (var (t, p) in pictures)
            if (frame - p.LastUsed > KeepFrames) unused.Add(t);
        foreach (var t in unused)
        {
            Raylib.UnloadRenderTexture(pictures[t].Target);
            pictures.Remove(t);
        }
    }

    /// <summary>Makes <paramref name="t"/>'s picture again if it no longer matches <paramref name="look"/>.
    /// Call before the frame draws anything: it draws into a target of its own.</summary>
    public void Prepare(TextPart t, in Look look, Font font)
    {
        if (!pictures.TryGetValue(t, out var p)) pictures[t] = p = new Picture();
        p.LastUsed = frame;
        if (p.Target.Id != 0 && Serves(p.MadeAs, p.Font, look, font.Texture.Id)) return;
        Make(p, look, font);
    }

    /// <summary>Whether a picture made as <paramref name="madeAs"/> in font <paramref name="madeIn"/>
    /// can be drawn for <paramref name="now"/>: the same words, colours and font, and a size close
    /// enough that scaling it is not seen. Where it goes and how it turns do not matter.</summary>
    internal static bool Serves(in Look madeAs, uint madeIn, in Look now, uint font) =>
        madeIn == font && madeAs.Fill.Equals(now.Fill) && madeAs.Outline.Equals(now.Outline)
        && string.Equals(madeAs.Value, now.Value, StringComparison.Ordinal) && MathF.Abs(now.Size / madeAs.Size - 1) <= Resize;

    /// <summary>Draws the picture as <paramref name="look"/> places it (premultiplied blending on).</summary>
    public void Draw(TextPart t, in Look look)
    {
        if (!pictures.TryGetValue(t, out var p) || p.Target.Id == 0) return;
        float k = look.Size / p.MadeAs.Size;
        var tex = p.Target.Texture;
        // A target's rows are stored bottom up; the used part is its top left.
        var source = new Rectangle(0, tex.Height - p.Used.Y, p.Used.X, -p.Used.Y);
        var dest = new Rectangle(look.At.X, look.At.Y, p.Used.X * k, p.Used.Y * k);
        var origin = (p.MadeAs.Origin + new Vector2(p.Pad)) * k;
        Raylib.DrawTexturePro(tex, source, dest, origin, look.Rotation, Color.White);
    }

    private static void Make(Picture p, in Look look, Font font)
    {
        // Where the frame is being drawn, read first: making a target binds the window's.
        int frameWidth = Rlgl.GetFramebufferWidth(), frameHeight = Rlgl.GetFramebufferHeight();
        uint frameBuffer = Rlgl.GetActiveFramebuffer();
        // Room for the outline, the glyphs' own margins and the filtering at the edges.
        float pad = MathF.Ceiling(look.Reach + look.Size * 0.25f + 2);
        var used = new Vector2(MathF.Ceiling(look.Measure.X + 2 * pad), MathF.Ceiling(look.Measure.Y + 2 * pad));
        if (p.Target.Id == 0 || p.Target.Texture.Width < used.X || p.Target.Texture.Height < used.Y)
        {
            if (p.Target.Id != 0) Raylib.UnloadRenderTexture(p.Target);
            // Some room to grow, so a text swelling a little does not need a new target each time.
            p.Target = Raylib.LoadRenderTexture((int)(used.X * 1.1f) + 8, (int)(used.Y * 1.1f) + 8);
            Raylib.SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
        }
        p.MadeAs = look;
        p.Font = font.Texture.Id;
        p.Used = used;
        p.Pad = pad;

        int w = p.Target.Texture.Width, h = p.Target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(p.Target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var at = look.Origin + new Vector2(pad);
        if (look.Outline.A > 0)
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6;
                Raylib.DrawTextPro(font, look.Value, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * look.Reach, look.Origin, 0, look.Size, look.Spacing, look.Outline);
            }
        Raylib.DrawTextPro(font, look.Value, at, look.Origin, 0, look.Size, look.Spacing, look.Fill);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.BindFramebuffer(FrameCopy.Framebuffer, frameBuffer);
        Rlgl.Viewport(0, 0, frameWidth, frameHeight);
    }

    public void Dispose()
    {
        foreach (var p in pictures.Values)
            if (p.Target.Id != 0) Raylib.UnloadRenderTexture(p.Target);
        pictures.Clear();
    }
}
