using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The frame's picture is drawn top row first, as the window stores its rows, so that showing it
/// is a copy of rows (<see cref="WindowOrder"/>). Everything is drawn in window coordinates as
/// usual; only the projection, and the scissor boxes that the window library would place for a
/// bottom-up picture, follow the picture's row order.
/// </summary>
internal static class FrameRows
{
    // Half a step of the renderer's 1/256-pixel grid down: an edge that falls exactly on a row
    // of pixel centres then takes the same side as in a bottom-up picture (a one-pixel row of a
    // shelf's edge moved otherwise); colours stay within 2 levels.
    private const float Tie = 1f / 512;

    /// <summary>Whether the picture being drawn now is stored top row first.</summary>
    public static bool TopDown { get; private set; }

    /// <summary>After the frame's picture is bound: its rows from the top.</summary>
    public static void BeginTopDown(int width, int rows)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, -Tie, rows - Tie, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        TopDown = true;
    }

    public static void End() => TopDown = false;

    /// <summary>Clips drawing to a box in window coordinates, in whichever row order the picture has.</summary>
    public static void BeginScissor(int x, int y, int width, int rows)
    {
        if (!TopDown)
        {
            Raylib.BeginScissorMode(x, y, width, rows);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, rows);
    }
}
