using System.Numerics;
using LittleBaker.Desktop.Drawing;
using LittleBaker.Game.Guide;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Guide;

/// <summary>Draws the guiding hand over the finished picture of the scene: the soft hand with its
/// fingertip on the pose's point, a little smaller while pressed, and a soft ring where it presses.
/// It draws only; the scene is not touched.</summary>
internal sealed class HandOverlay(ArtCache art)
{
    public const string HandArt = "hand-soft";
    public const string TouchArt = "help-touch";
    // World size of the hand picture, and where its fingertip sits below the picture's middle.
    internal static readonly Vector2 HandSize = new(1.2f, 1.4f);
    private const float TipBelowMiddle = 0.595f;
    private const float PressedScale = 0.88f;
    // Near the top of the view the hand leans in from the side, so it is not cut off.
    private const float RoomAboveTip = 1.5f;
    private const float MostLean = 55f;
    internal const float TouchSize = 0.9f;

    public void Draw(GuidePose? pose, Engine engine, Letterbox box)
    {
        var camera = engine.MainCamera;
        float ppu = box.Scale * Camera.DesignSize.Y / (2 * camera.HalfHeight);
        var handPixels = HandSize * ppu;
        if (pose is not { Alpha: > 0.003f } p)
        {
            // Ready before it is first needed, so the hand does not pop in late.
            if (!IdleHand.GuidedScreen(engine.CurrentScreen)) return;
            art.Warm(HandArt, handPixels.X, handPixels.Y, mipmapped: false);
            art.Warm(TouchArt, TouchSize * ppu, TouchSize * ppu, mipmapped: false);
            return;
        }
        var view = box.ViewSize;
        FrameRows.BeginScissor((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Ceiling(view.X), (int)MathF.Ceiling(view.Y));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tip = box.DesignToWindow(camera.WorldToScreen(p.Tip));

        if (p.Press > 0.4f && art.TryGet(TouchArt, TouchSize * ppu, TouchSize * ppu, false, out var ring))
        {
            float k = (p.Press - 0.4f) / 0.6f;
            float size = TouchSize * ppu * (0.6f + 0.4f * k);
            Picture(ring, tip, new Vector2(size, size) / 2, new Vector2(size, size), 0, p.Alpha * k);
        }
        if (art.TryGet(HandArt, handPixels.X, handPixels.Y, false, out var hand))
        {
            float scale = 1 - (1 - PressedScale) * p.Press;
            var size = handPixels * scale;
            // The fingertip within the picture, from its top left (screen y runs down).
            var tipInPicture = size / 2 + new Vector2(0, TipBelowMiddle * ppu * scale);
            float room = camera.Position.Y + camera.HalfHeight - p.Tip.Y;
            float lean = Math.Clamp((RoomAboveTip - room) / 1.2f, 0, 1) * MostLean;
            // Leaning towards the middle of the view: clockwise on screen moves the wrist right.
            if (p.Tip.X > camera.Position.X) lean = -lean;
            // A faint shadow keeps the white hand readable on the pale kitchens; it lifts a little
            // further off the scene while the hand is up.
            var lift = new Vector2(0.05f, 0.07f) * ppu * (1.4f - 0.6f * p.Press);
            Picture(hand, tip + lift, tipInPicture, size, lean, p.Alpha * 0.22f, new Vector3(0.16f, 0.2f, 0.3f));
            Picture(hand, tip, tipInPicture, size, lean, p.Alpha);
        }
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    /// <summary>Draws the picture with its point <paramref name="pivot"/> (pixels from its top left)
    /// at <paramref name="at"/>, turned about it by <paramref name="degrees"/> clockwise.</summary>
    private static void Picture(Texture2D tex, Vector2 at, Vector2 pivot, Vector2 size, float degrees, float alpha, Vector3? tint = null)
    {
        // Premultiplied: the tint's colour is scaled by its alpha.
        float a = Math.Clamp(alpha, 0, 1);
        var t = tint ?? Vector3.One;
        var colour = new Color((byte)MathF.Round(t.X * a * 255), (byte)MathF.Round(t.Y * a * 255), (byte)MathF.Round(t.Z * a * 255), (byte)MathF.Round(a * 255));
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        var dest = new Rectangle(at.X, at.Y, size.X, size.Y);
        Raylib.DrawTexturePro(tex, source, dest, pivot, degrees, colour);
    }
}
