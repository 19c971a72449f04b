using System.Numerics;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// While a screen hands over, what it has just made (marked <see cref="Celebrates"/>) celebrates
/// until the screen changes: it wobbles about its foot, and glints twinkle on it or bubbles rise
/// from it. Only drawn: the objects keep their own transforms, so nothing the game reads moves.
/// A celebrating thing that the hand-over itself sends out of view (the served cake, put far to
/// the left for the finale to bring in) is drawn on where it last stood in view, so the proud
/// moment lasts until the screen changes.
/// </summary>
internal sealed class Celebration(ArtCache art)
{
    /// <summary>The fanfare's confetti reads first; then the made thing starts to dance.</summary>
    public const float StartAfter = 0.25f;
    private const float Wobble = 0.06f;
    private const float WobbleHz = 2.2f;

    private readonly List<(SceneObject Root, string Style, Vector3 Foot, Vector2 Half, Matrix4x4 Shift)> roots = new();
    // Where each celebrating thing last stood in view during this hand-over: its world matrix, foot and half size.
    private readonly List<(SceneObject Root, Matrix4x4 World, Vector3 Foot, Vector2 Half)> seen = new();
    private double since;

    public bool Active => roots.Count > 0;

    /// <summary>Finds what celebrates this frame; none unless a hand-over is under way.</summary>
    public void Update(Engine engine)
    {
        roots.Clear();
        var all = engine.AllBehaviours;
        double? began = null;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ScreenScript { IsRemoved: false, HandOverBeganAt: { } at })
                began = at;
        if (began == null)
        {
            seen.Clear();
            return;
        }
        if (engine.Time - began.Value < StartAfter) return;
        since = engine.Time - began.Value - StartAfter;
        var camera = engine.MainCamera;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Celebrates { IsRemoved: false } c || !c.Owner.ActiveInHierarchy) continue;
            var o = c.Owner;
            Vector2 half;
            Vector3 foot;
            if (o.Sprite is { } sp)
            {
                half = sp.Size * new Vector2(MathF.Abs(o.LossyScale.X), MathF.Abs(o.LossyScale.Y)) / 2;
                foot = o.Position - new Vector3(0, half.Y * 2 * sp.Pivot.Y, 0);
            }
            else if (o.Collider is { } col)
            {
                var b = col.WorldBounds();
                half = new Vector2(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) / 2;
                foot = new Vector3((b.Min.X + b.Max.X) / 2, b.Min.Y, o.Position.Z);
            }
            else continue;
            var shift = Matrix4x4.Identity;
            int k = Seen(o);
            if (InView(o.Position, camera))
            {
                if (k < 0) seen.Add((o, o.WorldMatrix, foot, half));
                else seen[k] = (o, o.WorldMatrix, foot, half);
            }
            else if (k >= 0 && Matrix4x4.Invert(o.WorldMatrix, out var inverse))
            {
                // Sent away by the hand-over: drawn on where it was last seen.
                var last = seen[k];
                shift = inverse * last.World;
                foot = last.Foot;
                half = last.Half;
            }
            roots.Add((o, c.style, foot, half, shift));
        }
    }

    private int Seen(SceneObject o)
    {
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].Root == o) return i;
        return -1;
    }

    private static bool InView(Vector3 p, Camera camera) =>
        MathF.Abs(p.X - camera.Position.X) <= camera.HalfWidth && MathF.Abs(p.Y - camera.Position.Y) <= camera.HalfHeight;

    /// <summary>The world matrix to draw <paramref name="o"/> with: its own (or where the thing it
    /// belongs to was last seen), squashed and stretched about that thing's foot.</summary>
    public Matrix4x4 Adjust(SceneObject o, Matrix4x4 world)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!Under(o, roots[i].Root)) continue;
            // It grows into the dance rather than jumping.
            float ramp = MathF.Min(1, (float)since / 0.3f);
            float k = Wobble * ramp * MathF.Sin((float)since * MathF.Tau * WobbleHz);
            var foot = roots[i].Foot;
            var squash = Matrix4x4.CreateTranslation(-foot) * Matrix4x4.CreateScale(1 - k, 1 + k, 1) * Matrix4x4.CreateTranslation(foot);
            return world * roots[i].Shift * squash;
        }
        return world;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The glints and bubbles, over the scene.</summary>
    public void Draw(Engine engine, Letterbox box)
    {
        if (roots.Count == 0) return;
        var camera = engine.MainCamera;
        float ppu = box.Scale * Camera.DesignSize.Y / (2 * camera.HalfHeight);
        var view = box.ViewSize;
        FrameRows.BeginScissor((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Ceiling(view.X), (int)MathF.Ceiling(view.Y));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        float t = (float)since;
        for (int i = 0; i < roots.Count; i++)
        {
            var (_, style, foot, half, _) = roots[i];
            // A thing drawn on where it was last seen is the screen's proud moment: it shines too.
            if (style == Celebrates.Gleam || roots[i].Shift != Matrix4x4.Identity) Glints(foot, half, t, camera, box, ppu);
            if (style == Celebrates.Bubble) Bubbles(foot, half, t, camera, box, ppu);
        }
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    // Fixed places on the thing, each twinkling in its own beat.
    private static readonly Vector2[] GlintSpots = [new(-0.55f, 0.75f), new(0.35f, 0.9f), new(0.6f, 0.55f), new(-0.2f, 0.5f), new(0.05f, 1.05f), new(-0.7f, 0.35f)];

    private void Glints(Vector3 foot, Vector2 half, float t, Camera camera, Letterbox box, float ppu)
    {
        for (int k = 0; k < GlintSpots.Length; k++)
        {
            float beat = t * 1.7f + k * 0.37f;
            float f = beat - MathF.Floor(beat);
            float a = MathF.Sin(MathF.PI * MathF.Min(1, f * 1.6f));
            if (a <= 0.02f) continue;
            var at = new Vector3(foot.X + GlintSpots[k].X * half.X, foot.Y + GlintSpots[k].Y * 2 * half.Y * 0.9f, 0);
            float size = (0.5f + 0.4f * a) * ppu;
            if (!art.TryGet("sparkle", size, size, mipmapped: true, out var tex)) continue;
            var c = new Color((byte)(255 * a), (byte)(255 * a), (byte)(255 * a), (byte)(255 * a));
            var p = box.DesignToWindow(camera.WorldToScreen(at));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(p.X, p.Y, size, size),
                new Vector2(size / 2, size / 2), 25 * beat, c);
        }
    }

    private static void Bubbles(Vector3 foot, Vector2 half, float t, Camera camera, Letterbox box, float ppu)
    {
        for (int k = 0; k < 9; k++)
        {
            float life = 1.1f + 0.13f * (k % 4);
            float phase = (t + k * 0.29f) / life;
            float f = phase - MathF.Floor(phase);
            float x = foot.X + half.X * 0.7f * MathF.Sin(k * 2.39f);
            float y = foot.Y + 2 * half.Y * 0.75f + f * 0.9f;
            float r = (0.05f + 0.05f * (k % 3)) * (0.6f + 0.4f * f) * ppu;
            float a = MathF.Sin(MathF.PI * f) * 0.85f;
            var p = box.DesignToWindow(camera.WorldToScreen(new Vector3(x + 0.06f * MathF.Sin(t * 5 + k), y, 0)));
            byte A = (byte)(255 * a);
            Raylib.DrawCircleV(p, r, new Color((byte)(255 * a), (byte)(250 * a), (byte)(245 * a), A));
            Raylib.DrawCircleLinesV(p, r, new Color((byte)(200 * a), (byte)(150 * a), (byte)(120 * a), A));
            Raylib.DrawCircleV(p - new Vector2(r * 0.35f, r * 0.35f), r * 0.25f, new Color(A, A, A, A));
        }
    }
}
