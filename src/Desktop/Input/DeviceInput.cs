using System.Numerics;
using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Input;
using Raylib_cs;

namespace LittleBaker.Desktop.Input;

/// <summary>
/// Reads the mouse, touches and the back key into the engine's input for one frame. The mouse is
/// the primary pointer (finger -1); touches reported by the platform go on with their own ids. On
/// desktop raylib mirrors a held mouse button as touch 0, which is not passed on as a finger.
/// </summary>
internal sealed class DeviceInput
{
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> now = new();

    public void Read(InputSnapshot input, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = box.WindowToDesign(mouse);
        input.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PrimaryWentDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PrimaryWentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.BackHeld = Raylib.IsKeyDown(KeyboardKey.Escape);

        now.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (count == 1 && input.PrimaryHeld && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            now[Raylib.GetTouchPointId(i)] = p;
        }
        input.ClearTouches();
        foreach (var (id, p) in now)
        {
            var phase = !previous.TryGetValue(id, out var before) ? TouchPhase.Began
                : before != p ? TouchPhase.Moved : TouchPhase.Stationary;
            input.SetTouch(new Touch(id, box.WindowToDesign(p), phase));
        }
        foreach (var (id, p) in previous)
            if (!now.ContainsKey(id)) input.SetTouch(new Touch(id, box.WindowToDesign(p), TouchPhase.Ended));
        input.MultiTouch = input.Touches.Count > 0;
        previous.Clear();
        foreach (var (id, p) in now) previous[id] = p;
    }
}
