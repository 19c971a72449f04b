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
    // Presses that began on the bars beside the view. Things wait just out of view (next buttons
    // before they slide in), and a press there would reach them unseen.
    private readonly HashSet<int> offView = new();
    private readonly Queue<(bool Down, Vector2 At)> pending = new();
    private readonly List<(bool Down, Vector2 At)> heard = new();
    private bool mouseHeld;
    private bool mouseOffView;

    public void Read(InputSnapshot input, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        if (ButtonEvents.Hooked)
        {
            heard.Clear();
            ButtonEvents.Drain(heard);
            foreach (var e in heard) pending.Enqueue(e);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pending.Enqueue((true, mouse));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pending.Enqueue((false, mouse));
        }
        Mouse(input, box, mouse, pending, ref mouseHeld, ref mouseOffView);
        input.BackHeld = Raylib.IsKeyDown(KeyboardKey.Escape);

        now.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            now[Raylib.GetTouchPointId(i)] = p;
        }
        Touches(input, box, now, previous, offView);
        previous.Clear();
        foreach (var (id, p) in now) previous[id] = p;
    }

    /// <summary>A frame in which the pointer is not the child's (the help is acting): what the
    /// mouse did meanwhile is not played back later.</summary>
    public void Ignore()
    {
        heard.Clear();
        ButtonEvents.Drain(heard);
        pending.Clear();
        mouseHeld = false;
        mouseOffView = false;
    }

    /// <summary>
    /// The mouse for one frame from the button's presses and releases heard so far, oldest first.
    /// One of them is taken a frame, so a press and its release heard between the same two frames
    /// reach the game as a press and then, a frame later, a release; the frame of an event has the
    /// pointer where the event happened. A press begun off the view is dropped until it is lifted.
    /// </summary>
    internal static void Mouse(InputSnapshot input, Letterbox box, Vector2 window, Queue<(bool Down, Vector2 At)> pending,
        ref bool held, ref bool offView)
    {
        input.PrimaryWentDown = false;
        input.PrimaryWentUp = false;
        var at = window;
        // A press while held or a release while up changes nothing.
        while (pending.Count > 0 && pending.Peek().Down == held) pending.Dequeue();
        if (pending.TryDequeue(out var e))
        {
            at = e.At;
            held = e.Down;
            if (e.Down)
            {
                offView = !InView(box, at);
                input.PrimaryWentDown = !offView;
            }
            else
            {
                input.PrimaryWentUp = !offView;
            }
        }
        input.PointerPosition = box.WindowToDesign(at);
        input.PrimaryHeld = held && !offView;
        if (!held) offView = false;
    }

    /// <summary>The touches of one frame from the ids down now and a frame ago; a touch begun off the
    /// view is dropped for its whole life.</summary>
    internal static void Touches(InputSnapshot input, Letterbox box, IReadOnlyDictionary<int, Vector2> now,
        IReadOnlyDictionary<int, Vector2> previous, HashSet<int> offView)
    {
        input.ClearTouches();
        foreach (var (id, p) in now)
        {
            bool began = !previous.TryGetValue(id, out var before);
            if (began && !InView(box, p)) offView.Add(id);
            if (offView.Contains(id)) continue;
            var phase = began ? TouchPhase.Began : before != p ? TouchPhase.Moved : TouchPhase.Stationary;
            input.SetTouch(new Touch(id, box.WindowToDesign(p), phase));
        }
        foreach (var (id, p) in previous)
        {
            if (now.ContainsKey(id)) continue;
            if (!offView.Remove(id)) input.SetTouch(new Touch(id, box.WindowToDesign(p), TouchPhase.Ended));
        }
        input.MultiTouch = input.Touches.Count > 0;
    }

    private static bool InView(Letterbox box, Vector2 window)
    {
        var d = box.WindowToDesign(window);
        return d.X >= 0 && d.Y >= 0 && d.X <= box.Design.X && d.Y <= box.Design.Y;
    }
}
