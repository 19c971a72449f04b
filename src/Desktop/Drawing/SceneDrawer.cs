using System.Numerics;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Draws the engine's objects into the letterboxed view: sprites, text and particles in one
/// painter's order (<see cref="DrawOrder"/>). Every picture is a textured quad whose four corners go
/// through the object's world matrix, the main camera and the letterbox, so rotation about the
/// pivot, scale and mirroring by negative scale all come out of one transform. Everything is drawn
/// with premultiplied alpha; colours are clamped to 0..1 here and nowhere else.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly ArtCache art;
    private readonly List<DrawItem> items = new();
    private static readonly Comparison<DrawItem> ByDrawOrder = DrawOrder.Instance.Compare;
    private readonly ExtendedBackdrop extender;
    private readonly SpreadDrawer spreads = new();
    // This frame's draws in order (the extending pictures', then the items'), and for each whether
    // it is steady, held by the underlay, or chosen to be; every item's sprite plan.
    private readonly List<(SceneObject Owner, QuadLook Look)> backdrops = new();
    private readonly List<KeptQuads.Layer> layers = new();
    private readonly List<bool> steady = new(), kept = new(), chosen = new();
    private readonly List<SpritePlan> plans = new();
    // Every item's text look, worked out once a frame for its bounds, its picture and its draw.
    private readonly List<OutlinedTexts.Look?> textLooks = new();
    private readonly SteadyLooks steadyLooks = new();
    private readonly OutlinedTexts outlined = new();
    private readonly InkCovers covers = new();
    private Engine? drawing;

    public SceneDrawer(ArtCache art)
    {
        this.art = art;
        extender = new ExtendedBackdrop(art);
    }

    /// <summary>Text waits for the font, which loads once the first frame is on screen.</summary>
    public GameFont? Font { get; set; }

    /// <summary>What a hand-over makes dance; drawn with its own transforms when unset.</summary>
    public Celebration? Celebration { get; set; }

    /// <summary>Objects not drawn, each with everything below it: a photo leaves out its buttons.</summary>
    public IReadOnlyList<SceneObject>? LeaveOut { get; set; }

    /// <summary>Where the unchanged draws of the window's frames are kept; none, everything is drawn.</summary>
    public Underlay? Underlay { get; set; }

    public void Draw(Engine engine, Letterbox box)
    {
        Celebration?.Update(engine);
        Collect(engine);
        drawing = engine;
        var objects = engine.Objects;
        var camera = engine.MainCamera;
        bool holding = Underlay != null && LeaveOut == null;

        // Every draw is planned before any is made, so that the ones that have not changed can
        // come from the underlay.
        if (holding) steadyLooks.NextFrame();
        outlined.NextFrame();
        backdrops.Clear();
        extender.Plan(engine, box, LeaveOut, backdrops);
        layers.Clear();
        steady.Clear();
        foreach (var (owner, look) in backdrops)
        {
            layers.Add(new KeptQuads.Layer(look, true, look.Texture == 0 ? PixelBounds.None : PixelBounds.Of(look.Tl, look.Bl, look.Br, look.Tr)));
            steady.Add(holding && steadyLooks.See(owner, true, look));
        }
        plans.Clear();
        textLooks.Clear();
        foreach (var item in items)
        {
            var o = objects[item.ObjectIndex];
            var plan = item.Kind == DrawKind.Sprite ? PlanSprite(o, o.Sprite!, camera, box) : default;
            plans.Add(plan);
            var text = item.Kind == DrawKind.Text ? TextLook(o, o.Text!, camera, box) : null;
            textLooks.Add(text);
            var q = plan.Look;
            var layer = item.Kind switch
            {
                DrawKind.Sprite => new KeptQuads.Layer(q, plan.Mask == null, q.Texture == 0 ? PixelBounds.None : PixelBounds.Of(q.Tl, q.Bl, q.Br, q.Tr)),
                DrawKind.Text => new KeptQuads.Layer(q, false, PrepareText(o.Text!, text)),
                _ => new KeptQuads.Layer(q, false, ParticleBounds(o.Particles!, camera, box)),
            };
            bool still = holding && layer.Keepable && steadyLooks.See(o, false, q);
            // A large picture drawn anew each frame is drawn only where it has ink.
            if (!still && item.Kind == DrawKind.Sprite && plan.Mask == null && q.Texture != 0 && Covers(o.Sprite!, plan) is { } cover)
            {
                plans[^1] = plan with { Cover = cover };
                layer = layer with { Bounds = CoverBounds(q, cover) };
            }
            layers.Add(layer);
            steady.Add(still);
        }

        // Around the view is the screen's own colour, and whatever of its pictures extend.
        var clear = ToColour(engine.Background, premultiply: false);
        int held = holding ? FromUnderlay(Underlay!, clear, box) : NoneKept();
        if (held == 0) Raylib.ClearBackground(clear);
        var view = box.ViewSize;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < backdrops.Count; i++)
            if (!kept[i]) ExtendedBackdrop.Draw(backdrops[i].Look);
        Raylib.EndBlendMode();
        FrameRows.BeginScissor((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Ceiling(view.X), (int)MathF.Ceiling(view.Y));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        bool wider = box.Offset.X >= 1 || box.Offset.Y >= 1;
        for (int k = 0; k < items.Count; k++)
        {
            if (kept[backdrops.Count + k]) continue;
            var item = items[k];
            var o = objects[item.ObjectIndex];
            switch (item.Kind)
            {
                case DrawKind.Sprite: DrawSprite(plans[k], o.Sprite!); break;
                case DrawKind.Text: DrawText(o.Text!, textLooks[k]); break;
                case DrawKind.Particles:
                    // Confetti and sparkles fly on over the kitchen beyond the view; everything
                    // else, buttons and targets among it, stays inside the view.
                    if (wider) Raylib.EndScissorMode();
                    DrawParticles(o.Particles!, camera, box);
                    if (wider) FrameRows.BeginScissor((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Ceiling(view.X), (int)MathF.Ceiling(view.Y));
                    break;
            }
        }

        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Celebration?.Draw(engine, box);
    }

    private int NoneKept()
    {
        kept.Clear();
        for (int i = 0; i < layers.Count; i++) kept.Add(false);
        return 0;
    }

    /// <summary>How many of the frame's draws are already in it, copied from the underlay (made
    /// anew first when more of the frame has stayed the same); marks them in <see cref="kept"/>.</summary>
    private int FromUnderlay(Underlay underlay, Color clear, Letterbox box)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Where the window's pixels are not its size (a high-density screen), or it has none, everything is drawn.
        if (width <= 0 || height <= 0 || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            underlay.Quads.Forget();
            return NoneKept();
        }
        var setting = new KeptQuads.Setting(QuadLook.Pack(clear), box.Offset, box.ViewSize, width, height, art.Changes);
        int held = underlay.Quads.Match(layers, setting, kept);
        float area = underlay.Quads.Choose(layers, steady, chosen);
        uint frame = Rlgl.GetActiveFramebuffer();
        if (underlay.Quads.WorthMaking(held, area, setting))
        {
            underlay.Open(setting);
            DrawChosen(clear, box);
            underlay.Close(layers, chosen, setting, frame);
            kept.Clear();
            kept.AddRange(chosen);
            held = underlay.Quads.Count;
        }
        if (held > 0) underlay.CopyInto(frame);
        return held;
    }

    /// <summary>The chosen draws on the clear colour, as the frame draws them.</summary>
    private void DrawChosen(Color clear, Letterbox box)
    {
        Raylib.ClearBackground(clear);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < backdrops.Count; i++)
            if (chosen[i]) ExtendedBackdrop.Draw(backdrops[i].Look);
        Raylib.EndBlendMode();
        var view = box.ViewSize;
        FrameRows.BeginScissor((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Ceiling(view.X), (int)MathF.Ceiling(view.Y));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = backdrops.Count; i < layers.Count; i++)
            if (chosen[i]) Quad(layers[i].Look);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    /// <summary>Makes an outlined text's picture ready (before anything of the frame is drawn) and
    /// returns every pixel the text can touch: its outline and any turn about its anchor included.</summary>
    private PixelBounds PrepareText(TextPart t, OutlinedTexts.Look? look)
    {
        if (look is not { } l) return PixelBounds.None;
        if (t.OutlineColor.A > 0) outlined.Prepare(t, l, Font!.Font);
        // The margin covers an outlined text's picture too (OutlinedTexts pads it by a little more than its reach).
        return PixelBounds.Around(l.At, l.Measure.Length() + l.Reach + l.Size + 4);
    }

    /// <summary>Every pixel an emitter's live particles can touch this frame.</summary>
    private static PixelBounds ParticleBounds(ParticleEmitter p, Camera camera, Letterbox box)
    {
        float pixelsPerUnit = box.Scale * Camera.DesignSize.Y / (2 * camera.HalfHeight);
        var bounds = PixelBounds.None;
        var span = p.Particles;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var q = ref span[i];
            if (!q.Alive) continue;
            var (size, _) = p.Look(q);
            if (size <= 0) continue;
            // A picture's half diagonal, its longer side being the size; a dot's radius is less.
            bounds = bounds.Union(PixelBounds.Around(ToWindow(new Vector3(q.Position, 0), camera, box), size * 0.75f * pixelsPerUnit));
        }
        return bounds;
    }

    private void Collect(Engine engine)
    {
        items.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || (LeaveOut != null && Below(o, LeaveOut))) continue;
            // A picture that extends past the view was drawn beneath everything, window-wide.
            bool sprite = o.Sprite is { Art.Length: > 0 } sp && !ExtendedBackdrop.Extends(sp);
            bool text = Font != null && o.Text is { Value.Length: > 0 };
            bool particles = o.Particles is { AliveCount: > 0 };
            if (!sprite && !text && !particles) continue;
            float z = o.Position.Z;
            if (sprite) items.Add(new DrawItem(o.Sprite!.SortingOrder, z, i * 3, DrawKind.Sprite, i));
            if (text) items.Add(new DrawItem(o.Text!.SortingOrder, z, i * 3 + 1, DrawKind.Text, i));
            if (particles) items.Add(new DrawItem(o.Particles!.SortingOrder, z, i * 3 + 2, DrawKind.Particles, i));
        }
        // A span sort with a delegate made once: List.Sort with a comparer makes a delegate each call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Sort(ByDrawOrder);
    }

    internal static bool Below(SceneObject o, IReadOnlyList<SceneObject> roots)
    {
        for (var p = o; p != null; p = p.Parent)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i] == p) return true;
        return false;
    }

    private static Vector2 ToWindow(Vector3 world, Camera camera, Letterbox box) =>
        box.DesignToWindow(camera.WorldToScreen(world));

    /// <summary>The window corners of a sprite and the pixel size its picture is drawn at.</summary>
    internal static (Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr, float W, float H) Corners(SceneObject o, Sprite s, Camera camera, Letterbox box) =>
        Corners(o.WorldMatrix, s, camera, box);

    internal static (Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr, float W, float H) Corners(Matrix4x4 m, Sprite s, Camera camera, Letterbox box)
    {
        float x0 = -s.Pivot.X * s.Size.X, x1 = x0 + s.Size.X;
        float y0 = -s.Pivot.Y * s.Size.Y, y1 = y0 + s.Size.Y;
        var tl = ToWindow(Vector3.Transform(new Vector3(x0, y1, 0), m), camera, box);
        var bl = ToWindow(Vector3.Transform(new Vector3(x0, y0, 0), m), camera, box);
        var br = ToWindow(Vector3.Transform(new Vector3(x1, y0, 0), m), camera, box);
        var tr = ToWindow(Vector3.Transform(new Vector3(x1, y1, 0), m), camera, box);
        return (tl, bl, br, tr, Vector2.Distance(tl, tr), Vector2.Distance(tl, bl));
    }

    /// <summary>A sprite's quad, worked out before anything is drawn; a spread one keeps its mask,
    /// one drawn only where it has ink its cover.</summary>
    internal readonly record struct SpritePlan(QuadLook Look, SpreadMask? Mask, Texture2D Picture = default, InkCover? Cover = null);

    private InkCover? Covers(Sprite s, in SpritePlan plan)
    {
        var q = plan.Look;
        var across = q.Tr - q.Tl;
        var down = q.Bl - q.Tl;
        float area = MathF.Abs(across.X * down.Y - across.Y * down.X);
        float window = (float)Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
        return area >= InkCovers.LeastWindowShare * window ? covers.For(s.Art, plan.Picture) : null;
    }

    /// <summary>The window pixels a covered quad can touch: its triangles' box.</summary>
    private static PixelBounds CoverBounds(in QuadLook q, InkCover cover)
    {
        var bounds = PixelBounds.None;
        foreach (var uv in cover.Corners)
        {
            var p = CoverCorner(q, uv);
            bounds = bounds.Union(new PixelBounds(p.X - 1, p.Y - 1, p.X + 1, p.Y + 1));
        }
        return bounds;
    }

    /// <summary>Where a point of the texture lands in the window, on the quad's own mapping.</summary>
    private static Vector2 CoverCorner(in QuadLook q, Vector2 uv)
    {
        float u0 = q.Uv.X, u1 = q.Uv.Z;
        float across = (uv.X - u0) / (u1 - u0);
        return q.Tl + across * (q.Tr - q.Tl) + uv.Y * (q.Bl - q.Tl);
    }

    /// <summary>A quad drawn through its ink cover's triangles, turned as the quad's own.</summary>
    private static void Covered(in QuadLook q, InkCover cover)
    {
        var c = q.Unpacked;
        var corners = cover.Corners;
        bool mirrored = q.Uv.Z < q.Uv.X;
        // The window library's batch loses track of its draws' modes when triangles and quads
        // meet in one batch (a quad could be drawn as triangles): the triangles go in a batch of
        // their own. A change of mode also starts a draw with the default texture, so the
        // texture comes after it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(q.Texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < corners.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var uv = corners[i + (mirrored ? 2 - k : k)];
                var p = CoverCorner(q, uv);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private SpritePlan PlanSprite(SceneObject o, Sprite s, Camera camera, Letterbox box)
    {
        var mask = s.Spread != null ? spreads.Update(drawing!, o, s) : null;
        var world = Celebration is { Active: true } c ? c.Adjust(o, o.WorldMatrix) : o.WorldMatrix;
        var (tl, bl, br, tr, w, h) = Corners(world, s, camera, box);
        if (w < 0.5f || h < 0.5f) return default;
        var colour = ToColour(s.Color, premultiply: true);
        if (colour.A == 0) return default;
        if (!art.TryGet(s.Art, w, h, mipmapped: false, out var tex)) return default;
        float u0 = s.FlipX ? 1 : 0, u1 = 1 - u0;
        return new SpritePlan(new QuadLook(tex.Id, QuadLook.Pack(colour), tl, bl, br, tr, new Vector4(u0, 0, u1, 1), 0, 0), mask, tex);
    }

    private static void DrawSprite(in SpritePlan plan, Sprite s)
    {
        var q = plan.Look;
        if (q.Texture != 0 && plan.Mask != null)
        {
            SpreadDrawer.Draw(plan.Mask, s, new Texture2D { Id = q.Texture }, ToColour(s.Color with { A = 1 }, premultiply: true), q.Tl, q.Bl, q.Tr);
            return;
        }
        if (plan.Cover != null) Covered(q, plan.Cover);
        else Quad(q);
    }

    private void DrawParticles(ParticleEmitter p, Camera camera, Letterbox box)
    {
        var span = p.Particles;
        float pixelsPerUnit = box.Scale * Camera.DesignSize.Y / (2 * camera.HalfHeight);
        bool mipmapped = ParticleMips.Needed(p);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var q = ref span[i];
            if (!q.Alive) continue;
            var (size, c) = p.Look(q);
            var colour = ToColour(c, premultiply: true);
            if (colour.A == 0 || size <= 0) continue;
            if (p.Arts.Count == 0)
            {
                var centre = ToWindow(new Vector3(q.Position, 0), camera, box);
                Raylib.DrawCircleV(centre, size * 0.5f * pixelsPerUnit, colour);
                continue;
            }
            var name = p.Arts[Math.Clamp(q.Art, 0, p.Arts.Count - 1)];
            // Size is the longer side of the picture.
            float aspect = art.AspectOf(name);
            float hw = (aspect >= 1 ? size : size * aspect) * 0.5f, hh = (aspect >= 1 ? size / aspect : size) * 0.5f;
            float rad = q.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var tl = ToWindow(Turned(q.Position, -hw, hh, cos, sin), camera, box);
            var bl = ToWindow(Turned(q.Position, -hw, -hh, cos, sin), camera, box);
            var br = ToWindow(Turned(q.Position, hw, -hh, cos, sin), camera, box);
            var tr = ToWindow(Turned(q.Position, hw, hh, cos, sin), camera, box);
            // One raster per emitter picture, at the largest size its particles reach.
            float big = MathF.Max(p.SizeStart, p.SizeEnd) * pixelsPerUnit;
            float rw = aspect >= 1 ? big : big * aspect, rh = aspect >= 1 ? big / aspect : big;
            if (!art.TryGet(name, rw, rh, mipmapped, out var tex)) continue;
            Quad(tex, colour, tl, bl, br, tr, 0, 1);
        }
    }

    private static Vector3 Turned(Vector2 centre, float x, float y, float cos, float sin) =>
        new(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos, 0);

    /// <summary>How a text is drawn this frame; null when it draws nothing.</summary>
    private OutlinedTexts.Look? TextLook(SceneObject o, TextPart t, Camera camera, Letterbox box)
    {
        var font = Font!;
        var scale = o.LossyScale;
        float pixelsPerUnit = box.Scale * Camera.DesignSize.Y / (2 * camera.HalfHeight);
        float size = t.FontSize * MathF.Abs(scale.Y) * pixelsPerUnit;
        if (size < 1) return null;
        var colour = ToColour(t.Color, premultiply: true);
        if (colour.A == 0) return null;
        float spacing = size * 0.02f;
        font.Cover(t.Value);
        var measure = Raylib.MeasureTextEx(font.Font, t.Value, size, spacing);
        float ox = t.Align switch { TextAlign.Left => 0, TextAlign.Right => measure.X, _ => measure.X / 2 };
        float rotation = -o.EulerAngles.Z;
        if (scale.X < 0) rotation += 180;
        var outline = t.OutlineColor.A > 0 ? ToColour(t.OutlineColor, premultiply: true) : default;
        return new OutlinedTexts.Look(t.Value, size, spacing, measure, colour, outline, ToWindow(o.Position, camera, box),
            new Vector2(ox, measure.Y / 2), rotation, MathF.Max(1, size * 0.06f));
    }

    private void DrawText(TextPart t, OutlinedTexts.Look? text)
    {
        if (text is not { } look) return;
        if (t.OutlineColor.A > 0)
        {
            outlined.Draw(t, look);
            return;
        }
        Raylib.DrawTextPro(Font!.Font, look.Value, look.At, look.Origin, look.Rotation, look.Size, look.Spacing, look.Fill);
    }

    private static void Quad(in QuadLook q)
    {
        if (q.Texture != 0) Quad(q.Texture, q.Unpacked, q.Tl, q.Bl, q.Br, q.Tr, q.Uv.X, q.Uv.Z);
    }

    internal static void Quad(Texture2D tex, Color c, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float u1) =>
        Quad(tex.Id, c, tl, bl, br, tr, u0, u1);

    private static void Quad(uint tex, Color c, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float u1)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, 0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, 1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, 1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, 0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => outlined.Dispose();

    /// <summary>Scripts may push colours out of 0..1; they are clamped only here.</summary>
    public static Color ToColour(Color4 c, bool premultiply)
    {
        float a = Clamp01(c.A);
        float k = premultiply ? a : 1;
        return new Color(
            (byte)MathF.Round(Clamp01(c.R) * k * 255),
            (byte)MathF.Round(Clamp01(c.G) * k * 255),
            (byte)MathF.Round(Clamp01(c.B) * k * 255),
            (byte)MathF.Round(a * 255));
    }

    private static float Clamp01(float v) => v > 0 ? (v < 1 ? v : 1) : 0;
}
