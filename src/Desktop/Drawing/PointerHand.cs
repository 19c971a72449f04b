using System.Numerics;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The child's pointer: a big friendly hand, open while the finger is up and pressing while it is
/// down, drawn over the finished picture with its fingertip on the pointer. It stands in for the
/// system arrow while the window has focus and the mouse is inside the view; the arrow comes back
/// at the window's edge, over the bars beside the view, while a grown-ups' card shows, and when
/// the window loses focus. When the keys or a pad have the pointer the hand shows wherever they
/// put it.
/// </summary>
internal sealed class PointerHand(ArtCache art)
{
    public const string OpenArt = "pointer-hand-open";
    public const string PressArt = "pointer-hand-press";
    // Design pixels: a sixth of the view's height, to be followed from across a room.
    internal static readonly Vector2 Size = new(100, 120);
    // The fingertip within the pictures, as a share of their size.
    private static readonly Vector2 Tip = new(0.30f, 0.042f);
    private const float PressedScale = 0.94f;
    // Window pixels from the window's border at which the system arrow comes back.
    public const float EdgePixels = 8f;

    private bool systemShown = true;

    /// <summary>Shows or hides the system arrow and draws the hand for this frame.</summary>
    /// <param name="controlsHave">The keys or a pad have the pointer.</param>
    /// <param name="mouseIsPointer">The real mouse is the game's pointer (not a script's or the help's).</param>
    /// <param name="grownUps">A grown-ups' card shows.</param>
    public void Draw(Engine engine, Letterbox box, bool controlsHave, bool mouseIsPointer, bool grownUps)
    {
        bool focused = Raylib.IsWindowFocused();
        var mouse = Raylib.GetMousePosition();
        bool atEdge = AtEdge(mouse, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), box) || !Raylib.IsCursorOnScreen();
        Cursor(!focused || grownUps || atEdge || (!controlsHave && !mouseIsPointer && !engine.CursorVisible));

        bool hand = engine.CursorVisible
            && (controlsHave || (mouseIsPointer && focused && !atEdge && !grownUps));
        var size = Size * box.Scale;
        if (!hand)
        {
            art.Warm(OpenArt, size.X, size.Y, mipmapped: false);
            return;
        }
        bool pressed = engine.Input.PrimaryHeld;
        string name = pressed ? PressArt : OpenArt;
        art.Warm(pressed ? OpenArt : PressArt, size.X, size.Y, mipmapped: false);
        if (!art.TryGet(name, size.X, size.Y, false, out var tex)) return;

        var at = box.DesignToWindow(engine.Input.PointerPosition);
        var drawn = size * (pressed ? PressedScale : 1f);
        var pivot = drawn * Tip;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A soft shadow lifts the hand off the scene; less while it presses.
        var lift = new Vector2(4, 6) * box.Scale * (pressed ? 0.5f : 1f);
        Raylib.DrawTexturePro(tex, source, new Rectangle(at.X + lift.X, at.Y + lift.Y, drawn.X, drawn.Y), pivot, 0, new Color(14, 12, 20, 60));
        Raylib.DrawTexturePro(tex, source, new Rectangle(at.X, at.Y, drawn.X, drawn.Y), pivot, 0, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The mouse is at the window's border or over the bars beside the view.</summary>
    internal static bool AtEdge(Vector2 mouse, Vector2 window, Letterbox box)
    {
        if (mouse.X < EdgePixels || mouse.Y < EdgePixels || mouse.X > window.X - EdgePixels || mouse.Y > window.Y - EdgePixels) return true;
        var d = box.WindowToDesign(mouse);
        return d.X < 0 || d.Y < 0 || d.X > box.Design.X || d.Y > box.Design.Y;
    }

    private void Cursor(bool show)
    {
        if (show == systemShown) return;
        systemShown = show;
        if (show) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
