using System.Numerics;

namespace LittleBaker.Platform.Input;

/// <summary>What the host read from its devices for one frame. The host (or a test, or a
/// playthrough) sets it before the frame; the engine clears the one-frame edges after it.</summary>
public sealed class InputSnapshot
{
    private readonly List<Touch> touches = new();

    /// <summary>Pointer position in screen pixels of the design view (origin top-left, y down).</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryHeld { get; set; }
    public bool PrimaryWentDown { get; set; }
    public bool PrimaryWentUp { get; set; }
    public bool MultiTouch { get; set; }
    public bool BackHeld { get; set; }
    public IReadOnlyList<Touch> Touches => touches;

    public void PressAt(Vector2 screen)
    {
        PointerPosition = screen;
        PrimaryHeld = true;
        PrimaryWentDown = true;
    }

    public void MoveTo(Vector2 screen) => PointerPosition = screen;

    public void Release()
    {
        if (!PrimaryHeld) return;
        PrimaryHeld = false;
        PrimaryWentUp = true;
    }

    public void SetTouch(Touch touch)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == touch.FingerId) { touches[i] = touch; return; }
        touches.Add(touch);
    }

    public void ClearTouches() => touches.Clear();

    /// <summary>Clears edges after a frame: went-down/up flags; ended touches go, others are stationary.</summary>
    public void EndFrame()
    {
        PrimaryWentDown = false;
        PrimaryWentUp = false;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
